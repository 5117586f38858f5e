using KivEngine;
using KivLib;

namespace KivApp;

/// <summary>
/// Downloads one file of the content server into memory, trying every address in turn. Its progress and its result
/// arrive through the context, so the owner sees them at one point of its frame and must drain it in every frame.
/// </summary>
public sealed class DownloaderHttp(ServerAddressGroup addressGroup, ThreadSynchronizationContext context) : IDisposable
{
    private readonly Failover m_Failover = new(new ServerAddressGroup(addressGroup));
    private HttpTransfer? m_CurDownloadRequest;
    private TaskCompletionSource<byte[]?>? m_Tcs;
    private EServerAddressUrlType m_UrlType;

    /// <summary>Null once the downloader has been disposed.</summary>
    public ThreadSynchronizationContext? SynchronizationContext { get; private set; } = context;

    /// <summary>Where the owner means to put the file. It only appears in the progress reports.</summary>
    public string Location { get; private set; } = "";

    /// <summary>The receivers of the progress reports.</summary>
    public HashSet<IProgress<DownloadProgress>> ProgressQueue { get; } = [];

    /// <summary>The bytes of the current request that have been reported.</summary>
    public long TotalDownloadSize { get; private set; }

    /// <summary>The length in the last progress report; 1 before the first, so that it can be divided by.</summary>
    public long TotalFileSize { get; private set; } = 1;

    public string ServerFileName { get; private set; } = "";

    /// <summary>An empty body ends in <see cref="EDownloadStatus.Failure"/>, though it is handed over.</summary>
    public EDownloadStatus Status { get; private set; }

    /// <summary>A number of the owner's choice, for the failure log.</summary>
    public long RequestId { get; set; }

    /// <summary>
    /// The size of the file as the owner knows it: a longer body is read no further and fails the request. At 0 or less
    /// the size is unknown, and the engine's bound of a body in memory holds.
    /// </summary>
    public long MaxFileSize { get; init; }

    /// <summary>The file's URL on the address that is being tried.</summary>
    public string CurrentUrl => $"{m_Failover.LocationOf(m_UrlType)}/{ServerFileName}";

    /// <summary>Names the file without starting the transfer. The task gives its bytes, or null on failure.</summary>
    public Task<byte[]?> Initialize(
        EServerAddressUrlType urlType, string location, string serverFileName, IProgress<DownloadProgress>? progress)
    {
        Status = EDownloadStatus.Pending;
        (m_UrlType, Location, ServerFileName) = (urlType, location, serverFileName);
        m_Tcs = new TaskCompletionSource<byte[]?>();
        RegisterProgress(progress);
        return m_Tcs.Task;
    }

    public void StartDownload()
    {
        Status = EDownloadStatus.Downloading;
        Request();
    }

    public void RegisterProgress(IProgress<DownloadProgress>? progress)
    {
        if (progress is not null)
        {
            ProgressQueue.Add(progress);
        }
    }

    /// <summary>Aborts the transfer. The task of an unfinished download then never completes.</summary>
    public void Dispose()
    {
        ContentRequest.Close(ref m_CurDownloadRequest);
        ProgressQueue.Clear();
        SynchronizationContext = null;
    }

    /// <summary>True after <see cref="Dispose"/>, and also before <see cref="StartDownload"/>.</summary>
    public bool IsDisposed() => m_CurDownloadRequest is null || SynchronizationContext is null;

    /// <summary>Moves on to the next address; false when there is none.</summary>
    public bool ChangeToNextUrl() => m_Failover.Addresses.ChangeToNextAddress();

    private void Request()
    {
        ContentRequest.Close(ref m_CurDownloadRequest);
        TotalDownloadSize = 0;
        m_CurDownloadRequest = ContentRequest.SendFile(
            CurrentUrl, MaxFileSize > 0 ? MaxFileSize : HttpTransfer.DefaultMaxBodyLength, OnCompleted, OnProgress);
    }

    /// <summary>Posts work that is dropped if its request has been replaced or closed before the drain.</summary>
    private void PostFor(HttpTransfer request, Action work) => SynchronizationContext?.Post(() =>
    {
        if (request == m_CurDownloadRequest)
        {
            work();
        }
    });

    private void OnProgress(HttpTransfer request, long downloaded, long length)
    {
        if (ProgressQueue.Count > 0)
        {
            PostFor(request, () => ReportProgress(downloaded, length));
        }
    }

    private void ReportProgress(long downloaded, long length)
    {
        var progress = new DownloadProgress(Location, downloaded - TotalDownloadSize, downloaded, length);
        (TotalDownloadSize, TotalFileSize) = (downloaded, length);

        // A copy, because a receiver may register another or dispose the downloader.
        foreach (IProgress<DownloadProgress> receiver in ProgressQueue.ToArray())
        {
            receiver.Report(progress);
        }
    }

    private void OnCompleted(HttpTransfer request, HttpReply? reply)
    {
        if (request != m_CurDownloadRequest)
        {
            return;
        }

        if (reply is { IsSuccess: true })
        {
            m_Failover.AfterSuccess();
            PostFor(request, () => Deliver(reply.Body));
            return;
        }

        EngineLog.Error($"Download file fail[{m_Failover.FailCount}] #{RequestId} {CurrentUrl}, "
            + $"[{request.State}]{ContentRequest.FailureText(reply)}");
        if (m_Failover.AfterFailure() == Failover.Step.GiveUp)
        {
            PostFor(request, () => Deliver(null));
        }
        else
        {
            Request();
        }
    }

    private void Deliver(byte[]? data)
    {
        Status = data is { Length: > 0 } ? EDownloadStatus.Success : EDownloadStatus.Failure;
        TaskCompletionSource<byte[]?>? result = m_Tcs;
        m_Tcs = null;
        result?.SetResult(data);
    }
}
