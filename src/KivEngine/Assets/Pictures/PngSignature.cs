namespace KivEngine;

/// <summary>The eight bytes that every PNG file begins with.</summary>
internal static class PngSignature
{
    private static ReadOnlySpan<byte> Bytes => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> file) => file.StartsWith(Bytes);
}
