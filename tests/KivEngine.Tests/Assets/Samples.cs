namespace KivEngine.Tests;

/// <summary>The sample files that the build copies beside the tests, from a folder of this one.</summary>
public static class Samples
{
    public static string[] In(string folder) =>
        [.. Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Assets", folder)).Order(StringComparer.Ordinal)];

    public static byte[] Read(string folder, string file) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", folder, file));
}
