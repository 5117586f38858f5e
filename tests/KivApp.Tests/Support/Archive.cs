/*
 * Builds zip files in memory from names and contents, with a text overload that encodes to UTF-8
 * and passes on to the one for bytes.
 */
using System.IO.Compression;
using System.Text;

namespace KivApp.Tests;

/// <summary>Makes archives with the base library's writer, which takes any name as it is given.</summary>
internal static class Archive
{
    public static byte[] Of(params (string Name, string Text)[] entries) =>
        Of(CompressionLevel.Optimal, [.. entries.Select(entry => (entry.Name, Encoding.UTF8.GetBytes(entry.Text)))]);

    public static byte[] Of(CompressionLevel level, params (string Name, byte[] Bytes)[] entries)
    {
        using var bytes = new MemoryStream();
        // The zip's central directory is written when the archive is disposed, so this block must
        // end before the bytes are taken.
        using (var archive = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach ((string name, byte[] content) in entries)
            {
                using Stream entry = archive.CreateEntry(name, level).Open();
                entry.Write(content);
            }
        }

        return bytes.ToArray();
    }
}
