using System.Text;
using System.Text.Json;

namespace SDK;

/// <summary>
/// Hides the login ticket in an answer's JSON, found by the document's own member names however they are escaped. The
/// rest keeps its form, so that a logged line reads as the answer did.
/// </summary>
internal static class TicketMask
{
    /// <summary>What stands in for a value, and for all that follows a point where the text stops being JSON.</summary>
    public const string Hidden = "***";

    // An answer carries answers as JSON texts in its strings, each level escaped once more. Past this many levels a
    // text is hidden, since nothing was read of it.
    private const int MostNestedTexts = 8;

    private const char ByteOrderMark = '\uFEFF';

    /// <summary>The text with the value of every ticket member hidden, and with all past the first fault hidden.</summary>
    public static string Apply(string text)
    {
        if (text.Length == 0)
        {
            return text;
        }

        List<(int Start, int End)> hidden = [];
        Find(text, 0, hidden);
        if (hidden.Count == 0)
        {
            return text;
        }

        var masked = new StringBuilder(text.Length);
        int copied = 0;
        foreach ((int start, int end) in hidden)
        {
            masked.Append(text, copied, start - copied).Append(Hidden);
            copied = end;
        }

        return masked.Append(text, copied, text.Length - copied).ToString();
    }

    /// <summary>Adds, in order, the spans of the text to hide.</summary>
    private static void Find(string text, int nesting, List<(int Start, int End)> hidden)
    {
        int start = text.Length > 0 && text[0] == ByteOrderMark ? 1 : 0;
        (byte[] utf8, int[] charAt) = Encode(text, start);
        var reader = new Utf8JsonReader(utf8);
        int understood = start;
        bool isTicket = false;
        try
        {
            while (reader.Read())
            {
                int tokenStart = charAt[reader.TokenStartIndex];
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    isTicket = reader.ValueTextEquals(VeyraLogin.TicketKey);
                }
                else if (isTicket)
                {
                    isTicket = false;
                    reader.Skip();
                    bool isText = reader.TokenType == JsonTokenType.String;
                    int end = charAt[reader.BytesConsumed];
                    hidden.Add(isText ? (tokenStart + 1, end - 1) : (tokenStart, end));
                }
                else if (reader.TokenType == JsonTokenType.String && (reader.ValueIsEscaped || LooksLikeJson(reader)))
                {
                    FindInText(text, tokenStart + 1, charAt[reader.BytesConsumed] - 1, nesting, hidden);
                }

                understood = charAt[reader.BytesConsumed];
            }
        }
        catch (Exception failure) when (failure is JsonException or InvalidOperationException)
        {
            // What follows the fault cannot be read, so nothing in it can be told from a ticket.
            hidden.Add((understood, text.Length));
        }
    }

    private static bool LooksLikeJson(Utf8JsonReader reader) =>
        reader.ValueSpan.TrimStart(" \t\r\n"u8) is [(byte)'{' or (byte)'[', ..];

    /// <summary>Looks into a string's content, between its quotation marks, for an answer written as its text.</summary>
    private static void FindInText(string text, int start, int end, int nesting, List<(int Start, int End)> hidden)
    {
        (string content, int[] sourceOf) = Unescape(text, start, end);
        if (content.TrimStart(' ', '\t', '\r', '\n') is not ['{' or '[', ..])
        {
            return;
        }

        if (nesting == MostNestedTexts)
        {
            hidden.Add((start, end));
            return;
        }

        List<(int Start, int End)> inner = [];
        Find(content, nesting + 1, inner);
        hidden.AddRange(inner.Select(span => (sourceOf[span.Start], sourceOf[span.End])));
    }

    /// <summary>A string's content, and for each of its characters, and its end, where it begins in the source.</summary>
    private static (string Content, int[] SourceOf) Unescape(string text, int start, int end)
    {
        var content = new StringBuilder(end - start);
        List<int> sourceOf = new(end - start + 1);
        for (int i = start; i < end; i++)
        {
            sourceOf.Add(i);
            if (text[i] != '\\')
            {
                content.Append(text[i]);
                continue;
            }

            // The reader has checked every escape.
            char escaped = text[++i];
            if (escaped == 'u')
            {
                content.Append((char)Convert.ToUInt16(text.Substring(i + 1, 4), 16));
                i += 4;
            }
            else
            {
                content.Append(escaped switch
                {
                    'b' => '\b',
                    'f' => '\f',
                    'n' => '\n',
                    'r' => '\r',
                    't' => '\t',
                    _ => escaped,
                });
            }
        }

        sourceOf.Add(end);
        return (content.ToString(), [.. sourceOf]);
    }

    /// <summary>The text from a start as UTF-8, and for each byte, and the end, the character that it belongs to.</summary>
    private static (byte[] Utf8, int[] CharAt) Encode(string text, int start)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text, start, text.Length - start);
        int[] charAt = new int[utf8.Length + 1];
        int written = 0;
        for (int i = start; i < text.Length;)
        {
            // A half of a pair that stands alone is written as U+FFFD.
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out Rune rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
            }

            charAt.AsSpan(written, rune.Utf8SequenceLength).Fill(i);
            written += rune.Utf8SequenceLength;
            i += used;
        }

        charAt[written] = text.Length;
        return (utf8, charAt);
    }
}
