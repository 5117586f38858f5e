using ICSharpCode.SharpZipLib.Zip;
using KivEngine;
using KivLib;
using DataLogMain = SDK.DataLogMain;
using GameLogEventId = SDK.GameLogEventId;

namespace KivApp;

// Unpacking. The package stays until its last entry is out, so a later run can always unpack it again.
public partial class PackageUpdater
{
    /// <summary>
    /// Every entry is extracted, until the updater is terminated. Only a version file is left out, for it would call
    /// the content current before the rest has arrived, and the flow writes its own at the end; and anything that goes
    /// below a record. The manifest of the files comes with the package.
    /// </summary>
    public virtual bool OnPreUnzip(ZipEntry entry)
    {
        if (!m_bActivate)
        {
            return false;
        }

        // An entry may be a folder by its attributes alone, whatever its name, and a folder replaces no record.
        string? replaceable = entry.IsDirectory ? null : UpdateManager.UPDATER_MANIFEST_FILE_NAME;
        bool isRecordPlace = SafePath.TryResolve(ResourceManager.DownloadPath, entry.Name, out string? path)
            && DownloadFolder.IsRecordPlace(path, mayReplace: replaceable);
        if (isRecordPlace)
        {
            KivLogger.Log($"Leaving out the package's {entry.Name}: it would take the place of a record.");
        }

        return !isRecordPlace;
    }

    public virtual void OnPostUnzip(ZipEntry entry)
    {
    }

    public virtual void OnProgressUnzip(ZipEntry entry, int nIndex)
    {
        if (m_bActivate)
        {
            KivLogger.Log($"Unzip Progress: {nIndex} / {m_CurPackageFileEntity.FileCount}");
            EventArgs.NowSize = (ulong)nIndex;
            EventArgs.TotalSize = (ulong)Math.Max(m_CurPackageFileEntity.FileCount, 0);
            Flow.Report(UpdateStatus.UNZIPPING);
        }
    }

    public virtual void OnFinishedUnzip(bool result)
    {
        // A terminated unzip has skipped its last entries, so its success is none.
        if (!m_bActivate)
        {
            return;
        }

        KivLogger.Log($"unzip OnFinished: {result}");
        if (!result)
        {
            Fail(GameLogEventId.GAME_CLIENT_UPDATE_ERR_UNZIP, UpdateManager.UnzipFailedKey);
            return;
        }

        if (IsMiniPackage)
        {
            DataLogMain.OnUnzipFirstPackFinish();
        }

        if (!DownloadFolder.Attempt(() => Engine.Disk.DeleteBehind(m_PackagePath)))
        {
            Fail(GameLogEventId.GAME_CLIENT_UPDATE_ERR_UNZIP);
            return;
        }

        KivLogger.Log("删除扩展包zip资源");
        Finish(success: true);
        UpdateEventLog.Milestone(GameLogEventId.GAME_CLIENT_UPDATE_END_UNZIP);
    }

    private void Unpack()
    {
        if (IsMiniPackage)
        {
            DataLogMain.OnUnzipFirstPackStart();
        }

        KivLogger.Log("start unzip expension res");
        Flow.Report(UpdateStatus.START_UNZIP);
        if (!DownloadFolder.Attempt(() =>
            ZIPManager.Instance.UnzipFileAsync(m_PackagePath, ResourceManager.DownloadPath, password: null, this)))
        {
            OnFinishedUnzip(false);
        }
    }
}
