using KivLib;
using DataLogMain = SDK.DataLogMain;
using GameLogEventId = SDK.GameLogEventId;

namespace KivApp;

// The two routes to the new content: one prepared package, or else the changed files one by one.
public sealed partial class UpdateManager
{
    private PackageUpdaterManifest? m_ServerPackageUpdaterManifest;
    private UpdaterManifest? m_LocalUpdaterManifest;
    private PackageUpdater? m_PackageUpdater;
    private SingleResUpdater? m_SingleResUpdater;

    /// <summary>The package being applied, if any.</summary>
    public PackageFileEntity? CurPackageEntity { get; set; }

    /// <summary>The manifest that the game goes by. The event log's idea of a mini install follows it.</summary>
    public UpdaterManifest? LocalUpdaterManifest
    {
        get => m_LocalUpdaterManifest;
        set
        {
            m_LocalUpdaterManifest = value;
            DataLogMain.IsMiniPackage = value?.ResManifestType == (int)EResManifestType.FirstPackage;
        }
    }

    /// <summary>The kind of <see cref="CurPackageEntity"/>.</summary>
    public EPackageFileType GetPackageFileType() =>
        CurPackageEntity is null || m_ServerPackageUpdaterManifest is null ? EPackageFileType.None
        : CurPackageEntity.FromVersion == m_ServerPackageUpdaterManifest.BaseVersion ? EPackageFileType.Mini
        : EPackageFileType.Normal;

    /// <summary>Starts the download that <see cref="UpdateStatus.HAVE_UPDATE"/> has announced.</summary>
    public void StartUpdating()
    {
        if (m_CurrentPhase == EPhaseType.CompressedPackage)
        {
            m_PackageUpdater?.StartUpdating();
        }
        else if (m_CurrentPhase == EPhaseType.SingleRes)
        {
            m_SingleResUpdater?.StartUpdating();
        }
    }

    private void FetchPackageManifest()
    {
        Fetch(PACKAGE_UDAPTER_MANIFEST_FILENAME, OnPackageManifestFetched);
        UpdateEventLog.Milestone(GameLogEventId.GAME_CLIENT_UPDATE_START_DOWN_LIST);
    }

    private void OnPackageManifestFetched(string? text)
    {
        if (text is null)
        {
            StopWithError();
            UpdateEventLog.Failure(GameLogEventId.GAME_CLIENT_UPDATE_ERR_DOWN_LIST);
            return;
        }

        UpdateEventLog.Milestone(GameLogEventId.GAME_CLIENT_UPDATE_END_DOWN_LIST);
        if (text.Length > 0)
        {
            m_ServerPackageUpdaterManifest = JsonRecord.Parse<PackageUpdaterManifest>(text);
        }

        CurPackageEntity = m_CurDedirecctResSettingEntity ?? m_ServerPackageUpdaterManifest?.Files?.Find(entry =>
            entry?.FromVersion == CurVersion && entry.ToVersion == m_ServerResSetting?.ResVersion);
        if (CurPackageEntity is null)
        {
            KivLogger.Log("不存在资源更新包,接下来使用单文件更新");
            m_PackageUpdater = null;
            Enter(EPhaseType.SingleRes);
            return;
        }

        KivLogger.Log((HasRedirectResSetting() ? "存在重定向资源更新包: " : "存在资源更新包: ") + CurPackageEntity.FileName);
        m_PackageUpdater = new PackageUpdater(ServerAddresses, CurPackageEntity, OnUpdaterFinished);
    }

    private void BeginSingleFiles()
    {
        m_CurrentState = EState.Processing;
        m_SingleResUpdater = new SingleResUpdater(ServerAddresses, OnSingleFilesFinished);
    }

    private void OnSingleFilesFinished(bool updateSuccess, bool hasUpdate)
    {
        if (!updateSuccess || hasUpdate)
        {
            OnUpdaterFinished(updateSuccess);
        }
        else if (RecordNewVersion())
        {
            OnUpdateFinishSuccess();
        }
    }

    private void OnUpdaterFinished(bool success)
    {
        if (success)
        {
            m_CurrentState = EState.PostProcess;
            OnUpdateFinishSuccess();
        }
        else
        {
            // An updater reports its own failure.
            Stop();
        }
    }

    private void FinishUpdate(string logLine)
    {
        KivLogger.Log(logLine);
        if (RecordNewVersion())
        {
            Report(UpdateStatus.UPDATE_FINISH);
        }
    }
}
