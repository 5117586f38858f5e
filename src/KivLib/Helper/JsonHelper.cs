using System.Text.Encodings.Web;
using System.Text.Json;

namespace KivLib;

/// <summary>Maps public fields and properties to and from JSON by name. Its failures pass to the caller.</summary>
public static class JsonHelper
{
    private const char ByteOrderMark = '\uFEFF';

    private static readonly JsonSerializerOptions _compact = new()
    {
        IncludeFields = true,

        // People read these files and no web page embeds them, so Chinese stays as it is.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonSerializerOptions _indented = new(_compact) { WriteIndented = true, NewLine = "\n" };

    public static string Serialize(object? obj) => Serialize(obj, prettyPrint: false);

    public static string Serialize(object? obj, bool prettyPrint) =>
        JsonSerializer.Serialize(obj, prettyPrint ? _indented : _compact);

    /// <summary>A new T filled from the text, or null for the text "null". Missing keys keep their defaults.</summary>
    public static T? Deserialize<T>(string json) =>
        JsonSerializer.Deserialize<T>(json.AsSpan().TrimStart(ByteOrderMark), _compact);

    /// <summary>The elements of a JSON array.</summary>
    public static List<T> LocalJsonToClasses<T>(string json) =>
        Deserialize<List<T>>(json) ?? throw new JsonException("The text holds no JSON array.");

    /// <summary>A JSON array of the elements, compact whatever <paramref name="prettyPrint"/> says.</summary>
    public static string ClassesToJson<T>(IEnumerable<T> objList, bool prettyPrint) =>
        $"[{string.Join(',', objList.Select(element => Serialize(element)))}]";
}
