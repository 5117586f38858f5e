using System.Text;

namespace KivEngine;

/// <summary>Reads a text with colour tags, which run from &lt;color=#rrggbb&gt; to &lt;/color&gt;.</summary>
public static class RichText
{
    private const string Opening = "<color=";
    private const string Closing = "</color>";

    // A colour's value, quoted, is a dozen characters at most; a tag is looked for no further, so that reading a text
    // of many openings costs what the text does.
    private const int LongestValue = 16;

    private static readonly Dictionary<string, Color> _namedColors = new()
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = new(0, 0, 1),
        ["yellow"] = new(1, 1, 0),
    };

    /// <summary>The characters for which a label makes a quad each: all but tags, spaces and line breaks.</summary>
    public static string DrawnCharacters(string text) =>
        string.Concat(Read(text, Color.White).Select(item => item.Character).Where(IsDrawn));

    internal static bool IsDrawn(Rune character) => !Rune.IsWhiteSpace(character) && !Rune.IsControl(character);

    /// <summary>Anything that is not a well-formed tag is text. A tag's colour fades with the base colour.</summary>
    internal static IEnumerable<(Rune Character, Color Color)> Read(string text, Color baseColor)
    {
        Stack<Color> open = new();
        for (int at = 0, length; at < text.Length; at += length)
        {
            if (text.AsSpan(at).StartsWith(Closing))
            {
                length = Closing.Length;
                open.TryPop(out _);
            }
            else if (TryReadOpening(text.AsSpan(at), out Color color, out length))
            {
                open.Push(color with { A = color.A * baseColor.A });
            }
            else
            {
                Rune.DecodeFromUtf16(text.AsSpan(at), out Rune character, out length);
                yield return (character, open.TryPeek(out Color tagged) ? tagged : baseColor);
            }
        }
    }

    private static bool TryReadOpening(ReadOnlySpan<char> text, out Color color, out int length)
    {
        (color, length) = (default, 0);
        if (!text.StartsWith(Opening))
        {
            return false;
        }

        // A tag ends at the first '>', and one that meets a '<' first is text.
        ReadOnlySpan<char> after = text[Opening.Length..];
        int end = after[..Math.Min(after.Length, LongestValue + 1)].IndexOfAny('>', '<');
        if (end < 0 || after[end] != '>')
        {
            return false;
        }

        ReadOnlySpan<char> value = after[..end].Trim("'\"");
        length = Opening.Length + end + 1;
        return !value.IsEmpty
            && (Color.TryParse(value, out color) || _namedColors.TryGetValue(value.ToString(), out color));
    }
}
