using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace KivApp;

/// <summary>
/// The MD5 of a file that is being written, taken on the thread pool as the file grows: first of what it holds when
/// this begins, then of each part that its writer reports. It reads behind the writer, out of the system's cache, so a
/// download is checked a moment after its last byte instead of in a pass of its own.
/// </summary>
internal sealed class GrowingFileMd5 : IDisposable
{
    private const int BufferSize = 128 << 10;

    private readonly string _path;
    private readonly SemaphoreSlim _grown = new(0);
    private readonly CancellationTokenSource _stop = new();
    private long _length;
    private bool _isComplete;

    /// <summary>Begins with the file as long as it is now. Throws as opening the file does.</summary>
    public GrowingFileMd5(string path)
    {
        _path = path;
        SafeFileHandle file =
            File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        try
        {
            _length = RandomAccess.GetLength(file);
        }
        catch
        {
            file.Dispose();
            throw;
        }

        Digest = Task.Run(() => HashAsync(file, _stop.Token));
    }

    /// <summary>How much of the file the digest is to cover, so far.</summary>
    public long Length => Volatile.Read(ref _length);

    /// <summary>
    /// In upper-case hexadecimal, once <see cref="Complete"/> has been called and the hashing has caught up. It fails as
    /// reading the file does, and is cancelled by <see cref="Dispose"/>.
    /// </summary>
    public Task<string> Digest { get; }

    /// <summary>Says that the file now holds its first <paramref name="length"/> bytes, and they are to stay.</summary>
    public void Grow(long length)
    {
        Volatile.Write(ref _length, length);
        _grown.Release();
    }

    /// <summary>Says that no more bytes are coming.</summary>
    public Task<string> Complete()
    {
        Volatile.Write(ref _isComplete, true);
        _grown.Release();
        return Digest;
    }

    /// <summary>Stops the hashing; the file is closed soon after.</summary>
    public void Dispose() => _stop.Cancel();

    private async Task<string> HashAsync(SafeFileHandle file, CancellationToken stop)
    {
        using (file)
        using (var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5))
        {
            var buffer = new byte[BufferSize];
            long hashed = 0;
            while (true)
            {
                // Read in this order, the flag vouches for the length: the writer sets them the other way round.
                bool isComplete = Volatile.Read(ref _isComplete);
                for (long length = Volatile.Read(ref _length); hashed < length;)
                {
                    stop.ThrowIfCancellationRequested();
                    int read = RandomAccess.Read(file, buffer.AsSpan(0, (int)Math.Min(BufferSize, length - hashed)), hashed);
                    if (read == 0)
                    {
                        throw new IOException($"{_path} ends at byte {hashed}, and was to hold {length}.");
                    }

                    md5.AppendData(buffer, 0, read);
                    hashed += read;
                }

                if (isComplete)
                {
                    return Convert.ToHexString(md5.GetHashAndReset());
                }

                await _grown.WaitAsync(stop).ConfigureAwait(false);
            }
        }
    }
}
