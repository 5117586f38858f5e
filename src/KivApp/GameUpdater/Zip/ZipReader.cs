using System.IO.Compression;
using System.IO.Hashing;
using ICSharpCode.SharpZipLib.Zip;
using ZipFile = ICSharpCode.SharpZipLib.Zip.ZipFile;

namespace KivApp;

/// <summary>
/// An open archive whose entries are checked as they are read. It goes by the directory at the archive's end, so a
/// cut archive fails to open before anything has been extracted from it.
/// </summary>
internal sealed class ZipReader : IDisposable
{
    /// <summary>The most entries that an archive may list.</summary>
    /// <remarks>
    /// Content holds a file for each bundle and table, some thousands where there are many. Each entry costs both
    /// readers' directories and the unzip a report and a log line, whether it is a file or not: an archive of a
    /// million entries at one header, 54 MB, took a test of the update to 755 MiB.
    /// </remarks>
    public const int MostEntries = 100_000;

    private const int BufferSize = 256 << 10;

    private readonly Stream _archive;
    private readonly ZipFile _directory;
    private byte[]? _buffer;
    private byte[]? _spareBuffer;
    private ZipArchive? _fastReader;

    /// <summary>Takes over the stream, and closes it also when it holds no archive.</summary>
    public ZipReader(Stream input, string? password)
    {
        _archive = input is { CanSeek: true, Position: 0 } ? input : Spool(input);
        try
        {
            // The library would take an empty file for a new archive.
            if (_archive.Length == 0)
            {
                throw new ZipException("The file is empty.");
            }

            RefusePast(ArchiveEnd.CountOf(_archive));
            _archive.Position = 0;
            _directory = new ZipFile(_archive) { Password = password };
            try
            {
                // The library may find a count of its own; what it read stays within the bound only if that agrees.
                RefusePast((ulong)_directory.Count);
            }
            catch
            {
                _directory.Close();
                throw;
            }
        }
        catch
        {
            _archive.Dispose();
            throw;
        }
    }

    public int Count => checked((int)_directory.Count);

    private static void RefusePast(ulong count)
    {
        if (count > MostEntries)
        {
            throw new ZipException($"The archive lists {count} entries, more than {MostEntries}.");
        }
    }

    public ZipEntry this[int index] => _directory[index];

    /// <summary>Opens a file with a buffer that suits the reader.</summary>
    public static Stream OpenFile(string path, FileMode mode = FileMode.Open) =>
        new FileStream(path, mode, FileAccess.Read, FileShare.Read, BufferSize);

    /// <summary>Writes an entry's data; throws when it is not what the archive's directory promises.</summary>
    public void CopyTo(int index, Stream target)
    {
        ZipEntry entry = this[index];
        using Stream data = OpenData(index, entry);
        (byte[] reading, byte[] other) = (_buffer ??= new byte[BufferSize], _spareBuffer ??= new byte[BufferSize]);
        var crc = new Crc32();

        // Each part of a large entry is written and its CRC taken on the thread pool while the next is read into the
        // other buffer. An entry of one part is not worth the hand-over.
        bool overlaps = entry.Size > BufferSize;
        Task Start(Action work)
        {
            if (overlaps)
            {
                return Task.Run(work);
            }

            work();
            return Task.CompletedTask;
        }

        (Task written, Task checksummed) = (Task.CompletedTask, Task.CompletedTask);
        long size = 0;
        try
        {
            while (size <= entry.Size
                && data.ReadAtLeast(reading, BufferSize, throwOnEndOfStream: false) is > 0 and int read)
            {
                size += read;
                written.GetAwaiter().GetResult();
                checksummed.GetAwaiter().GetResult();
                byte[] part = reading;
                written = Start(() => target.Write(part, 0, read));
                checksummed = Start(() => crc.Append(part.AsSpan(0, read)));
                (reading, other) = (other, reading);
            }
        }
        finally
        {
            // Neither the buffers nor the target may be handed on while a part is still on its way.
            Task.WaitAny(written);
            Task.WaitAny(checksummed);
        }

        written.GetAwaiter().GetResult();
        checksummed.GetAwaiter().GetResult();

        // An AES entry may leave its CRC out; the library has then checked its authentication code instead.
        bool hasCrc = entry.AESKeySize == 0 || entry.Crc != 0;
        if (size != entry.Size || (hasCrc && crc.GetCurrentHashAsUInt32() != entry.Crc))
        {
            throw new ZipException($"The entry {entry.Name} has the wrong size or CRC.");
        }
    }

    public void Dispose()
    {
        _fastReader?.Dispose();
        _directory.Close();
    }

    // Reading from the end needs a stream that can seek, and an archive may be too large for memory.
    private static FileStream Spool(Stream input)
    {
        using (input)
        {
            FileStream copy = File.Create(Path.GetTempFileName(), BufferSize, FileOptions.DeleteOnClose);
            try
            {
                input.CopyTo(copy);
                return copy;
            }
            catch
            {
                copy.Dispose();
                throw;
            }
        }
    }

    // The base library inflates about twice as fast, and copies a stored entry faster too, but knows nothing of
    // passwords.
    private Stream OpenData(int index, ZipEntry entry) =>
        entry is { IsCrypted: false, CompressionMethod: CompressionMethod.Deflated or CompressionMethod.Stored }
            ? (_fastReader ??= new ZipArchive(_archive, ZipArchiveMode.Read, leaveOpen: true)).Entries[index].Open()
            : _directory.GetInputStream(index);
}
