using System.Text;

namespace KivEngine;

/// <summary>
/// Writes a file beside its place and renames it, so that a kill leaves the old file or the new. A record's data is
/// on the disk before its name, and its name before this returns, so that a power cut leaves the old or the new too.
/// </summary>
public static class AtomicFile
{
    // Always the same suffix: what one kill leaves behind, the next write of that file takes over.
    private const string PendingSuffix = ".writing";

    /// <summary>Writes the text as UTF-8 without a byte-order mark.</summary>
    public static void Write(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    public static void Write(string path, byte[] bytes, FlushPass? later = null) =>
        Write(path, stream => stream.Write(bytes), later);

    /// <summary>
    /// Creates missing folders. The stream is unbuffered; if anything throws, the old file stays. With a pass, the
    /// flushes wait for it: the file may then come back damaged after a power cut until the pass has run, so only a
    /// file that a record will vouch for once the pass is done is written so.
    /// </summary>
    public static void Write(string path, Action<Stream> writeContent, FlushPass? later = null)
    {
        FlushPass flushes = later ?? new FlushPass();
        string fullPath = Path.GetFullPath(path);
        flushes.CreateFolder(Path.GetDirectoryName(fullPath)!);
        string pending = fullPath + PendingSuffix;
        Disk disk = Engine.Disk;
        Stream stream = disk.OpenWrite(pending, FileMode.Create, FileShare.None);
        try
        {
            using (stream)
            {
                writeContent(stream);
            }

            if (later is null)
            {
                disk.Flush(pending);
            }

            disk.Move(pending, fullPath);
        }
        catch
        {
            disk.Delete(pending);
            throw;
        }

        if (later is null)
        {
            flushes.AddFolder(Path.GetDirectoryName(fullPath)!);
            flushes.Flush();
        }
        else
        {
            later.Add(fullPath);
        }
    }
}
