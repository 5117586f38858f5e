using System.Net;
using KivEngine;
using KivLib;
using DataLogMain = SDK.DataLogMain;
using GameLogEventId = SDK.GameLogEventId;

namespace KivApp;

// The download. The temporary file only ever holds the first bytes of a package, so any later request can resume it.
public partial class PackageUpdater
{
    public const int DOWNLOIAD_STREAM_FRAGMENT_SIZE = 131072;

    // How much of the package the disk is asked to write at a time while it comes.
    private const long FlushBehindLength = 8 << 20;

    private readonly SlowNetworkWatch m_SlowNetworkWatch = new();
    private FlushPass m_TempFileFlushes = new();
    private long m_nFlushedBehindLength;

    // Whether the current request has brought a byte, and whether its body goes to the file aside.
    private bool m_bRequestHasBody;
    private bool m_bWritesAside;
    private HttpTransfer? m_CurDownloadRequest;
    private Stream? m_PackageResTempStream;
    private EDownloadType m_DownloadType;

    /// <summary>The position in the package at which the body of the current request begins.</summary>
    private long m_nAlreadyDownloadSize;

    public enum EDownloadType
    {
        /// <summary>Every request starts from the first byte.</summary>
        Normal,

        /// <summary>Every request continues the temporary file.</summary>
        Resume,
    }

    /// <summary>Appends a fragment to the temporary file. The buffer is never kept.</summary>
    public virtual bool OnDataDownloaded(HttpTransfer request, HttpReply response, byte[] fragment, int length)
    {
        if (request != m_CurDownloadRequest || m_PackageResTempStream is null || !Accept(response, m_PackageResTempStream))
        {
            return true;
        }

        // The body may just have been sent aside.
        Stream file = m_PackageResTempStream!;
        m_bRequestHasBody |= length > 0;
        if (file.Position + length > FileSize && m_bWritesAside)
        {
            OnRequestFailed($"a body of more than the {FileSize} bytes of the package");
        }
        else if (file.Position + length > FileSize)
        {
            // These are the bytes of some other file, and resuming them would cost the next start as well.
            long size = file.Position + length;
            DeleteTempFile();
            EndDownload(size);
        }
        else if (!DownloadFolder.Attempt(() => file.Write(fragment, 0, length)))
        {
            FailDownload();
        }
        else
        {
            m_TempFileMd5?.Grow(file.Position);
            FlushBehind(file.Position);
        }

        return true;
    }

    /// <summary>Has the disk write the package as it comes, so that the flush before its check has little left.</summary>
    private void FlushBehind(long length)
    {
        // A body aside is flushed whole if it proves to be the package; until then it is worth nothing.
        if (!m_bWritesAside && length - m_nFlushedBehindLength >= FlushBehindLength)
        {
            m_nFlushedBehindLength = length;
            m_TempFileFlushes.Add(TempPath);
        }
    }

    private void Download()
    {
        string url = $"{CurrentPackageUrl}/{FileName}";
        KivLogger.Log($"start download expension res: {url}");
        if (!DownloadFolder.Attempt(OpenTempFile))
        {
            FailDownload();
            return;
        }

        m_bRequestHasBody = false;
        m_SlowNetworkWatch.BeginRequest(FrameClock.TimeSinceSceneLoad);
        EventArgs.TotalSize = (ulong)FileSize;
        m_CurDownloadRequest = ContentRequest.Stream(
            url,
            m_DownloadType == EDownloadType.Resume ? m_nAlreadyDownloadSize : null,
            DOWNLOIAD_STREAM_FRAGMENT_SIZE,
            OnDataDownloaded,
            OnRequestCompleted,
            OnDownloadProgress);
        UpdateEventLog.Milestone(GameLogEventId.GAME_CLIENT_UPDATE_BEGIN_DOWN);
    }

    private void OpenTempFile()
    {
        Engine.Disk.CreateFolder(Path.GetDirectoryName(TempPath)!);
        FileMode mode = m_DownloadType == EDownloadType.Resume ? FileMode.OpenOrCreate : FileMode.Create;

        // Unbuffered: a kill loses nothing that has arrived, and closing the file cannot fail on a full disk. Shared for
        // writing too, or Windows would keep the flush behind the writer from opening it.
        m_PackageResTempStream = Engine.Disk.OpenWrite(TempPath, mode, FileShare.ReadWrite);
        m_nAlreadyDownloadSize = m_nFlushedBehindLength = m_PackageResTempStream.Seek(0, SeekOrigin.End);
        m_bTempIsInherited &= m_nAlreadyDownloadSize > 0;
        FollowTempFile();
    }

    /// <summary>Whether the body goes on where the file ends. If not, the request has been dealt with.</summary>
    private bool Accept(HttpReply reply, Stream file)
    {
        if (reply.IsPartial && reply.RangeStart != m_nAlreadyDownloadSize)
        {
            OnRequestFailed($"a part from byte {reply.RangeStart}, not from {m_nAlreadyDownloadSize}");
            return false;
        }

        // A page in place of the package, say, must not cost the part that is on the disk. A whole body whose server
        // gives no length may be the package, and is taken as one: refused, it would be asked for again for ever.
        long needed = FileSize - (reply.IsPartial ? m_nAlreadyDownloadSize : 0);
        bool isLengthKnown = reply.IsPartial || reply.BodyLength > 0;
        if ((reply.IsPartial || m_nAlreadyDownloadSize > 0) && isLengthKnown && reply.BodyLength != needed)
        {
            OnRequestFailed($"a body of {reply.BodyLength} bytes, where the package needs {needed}");
            return false;
        }

        if (!reply.IsPartial && m_nAlreadyDownloadSize > 0 && isLengthKnown)
        {
            // The server has ignored the range and sends the whole package.
            m_nAlreadyDownloadSize = m_nFlushedBehindLength = 0;
            m_bTempIsInherited = false;
            if (!DownloadFolder.Attempt(() =>
            {
                file.SetLength(0);
                FollowTempFile();
            }))
            {
                FailDownload();
                return false;
            }
        }
        else if (!reply.IsPartial && m_nAlreadyDownloadSize > 0 && !DownloadFolder.Attempt(WriteAside))
        {
            FailDownload();
            return false;
        }

        return true;
    }

