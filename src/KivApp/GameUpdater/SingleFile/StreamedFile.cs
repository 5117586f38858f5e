using KivEngine;
using KivLib;

namespace KivApp;

/// <summary>
/// Downloads one file that is too large to hold in memory, or of a size that the manifest does not give, into a
/// partial file of the shell's own, hashing it as it comes, and renames it into place once its size and MD5 are right.
/// Its retries and its progress are those of a file held in memory; its result arrives through the context.
/// </summary>
internal sealed class StreamedFile(
    ServerAddressGroup addresses, ThreadSynchronizationContext context, ServerFile file, string partPath) : IDisposable
{
    private const int FragmentSize = PackageUpdater.DOWNLOIAD_STREAM_FRAGMENT_SIZE;

    private readonly Failover _failover = new(new ServerAddressGroup(addresses));
    private readonly TaskCompletionSource<long?> _result = new();
    private HttpTransfer? _request;
    private Stream? _part;
    private GrowingFileMd5? _md5;
    private long _reported;
    private bool _isDisposed;

    /// <summary>The length of the file in its partial place, or null when it did not come whole.</summary>
    public Task<long?> Result => _result.Task;

    /// <summary>The hash of what came, once <see cref="Result"/> has a length.</summary>
    public GrowingFileMd5? Md5 => _md5;

    /// <summary>Where the progress goes, through the context.</summary>
    public IProgress<DownloadProgress>? Progress { get; init; }

    private string Url => $"{_failover.LocationOf(file.UrlType)}/{file.ServerName}";

    public void Start() => Request();

    /// <summary>Aborts the transfer and removes the partial file; an unfinished result then never comes.</summary>
    public void Dispose()
    {
        _isDisposed = true;
        Close();
        StopHash();
        DownloadFolder.Attempt(() => Engine.Disk.Delete(partPath));
    }

    private void Request()
    {
        Close();
        StopHash();
        if (!DownloadFolder.Attempt(Open))
        {
            End(null);
            return;
        }

        _reported = 0;
        _request = ContentRequest.Stream(Url, rangeStart: null, FragmentSize, OnFragment, OnCompleted, OnProgress);
    }

    private void Open()
    {
        Engine.Disk.CreateFolder(Path.GetDirectoryName(partPath)!);

        // Unbuffered, as the package is: what has come is in the file, and closing it cannot fail on a full disk.
        _part = Engine.Disk.OpenWrite(partPath, FileMode.Create, FileShare.ReadWrite);
        _md5 = new GrowingFileMd5(partPath);
    }

    private bool OnFragment(HttpTransfer request, HttpReply reply, byte[] fragment, int length)
    {
        if (request != _request || _part is not { } part)
        {
            return true;
        }

        // A longer body is some other file. The size is the server's own claim and bounds only from above; a file whose
        // size is not given has the bound of a body that the engine would hold, as it had in memory.
        long size = file.Entry.FileSize > 0 ? file.Entry.FileSize : HttpTransfer.DefaultMaxBodyLength;
        if (part.Position + length > size)
        {
            Failed(request, $"a body of more than {size} bytes");
        }
        else if (!DownloadFolder.Attempt(() => part.Write(fragment, 0, length)))
        {
            Close();
            StopHash();
            End(null);
        }
        else
        {
            _md5?.Grow(part.Position);
        }

        return true;
    }

    private void OnProgress(HttpTransfer request, long downloaded, long length)
    {
        if (request != _request || Progress is not { } progress)
        {
            return;
        }

        var report = new DownloadProgress(file.LocalPath, downloaded - _reported, downloaded, length);
        _reported = downloaded;
        context.Post(() =>
        {
            if (!_isDisposed)
            {
                progress.Report(report);
            }
        });
    }

    private void OnCompleted(HttpTransfer request, HttpReply? reply)
    {
        if (request != _request)
        {
            return;
        }

        if (reply is { IsSuccess: true } && _part is { } part)
        {
            _failover.AfterSuccess();
            long length = part.Position;
            Close();
            _md5?.Complete();
            End(length);
            return;
        }

        Failed(request, ContentRequest.FailureText(reply));
    }

    private void Failed(HttpTransfer request, string failure)
    {
        EngineLog.Error($"Download file fail[{_failover.FailCount}] {Url}, [{request.State}]{failure}");
        Close();
        if (_failover.AfterFailure() == Failover.Step.GiveUp)
        {
            StopHash();
            End(null);
        }
        else
        {
            Request();
        }
    }

    private void End(long? length) => context.Post(() =>
    {
        if (!_isDisposed)
        {
            _result.TrySetResult(length);
        }
    });

    private void Close()
    {
        _part?.Dispose();
        _part = null;
        ContentRequest.Close(ref _request);
    }

    private void StopHash()
    {
        _md5?.Dispose();
        _md5 = null;
    }
}
