using System.Text;

namespace KivLib.Tests;

/// <summary>The tables described in Samples/README.md, and ways to vary them.</summary>
internal static class SampleTables
{
    public const string A = "Assets/Contents/UI/a.png";
    public const string B = "Assets/Contents/UI/b.png";
    public const string Icon = "Assets/Contents/UIX/图标.png";
    public const string Texts = "Assets/Contents/Json/Texts.txt";

    public static byte[] FiveEntries => Named("five-entries");

    public static byte[] Named(string name) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Loader", "Samples", $"table-{name}.bytes"));

    /// <summary>Replaces one short string. The format has no offsets, so the length may change.</summary>
    public static byte[] WithString(this byte[] table, string old, string replacement) =>
        table.With(Counted(old), Counted(replacement));

    /// <summary>Replaces the first occurrence of some bytes, given in hexadecimal.</summary>
    public static byte[] WithBytes(this byte[] table, string old, string replacement) =>
        table.With(Convert.FromHexString(old), Convert.FromHexString(replacement));

    private static byte[] With(this byte[] table, byte[] old, byte[] replacement)
    {
        int start = table.AsSpan().IndexOf(old);
        Assert.NotEqual(-1, start);
        return [.. table[..start], .. replacement, .. table[(start + old.Length)..]];
    }

    private static byte[] Counted(string text) =>
        [(byte)Encoding.UTF8.GetByteCount(text), .. Encoding.UTF8.GetBytes(text)];
}
