using System.Security.Cryptography;
using KivEngine;
using KivLib;
using DataLogMain = SDK.DataLogMain;
using GameLogEventId = SDK.GameLogEventId;

namespace KivApp;

/// <summary>
/// Applies one package: downloads it into a temporary file that a later run can resume, checks it, unpacks it into
/// the download folder and deletes it. This file holds its beginning, the check and its end.
/// </summary>
public partial class PackageUpdater : IUnzipCallback
{
    public const string TEMP_SUFFIX = ".tmp";

    private const string SIDE_SUFFIX = ".whole";

    private readonly PackageFileEntity m_CurPackageFileEntity;
    private readonly Failover m_Failover;
    private readonly Action<bool> m_OnFinishCallback;
    private readonly string m_PackagePath = "";
    private bool m_bActivate = true;
    private bool m_bAwaitsGoAhead;

    /// <summary>Whether the temporary file holds bytes that an earlier run left, which a power cut may have spoilt.</summary>
    private bool m_bTempIsInherited;

    /// <summary>Announces the download, or goes straight on with a package that is on the device already.</summary>
    /// <param name="onFinishCallback">Called once; with false, after the error has been reported.</param>
    public PackageUpdater(
        ServerAddressGroup serverAddresses, PackageFileEntity packageFileEntity, Action<bool> onFinishCallback)
    {
        m_Failover = new Failover(new ServerAddressGroup(serverAddresses));
        m_CurPackageFileEntity = packageFileEntity;
        m_OnFinishCallback = onFinishCallback;
        if (!SafePath.TryResolve(ResourceManager.DownloadPath, packageFileEntity.FileName, out string? path))
        {
            KivLogger.LogError($"The package name \"{FileName}\" does not name a file in the download folder.");
            Fail(GameLogEventId.GAME_CLIENT_UPDATE_ERR_DOWN);
        }
        else if (DownloadFolder.IsRecordPlace(path))
        {
            // The package would stand in a record's place until it is unpacked, or put a folder there.
            KivLogger.LogError($"The package name \"{FileName}\" would take the place of a record.");
            Fail(GameLogEventId.GAME_CLIENT_UPDATE_ERR_DOWN);
        }
        else
        {
            m_PackagePath = path;
            Prepare();
        }
    }

    /// <summary>The flow's one event record.</summary>
    public UpdatingEventArgs EventArgs => Flow.EventArgs;

    /// <summary>Where the packages lie on the address that is being tried.</summary>
    public string CurrentPackageUrl => m_Failover.LocationOf(EServerAddressUrlType.Packages);

    private static UpdateManager Flow => UpdateManager.Instance;

    private static bool IsMiniPackage => Flow.GetPackageFileType() == EPackageFileType.Mini;

    private string? FileName => m_CurPackageFileEntity.FileName;

    private long FileSize => m_CurPackageFileEntity.FileSize;

    private string TempPath => m_PackagePath + TEMP_SUFFIX;

    // Where a whole body of unknown length waits, beside a part that it may or may not replace.
    private string SidePath => TempPath + SIDE_SUFFIX;

    /// <summary>A file's MD5 in upper-case hexadecimal; empty when there is no such file.</summary>
    public static string GenerateMD5(string strFilePath)
    {
        if (!File.Exists(strFilePath))
        {
            return "";
        }

        using var file = new FileStream(strFilePath, FileMode.Open, FileAccess.Read, FileShare.Read, 256 << 10);
        return Convert.ToHexString(MD5.HashData(file));
    }

    /// <summary>Starts the download that has been announced; at any other time it does nothing.</summary>
    public void StartUpdating()
    {
        if (!m_bActivate || !m_bAwaitsGoAhead)
        {
            return;
        }

        m_bAwaitsGoAhead = false;
        Download();
        if (IsMiniPackage)
        {
            DataLogMain.OnDownloadFirstPackStart();
        }
    }

    /// <summary>Stops without a report or a callback. What is on the disk stays for the next run.</summary>
    public void Terminate()
    {
        m_bActivate = false;
        CloseDownload();
        StopTempFileMd5();
    }

