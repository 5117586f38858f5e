namespace KivEngine;

/// <summary>Reads a shipped file, given by its path or its file URL, off the main thread.</summary>
public sealed class FileRequest : IPending, IDisposable
{
    private readonly Task<(byte[] Bytes, string? Error)> _reading;
    private readonly CancellationTokenSource _disposal = new();

    public FileRequest(string url) => _reading = Task.Run(() => ReadAsync(url));

    public bool IsDone => _reading.IsCompleted;

    /// <summary>Why the file could not be read; null when it could, and until the request is done.</summary>
    public string? Error => IsDone ? _reading.Result.Error : null;

    /// <summary>The file's content; empty after an error, and until the request is done.</summary>
    public byte[] Bytes => IsDone ? _reading.Result.Bytes : [];

    public string Text => Utf8Text.Decode(Bytes);

    /// <summary>Blocks until the request is done.</summary>
    public void Wait() => _reading.Wait();

    /// <summary>Gives up a read that is still under way.</summary>
    public void Dispose() => _disposal.Cancel();

    private async Task<(byte[], string?)> ReadAsync(string url)
    {
        try
        {
            string path = url.StartsWith("file://", StringComparison.Ordinal) ? new Uri(url).LocalPath : url;
            return (await File.ReadAllBytesAsync(path, _disposal.Token).ConfigureAwait(false), null);
        }
        catch (Exception failure)
        {
            return ([], failure.Message);
        }
    }
}
