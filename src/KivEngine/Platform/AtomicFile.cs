using System.Text;

namespace KivEngine;

/// <summary>Writes a file beside its place and renames it, so that a kill leaves the old file or the new.</summary>
public static class AtomicFile
{
    // Always the same suffix: what one kill leaves behind, the next write of that file takes over.
    private const string PendingSuffix = ".writing";

    /// <summary>Writes the text as UTF-8 without a byte-order mark.</summary>
    public static void Write(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    public static void Write(string path, byte[] bytes) => Write(path, stream => stream.Write(bytes));

    /// <summary>Creates missing folders. The stream is unbuffered; if anything throws, the old file stays.</summary>
    public static void Write(string path, Action<Stream> writeContent)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string pending = path + PendingSuffix;
        var stream = new FileStream(pending, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            using (stream)
            {
                writeContent(stream);
            }

            File.Move(pending, path, overwrite: true);
        }
        catch
        {
            File.Delete(pending);
            throw;
        }
    }
}