    private void Prepare()
    {
        long? tempLength = null;
        bool hasPackage = false;
        if (!DownloadFolder.Attempt(() =>
        {
            DownloadFolder.ClearPlace(TempPath);
            DownloadFolder.ClearPlace(m_PackagePath);

            // What a kill left aside never showed itself to be the package.
            DownloadFolder.ClearPlace(SidePath);
            Engine.Disk.Delete(SidePath);
            tempLength = File.Exists(TempPath) ? new FileInfo(TempPath).Length : null;
            m_bTempIsInherited = tempLength > 0;
            hasPackage = tempLength is null && KeepPackageIfIntact();
        }))
        {
            Fail(GameLogEventId.GAME_CLIENT_UPDATE_ERR_DOWN);
        }
        else if (tempLength >= FileSize)
        {
            KivLogger.Log($"存在完整的缓存压缩包,开始解压:{FileName}");
            Flow.Report(UpdateStatus.CONTINUE_UNZIP);
            Validate();
        }
        else if (hasPackage)
        {
            UpdateEventLog.Milestone(GameLogEventId.GAME_CLIENT_UPDATE_BEGIN_UNZIP);
            KivLogger.Log($"存在未解压的压缩包,开始解压:{FileName}");
            Flow.Report(UpdateStatus.CONTINUE_UNZIP);
            Unpack();
        }
        else
        {
            Announce(tempLength);
        }
    }

    /// <summary>Announces a download of the whole package, or of the rest of the temporary file of that length.</summary>
    private void Announce(long? tempLength)
    {
        m_DownloadType = tempLength is null ? EDownloadType.Normal : EDownloadType.Resume;
        KivLogger.Log((tempLength is null ? "请求下载资源包: " : "断点续传，请求下载资源包: ") + FileName);
        m_bAwaitsGoAhead = true;
        Flow.ReportAvailableUpdate(m_CurPackageFileEntity.ToVersion, FileSize - (tempLength ?? 0), isLoggedFirst: false);
    }

    private bool KeepPackageIfIntact()
    {
        if (!File.Exists(m_PackagePath))
        {
            return false;
        }

        if (GenerateMD5(m_PackagePath) == m_CurPackageFileEntity.MD5)
        {
            return true;
        }

        KivLogger.Log("资源包不匹配，删除旧资源包，并重新下载");
        Engine.Disk.Delete(m_PackagePath);
        return false;
    }

    private void Validate()
    {
        UpdateEventLog.Milestone(GameLogEventId.GAME_CLIENT_UPDATE_CHECK_RESOURCE_MD5);

        // The name says that the package has been checked, so its data reaches the disk first: the disk writes the
        // rest while the hash catches up.
        FlushPass flushes = m_TempFileFlushes;
        flushes.Add(TempPath);
        Task flushed = Task.Run(flushes.Flush);
        string md5 = "";
        bool isRight = DownloadFolder.Attempt(() => md5 = TakeTempFileMd5()) && md5 == m_CurPackageFileEntity.MD5;
        KivLogger.Log($"验证扩展包,MD5是否匹配服务器: {isRight}={md5} -> {m_CurPackageFileEntity.MD5} ");
        if (!isRight)
        {
            // Whatever the flush met, the file goes.
            Task.WaitAny(flushed);
            DeleteTempFile();
            OnWrongPackage();
            return;
        }

        UpdateEventLog.Milestone(GameLogEventId.GAME_CLIENT_UPDATE_CHECK_RESOURCE_MD5_END);
        if (DownloadFolder.Attempt(() =>
        {
            flushed.GetAwaiter().GetResult();
            Engine.Disk.Move(TempPath, m_PackagePath);
        }))
        {
            UpdateEventLog.Milestone(GameLogEventId.GAME_CLIENT_UPDATE_BEGIN_UNZIP);
            Unpack();
        }
        else
        {
            Fail(GameLogEventId.GAME_CLIENT_UPDATE_ERR_UNZIP);
        }
    }

    private void OnWrongPackage()
    {
        // A power cut can leave the part of an earlier run zeroed or cut, and no server can mend that: the whole
        // package is fetched once more before the package itself counts as wrong.
        if (m_bTempIsInherited)
        {
            m_bTempIsInherited = false;
            KivLogger.Log($"The part of {FileName} that an earlier run left is damaged; the whole package comes again.");
            Announce(tempLength: null);
            return;
        }

        KivLogger.Log("压缩包不匹配,弹出提示框 并结束.");
        Fail(GameLogEventId.GAME_CLIENT_UPDATE_CHECK_RESOURCE_MD5_FAILED);
    }

    private void DeleteTempFile()
    {
        CloseDownload();
        StopTempFileMd5();
        m_TempFileFlushes = new FlushPass();
        DownloadFolder.Attempt(() => Engine.Disk.Delete(TempPath));
    }

    private void Fail(GameLogEventId logEvent, string textKey = UpdateManager.UpdateFailedKey)
    {
        if (m_bActivate)
        {
            Flow.ReportError(textKey);
            Finish(success: false);
            UpdateEventLog.Failure(logEvent);
        }
    }

    private void Finish(bool success)
    {
        Terminate();
        m_OnFinishCallback(success);
    }
}
