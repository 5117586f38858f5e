using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SDK;

/// <summary>The JSON that the bridges exchange with the native SDKs.</summary>
internal static class SdkJson
{
    private const char ByteOrderMark = '\uFEFF';
    private const char Replacement = '\uFFFD';

    private static readonly JsonSerializerOptions _options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes the compact form, with Chinese left readable.</summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, _options);

    /// <summary>
    /// Parses any JSON value, as if a leading byte-order mark were not there and each half of a surrogate pair that
    /// stands alone were U+FFFD. The failure never quotes the text, so it is safe to log.
    /// </summary>
    public static JsonElement Parse(string? text)
    {
        try
        {
            return JsonElement.Parse(WithWholeCharacters((text ?? "").TrimStart(ByteOrderMark)));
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

    // The SDKs send texts cut in the middle of an emoji, as an escape or as the character itself. The reader would
    // take them and then fail on every read of the value, of its name and of the document written back, so one such
    // half would lose the whole answer. Each becomes U+FFFD before the text is read, an escape as an escape. A pair
    // written half as an escape and half as the character, in either order, is one character, and is written so.
    private static string WithWholeCharacters(string text)
    {
        StringBuilder? mended = null;
        int copied = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\\' && i + 1 < text.Length)
            {
                if (EscapedUnit(text, i) is not { } unit || !char.IsSurrogate(unit))
                {
                    // Any other escape, "\\" among them, is passed over whole, so that what follows it is not taken
                    // for an escape of its own.
                    i++;
                }
                else if (char.IsHighSurrogate(unit) && EscapedUnit(text, i + 6) is { } low && char.IsLowSurrogate(low))
                {
                    i += 11;
                }
                else if (char.IsHighSurrogate(unit) && i + 6 < text.Length && char.IsLowSurrogate(text[i + 6]))
                {
                    Mend(i, 7, string.Concat(unit, text[i + 6]));
                    i += 6;
                }
                else
                {
                    Mend(i, 6, @"\uFFFD");
                    i += 5;
                }
            }
            else if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsHighSurrogate(text[i]) && EscapedUnit(text, i + 1) is { } low && char.IsLowSurrogate(low))
            {
                Mend(i, 7, string.Concat(text[i], low));
                i += 6;
            }
            else if (char.IsSurrogate(text[i]))
            {
                Mend(i, 1, Replacement.ToString());
            }
        }

        return mended is null ? text : mended.Append(text, copied, text.Length - copied).ToString();

        void Mend(int at, int length, string replacement)
        {
            mended ??= new StringBuilder(text.Length);
            mended.Append(text, copied, at - copied).Append(replacement);
            copied = at + length;
        }
    }

    // The code unit of the escape \uXXXX that begins at that index, or null when there is none.
    private static char? EscapedUnit(string text, int at) =>
        at + 6 <= text.Length && text[at] == '\\' && text[at + 1] == 'u'
            && ushort.TryParse(text.AsSpan(at + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture,
                out ushort unit)
            ? (char)unit
            : null;
}
