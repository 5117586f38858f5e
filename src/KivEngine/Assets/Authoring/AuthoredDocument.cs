using System.Text.Json;

namespace KivEngine;

/// <summary>The JSON of a template, scene or data asset, with the assets that it refers to.</summary>
internal sealed class AuthoredDocument
{
    private static readonly JsonDocumentOptions _syntax = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = Template.DeepestValue,
    };

    private readonly Dictionary<string, Asset?> _assets = [];

    // Kept for placing faults: the parsed document keeps no positions.
    private readonly string _text;

    public AuthoredDocument(string name, byte[] bytes)
    {
        Name = name;
        _text = Utf8Text.Decode(bytes);
        try
        {
            Root = JsonElement.Parse(_text, _syntax);
        }
        catch (JsonException failure)
        {
            (int line, int column) = JsonPath.Locate(failure, _text);
            throw new AssetFaultException(new AssetFault(name, JsonPath.Describe(failure), line, column));
        }
    }

    /// <summary>The path of the asset that it was read from.</summary>
    public string Name { get; }

    public JsonElement Root { get; }

    /// <summary>Reads a reference, which is an object whose one key gives its kind: "asset" or "object".</summary>
    public static string? Reference(JsonElement json, string kind) =>
        json.ValueKind == JsonValueKind.Object && json.TryGetProperty(kind, out JsonElement path)
            ? path.GetString()
            : null;

    public Asset? AssetAt(string path) => _assets[path];

    /// <summary>The fault, placed where the value lies in this document's file.</summary>
    public AssetFault FaultAt(JsonPath where, string message)
    {
        (int line, int column) = where.Locate(_text);
        return new AssetFault(Name, message, line, column);
    }

    /// <summary>Reads the asset, placing a refused value in the file.</summary>
    public T Read<T>(Func<AuthoredDocument, T> read)
    {
        try
        {
            // Now rather than at instantiation, because the bundles may close as soon as this asset has been loaded.
            ResolveAssets(Root, JsonPath.Root);
            return read(this);
        }
        catch (AuthoredDataException failure)
        {
            throw new AssetFaultException(FaultAt(failure.Where, failure.Message));
        }
    }

    private Asset? Resolve(string path, JsonPath where)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        Asset? asset = Bundle.Holding(path)?.Load<Asset>(path) ?? BuiltInResources.Load<Asset>(name);

        // One that is there but could not be read has been reported as it was read.
        if (asset is null && Bundle.Holding(path) is null && !BuiltInResources.Has<Asset>(name))
        {
            string message = $"The asset {path} is neither in an open bundle nor built in.";
            AssetCheck.Report(FaultAt(where, message), message);
        }

        return asset;
    }

    // With a stack of its own, since each document that it comes to is read from here, inside this one's reading.
    private void ResolveAssets(JsonElement json, JsonPath where)
    {
        var pending = new Stack<(JsonElement Json, JsonPath Where)>();
        pending.Push((json, where));
        while (pending.TryPop(out (JsonElement Json, JsonPath Where) next))
        {
            (json, where) = next;
            string? path;
            try
            {
                path = Reference(json, "asset");
            }
            catch (InvalidOperationException failure)
            {
                throw AuthoredDataException.At(where.Key("asset"), failure);
            }

            if (path is not null)
            {
                if (!_assets.ContainsKey(path))
                {
                    _assets[path] = Resolve(path, where.Key("asset"));
                }
            }
            else if (json.ValueKind == JsonValueKind.Object)
            {
                // Pushed last to first, so that the assets are loaded in the order in which the file names them.
                foreach (JsonProperty member in json.EnumerateObject().Reverse())
                {
                    pending.Push((member.Value, where.Key(member.Name)));
                }
            }
            else if (json.ValueKind == JsonValueKind.Array)
            {
                JsonElement[] items = [.. json.EnumerateArray()];
                for (int index = items.Length - 1; index >= 0; index--)
                {
                    pending.Push((items[index], where.At(index)));
                }
            }
        }
    }
}
