using KivEngine;

namespace KivApp;

// The downloads. A frame's work here depends on how many run at a time, never on how many there are.
public sealed partial class SingleResUpdater
{
    /// <summary>
    /// The most downloads that run at once, whatever the server's manifest asks for: each may hold
    /// <see cref="ServerFile.MostHeldInMemory"/> several times over while it is collected.
    /// </summary>
    public const int MostDownloadsAtOnce = 8;

    private readonly HashSet<IDisposable> DownloaderToBeHandler = [];
    private readonly Queue<Action> m_PendingDownloaders = new();
    private ulong m_nAlreadyDownloadSize;
    private int m_nPartials;

    /// <summary>The queue that the downloaders post to; null until the downloads start.</summary>
    public ThreadSynchronizationContext? SynchronizationContext { get; private set; }

    /// <summary>How many downloads have started and not yet finished.</summary>
    public int ActiveDownloaderCounter { get; private set; }

    /// <summary>How many downloads may run at a time.</summary>
    public int MaxDownloaderNum { get; private set; }

    /// <summary>Starts the downloads that have been announced; at any other time it does nothing.</summary>
    public void StartUpdating()
    {
        if (!m_bEnable || _updateResList.Length == 0 || SynchronizationContext is not null)
        {
            return;
        }

        // A kill leaves no time to record what has been replaced, and a later version may ask for the old files again.
        Array.ForEach(_updateResList, m_LocalUpdateManifest.Doubt);
        m_LocalUpdateManifest.Save(m_ServerUpdateManifest);

        MaxDownloaderNum = Math.Clamp(m_ServerUpdateManifest.ThreadCount, 1, MostDownloadsAtOnce);
        HttpTransfer.MaxConnectionsPerServer = byte.CreateSaturating(MaxDownloaderNum + 1L);
        ThreadSynchronizationContext context = SynchronizationContext = new ThreadSynchronizationContext();
        context.Start(async () =>
            EndRun(await Task.WhenAll(_updateResList.Select(file => DownloadAsync(file, context)))));
    }

    /// <summary>The step of one frame: takes in what has arrived, then starts downloads in the free slots.</summary>
    public void OnUpdate()
    {
        SynchronizationContext?.Update();
        while (ActiveDownloaderCounter < MaxDownloaderNum && m_PendingDownloaders.TryDequeue(out Action? start))
        {
            ActiveDownloaderCounter++;
            start();
        }
    }

    /// <summary>Adds one downloader's progress to that of the whole run.</summary>
    public void Report(DownloadProgress value)
    {
        m_nAlreadyDownloadSize += (ulong)value.DeltaDownloadSize;
        EventArgs.NowSize = m_nAlreadyDownloadSize;
        Flow.Report(UpdateStatus.UPDATING);
    }

    private async Task<bool> DownloadAsync(ServerFile file, ThreadSynchronizationContext context)
    {
        if (file.IsStreamed)
        {
            return await StreamAsync(file, context);
        }

        using var downloader = new DownloaderHttp(m_Failover.Addresses, context) { MaxFileSize = file.Entry.FileSize };
        DownloaderToBeHandler.Add(downloader);
        m_PendingDownloaders.Enqueue(downloader.StartDownload);
        byte[]? bytes = await downloader.Initialize(file.UrlType, file.LocalPath, file.ServerName, this);
        ActiveDownloaderCounter--;
        DownloaderToBeHandler.Remove(downloader);
        return m_bEnable && bytes is not null && file.Store(bytes, m_LocalUpdateManifest.Arrivals) && Recorded(file);
    }

    private async Task<bool> StreamAsync(ServerFile file, ThreadSynchronizationContext context)
    {
        string partPath = DownloadFolder.PartialPath(m_nPartials++);
        using var downloader = new StreamedFile(m_Failover.Addresses, context, file, partPath) { Progress = this };
        DownloaderToBeHandler.Add(downloader);
        m_PendingDownloaders.Enqueue(downloader.Start);
        long? length = await downloader.Result;
        ActiveDownloaderCounter--;
        DownloaderToBeHandler.Remove(downloader);
        return m_bEnable && length is { } size && downloader.Md5 is { } md5
            && file.StorePart(partPath, size, md5.Digest, m_LocalUpdateManifest.Arrivals) && Recorded(file);
    }

    private bool Recorded(ServerFile file)
    {
        m_LocalUpdateManifest.Record(file);
        return true;
    }

    private void EndRun(bool[] outcomes)
    {
        if (!m_bEnable)
        {
            return;
        }

        // Saved after a failure too, so that the next run fetches only the rest.
        bool succeeded = m_LocalUpdateManifest.Save(m_ServerUpdateManifest) && !outcomes.Contains(false);
        Finish(succeeded, hasUpdate: true);
        if (succeeded)
        {
            Flow.Report(UpdateStatus.UPDATE_FINISH);
        }
        else
        {
            Flow.ReportError();
        }
    }

    private void AbandonDownloads()
    {
        foreach (IDisposable downloader in DownloaderToBeHandler)
        {
            downloader.Dispose();
        }

        DownloaderToBeHandler.Clear();
        m_PendingDownloaders.Clear();
    }
}
