using System.Net;
using System.Reflection;
using System.Text.Json;
using KivEngine;
using KivLib;

namespace KivDev;

/// <summary>The record of content/release.json: what is released, and where its players will look for it.</summary>
public sealed record Release
{
    private const int LowestPort = 1;

    /// <summary>A player with an older application is sent to the store.</summary>
    public required string AppVersion { get; init; }

    /// <summary>The resource version of a fresh install, from which the package starts.</summary>
    public required string ShippedResVersion { get; init; }

    /// <summary>The resource version on the server. Players fetch changes only once it has been raised.</summary>
    public required string ResVersion { get; init; }

    /// <summary>The bundles' key follows from it, so it changes only together with the application.</summary>
    public required int TableVersion { get; init; }

    public required string ResourceServerHost { get; init; }

    public required int ResourceServerPort { get; init; }

    /// <summary>The URL at which the build's server folder is served, without a closing slash.</summary>
    public required string ContentRoot { get; init; }

    public required string AndroidStorePage { get; init; }

    public required string OtherStorePage { get; init; }

    private static PropertyInfo[] Fields => typeof(Release).GetProperties(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>The record in the file, whose every field is there, of its kind, and not null.</summary>
    /// <exception cref="InvalidDataException">It is not; a line for each field that is wrong, placed in the file.</exception>
    public static Release Read(JsonFile file)
    {
        JsonElement root = file.Parse<JsonElement>();
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{file.Name}: it holds {root.ValueKind} where an object belongs.");
        }

        string names = string.Join(", ", Fields.Select(field => field.Name));
        List<(JsonPath Place, string Message)> faults = [];
        HashSet<string> given = [];
        foreach (JsonProperty entry in root.EnumerateObject())
        {
            // A misspelt field would leave the real one out, and a player at the default; of two, one is lost.
            if (!given.Add(entry.Name))
            {
                faults.Add((JsonPath.Root.Key(entry.Name), $"{entry.Name} is given more than once: only the last counts."));
            }
            else if (!Fields.Any(field => field.Name == entry.Name))
            {
                faults.Add((
                    JsonPath.Root.Key(entry.Name),
                    $"release.json has no field \"{entry.Name}\": its fields are {names}."));
            }
        }

        foreach (PropertyInfo field in Fields)
        {
            bool isNumber = field.PropertyType == typeof(int);
            string kind = isNumber ? "a whole number" : "a text";
            if (!root.TryGetProperty(field.Name, out JsonElement value))
            {
                faults.Add((JsonPath.Root, $"{field.Name} is missing: give it {kind}."));
            }
            else if (isNumber ? !(value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _))
                : value.ValueKind != JsonValueKind.String)
            {
                faults.Add((
                    JsonPath.Root.Key(field.Name), $"{field.Name} is {value.GetRawText()}, where {kind} belongs."));
            }
        }

        // In the order of the file, as an editor shows it.
        return faults.Count > 0
            ? throw new InvalidDataException(string.Join('\n', faults
                .Select(fault => (Place: fault.Place.Locate(file.Text), fault.Message))
                .OrderBy(fault => fault.Place)
                .Select(fault => $"{file.Name}: line {fault.Place.Line}, column {fault.Place.Column}: {fault.Message}")))
            : JsonHelper.Deserialize<Release>(file.Text)!;
    }

    /// <summary>The faults of the values that no player could use, each placed in the file.</summary>
    public IEnumerable<string> Faults(JsonFile file)
    {
        (string Key, string Value)[] urls =
            [(nameof(ContentRoot), ContentRoot), (nameof(AndroidStorePage), AndroidStorePage),
                (nameof(OtherStorePage), OtherStorePage)];
        foreach ((string key, string value) in urls.Where(url => !IsWebAddress(url.Value)))
        {
            yield return file.At(key, $"{key} \"{value}\" is no web address: players need one such as "
                + "https://example.com/game.");
        }

        if (ContentRoot.EndsWith('/'))
        {
            yield return file.At(nameof(ContentRoot), $"ContentRoot \"{ContentRoot}\" ends with a slash: players add "
                + "one before each file name.");
        }

        if (Uri.CheckHostName(ResourceServerHost) == UriHostNameType.Unknown)
        {
            yield return file.At(nameof(ResourceServerHost), $"ResourceServerHost \"{ResourceServerHost}\" is no host "
                + "name or address: players connect to it.");
        }

        if (ResourceServerPort is < LowestPort or > IPEndPoint.MaxPort)
        {
            yield return file.At(nameof(ResourceServerPort), $"ResourceServerPort {ResourceServerPort} is no port: "
                + $"players connect to one from {LowestPort} to {IPEndPoint.MaxPort}.");
        }
    }

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out Uri? url) && url.Scheme is "http" or "https"
        && url.Host.Length > 0 && url.Query.Length == 0 && url.Fragment.Length == 0;
}
