using System.Text.Json;

namespace KivEngine;

/// <summary>The JSON of a template, scene or data asset, with the assets that it refers to.</summary>
internal sealed class AuthoredDocument
{
    private static readonly JsonDocumentOptions _syntax = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly Dictionary<string, Asset?> _assets = [];

    public AuthoredDocument(byte[] bytes)
    {
        Root = JsonElement.Parse(Utf8Text.Decode(bytes), _syntax);

        // Now rather than at instantiation, because the bundles may close as soon as this asset has been loaded.
        ResolveAssets(Root);
    }

    public JsonElement Root { get; }

    /// <summary>Reads a reference, which is an object whose one key gives its kind: "asset" or "object".</summary>
    public static string? Reference(JsonElement json, string kind) =>
        json.ValueKind == JsonValueKind.Object && json.TryGetProperty(kind, out JsonElement path)
            ? path.GetString()
            : null;

    public Asset? AssetAt(string path) => _assets[path];

    private static Asset? Resolve(string path)
    {
        Asset? asset = Bundle.Holding(path)?.Load<Asset>(path)
            ?? BuiltInResources.Load<Asset>(Path.GetFileNameWithoutExtension(path));
        if (asset is null)
        {
            EngineLog.Error($"The asset {path} is neither in an open bundle nor built in.");
        }

        return asset;
    }

    private void ResolveAssets(JsonElement json)
    {
        if (Reference(json, "asset") is { } path)
        {
            if (!_assets.ContainsKey(path))
            {
                _assets[path] = Resolve(path);
            }

            return;
        }

        IEnumerable<JsonElement> parts = json.ValueKind switch
        {
            JsonValueKind.Object => json.EnumerateObject().Select(member => member.Value),
            JsonValueKind.Array => json.EnumerateArray(),
            _ => [],
        };
        foreach (JsonElement part in parts)
        {
            ResolveAssets(part);
        }
    }
}
