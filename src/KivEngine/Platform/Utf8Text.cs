using System.Text;

namespace KivEngine;

/// <summary>Reads UTF-8 as editors write it, with or without a byte-order mark.</summary>
public static class Utf8Text
{
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> mark = Encoding.UTF8.Preamble;
        return Encoding.UTF8.GetString(bytes.StartsWith(mark) ? bytes[mark.Length..] : bytes);
    }
}
