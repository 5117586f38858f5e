using System.Text.Encodings.Web;
using System.Text.Json;

namespace SDK;

/// <summary>The JSON that the bridges exchange with the native SDKs.</summary>
internal static class SdkJson
{
    private static readonly JsonSerializerOptions _options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes the compact form, with Chinese left readable.</summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, _options);

    /// <summary>Parses any JSON value. The failure never quotes the text, so it is safe to log.</summary>
    public static JsonElement Parse(string? text)
    {
        try
        {
            return JsonElement.Parse(text ?? "");
        }
        catch (JsonException failure)
        {
            // The reader's own message can repeat the input, and the input can hold a login ticket.
            throw new JsonException(
                $"The text is not JSON at line {failure.LineNumber + 1}, byte {failure.BytePositionInLine + 1}.");
        }
    }

    /// <summary>The member of that name; null when it is missing or the value is not an object.</summary>
    public static JsonElement? Find(this JsonElement value, string name) =>
        value.ValueKind == JsonValueKind.Object && value.TryGetProperty(name, out JsonElement member) ? member : null;

    /// <summary>The member of that name, which must be there.</summary>
    public static JsonElement Require(this JsonElement value, string name) =>
        value.Find(name) ?? throw new JsonException($"The member \"{name}\" is missing.");

    /// <summary>A member that must be there and not be null: a text as it is, any other value as its JSON.</summary>
    public static string RequireText(this JsonElement value, string name) =>
        value.Require(name).AsText() ?? throw new JsonException($"The member \"{name}\" is null.");

    /// <summary>A text as it is, null as no text, and any other value as its JSON.</summary>
    public static string? AsText(this JsonElement value) =>
        value.ValueKind is JsonValueKind.String or JsonValueKind.Null ? value.GetString() : value.GetRawText();
}