    /// <summary>
    /// Sends a whole body of unknown length to a file beside the part on the disk. Nothing shows yet whether it is the
    /// package or a page in its place, and only the package may cost the part.
    /// </summary>
    private void WriteAside()
    {
        m_PackageResTempStream?.Dispose();
        m_PackageResTempStream = null;
        StopTempFileMd5();
        m_PackageResTempStream = Engine.Disk.OpenWrite(SidePath, FileMode.Create, FileShare.ReadWrite);
        m_bWritesAside = true;
        m_nAlreadyDownloadSize = 0;
        m_TempFileMd5 = new GrowingFileMd5(SidePath);
    }

    /// <summary>Puts a body aside that has come whole in the part's place, where the check takes it as any other.</summary>
    private bool TakeSideFile() => DownloadFolder.Attempt(() =>
    {
        m_PackageResTempStream?.Dispose();
        m_PackageResTempStream = null;
        m_bWritesAside = false;
        m_bTempIsInherited = false;
        Engine.Disk.Move(SidePath, TempPath);
        m_nFlushedBehindLength = 0;
    });

    /// <summary>Removes a body aside that has not shown itself to be the package; the part stays as it was.</summary>
    private void DropSideFile()
    {
        m_PackageResTempStream?.Dispose();
        m_PackageResTempStream = null;
        m_bWritesAside = false;
        StopTempFileMd5();
        DownloadFolder.Attempt(() => Engine.Disk.Delete(SidePath));
    }

    private void OnDownloadProgress(HttpTransfer request, long downloaded, long length)
    {
        // Progress can run ahead of the fragment that shows a body to start elsewhere or to be too long.
        EventArgs.NowSize = (ulong)Math.Min(m_nAlreadyDownloadSize + downloaded, FileSize);
        Flow.Report(UpdateStatus.UPDATING);
        m_SlowNetworkWatch.OnProgress(downloaded, length, FrameClock.TimeSinceSceneLoad);
    }

    private void OnRequestCompleted(HttpTransfer request, HttpReply? reply)
    {
        if (request != m_CurDownloadRequest || m_PackageResTempStream is not { } file)
        {
            return;
        }

        if (reply is not { IsSuccess: true })
        {
            // Asking for the same range again would get the same answer, in this run and in every later one.
            if (reply?.StatusCode == (int)HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                m_DownloadType = EDownloadType.Normal;
            }

            KivLogger.LogError($"download failure,abort request {request.State}: {ContentRequest.FailureText(reply)}");
            OnRequestFailed(ContentRequest.FailureText(reply));
        }
        else if (!m_bRequestHasBody)
        {
            // An empty answer shows nothing of the package, so the part on the disk stays as it is.
            OnRequestFailed($"an empty body ({reply.StatusCode})");
        }
        else if (Accept(reply, file))
        {
            KivLogger.Log("download success");
            long size = file.Position;
            if (m_bWritesAside && size != FileSize)
            {
                OnRequestFailed($"a body of {size} bytes, where the package needs {FileSize}");
            }
            else if (m_bWritesAside && !TakeSideFile())
            {
                FailDownload();
            }
            else
            {
                EndDownload(size);
            }
        }
    }

    private void EndDownload(long size)
    {
        CloseDownload();
        KivLogger.Log($"验证扩展包,大小是否匹配服务器: {size == FileSize}={size} -> {FileSize} ");
        if (size != FileSize)
        {
            FailDownload();
            return;
        }

        if (IsMiniPackage)
        {
            DataLogMain.OnDownloadFirstPackFinish();
        }

        KivLogger.Log($"download res {FileName} finished");
        UpdateEventLog.Milestone(GameLogEventId.GAME_CLIENT_UPDATE_END_DOWN);
        Validate();
    }

    private void OnRequestFailed(string failure)
    {
        CloseDownload();
        KivLogger.LogError($"download newest res data fail: {failure}. file:{CurrentPackageUrl}/{FileName}");
        int failCount = m_Failover.FailCount;
        Failover.Step step = m_Failover.AfterFailure();
        if (step != Failover.Step.GiveUp)
        {
            string attempt = step == Failover.Step.Retry ? $"tring again {failCount}" : "use backup url, tring again";
            KivLogger.Log($"{attempt}: {failure}. file:{CurrentPackageUrl}/{FileName}");
        }

        if (step != Failover.Step.GiveUp && Engine.IsRunning)
        {
            Download();
        }
        else
        {
            FailDownload();
        }
    }

    private void FailDownload() => Fail(GameLogEventId.GAME_CLIENT_UPDATE_ERR_DOWN);

    private void CloseDownload()
    {
        if (m_bWritesAside)
        {
            DropSideFile();
        }

        m_PackageResTempStream?.Dispose();
        m_PackageResTempStream = null;
        ContentRequest.Close(ref m_CurDownloadRequest);
    }
}
