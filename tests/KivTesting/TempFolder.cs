using System.Text;

namespace KivTesting;

/// <summary>A new, empty folder that goes when it is disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("kiv-").FullName;

    /// <summary>The full path of something inside the folder.</summary>
    public string this[string relativePath] => Path.Combine(Root, relativePath);

    /// <summary>Writes a file, with the folders that it needs, and returns its full path.</summary>
    public string Write(string relativePath, byte[] bytes)
    {
        string path = this[relativePath];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <inheritdoc cref="Write(string, byte[])"/>
    public string Write(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
