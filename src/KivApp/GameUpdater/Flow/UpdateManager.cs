using KivEngine;
using KivLib;
using DataLogMain = SDK.DataLogMain;
using GameLogEventId = SDK.GameLogEventId;

namespace KivApp;

/// <summary>
/// The update check: a state machine, stepped once a frame, that brings the content up to date and then hands over
/// to the game. Main thread only. This file holds its lifetime and its step; each phase has a file of its own.
/// </summary>
public sealed partial class UpdateManager : KivSingleton<UpdateManager>
{
    public const string GAMESETTINGS_FILENAME = "GameSettings.txt";
    public const string APPSETTING_FILENAME = "AppSetting.json";
    public const string RESSETTING_FILENAME = "ResSetting.json";
    public const string REDIRECT_RESSETTING_FILENAME = "Redirect_ResSetting.json";
    public const string PACKAGE_UDAPTER_MANIFEST_FILENAME = "PackageUpdaterManifest.json";
    public const string UPDATER_MANIFEST_FILE_NAME = "UpdaterManifest.json";

    /// <summary>The name of the <see cref="ReviewSetting"/> file, to be filled with the application version.</summary>
    public const string PREVIEW_SERVER_FILENAME = "Redirect_{0}.json";

    private readonly List<SimpleDownloader> m_DownloaderCache = new(2);
    private EPhaseType m_CurrentPhase;
    private EState m_CurrentState;
    private string m_strServerUrl = "";
    private bool m_bIsSetUp;

    /// <summary>The content roots, in the order in which every file is looked for.</summary>
    public ServerAddressGroup ServerAddresses { get; private set; } = new();

    /// <summary>Reads the settings and prepares a check, which begins with the next <see cref="OnUpdate"/>.</summary>
    public void Initialize()
    {
        ForgetEarlierCheck();
        LoadGameSettings();
        GameSettings? settings = GameSettings.GetInstance();
        m_strServerUrl = settings?.URL_Resource ?? "";
        KivLogger.Log(m_strServerUrl);
        PrepareHandshake();
        OnCheckUpdate();

        // The popup does not exist yet, so a failure waits for the first step to be reported.
        m_bIsSetUp = DownloadFolder.Create() && settings is not null;
    }

    /// <summary>Makes the shipped settings the shared instance; without usable ones there is no instance.</summary>
    public void LoadGameSettings()
    {
        GameSettings? settings = ReadShipped<GameSettings>(GAMESETTINGS_FILENAME);
        if (settings is null)
        {
            KivLogger.LogError("本地配置获取失败");
        }

        GameSettings.SetInstance(settings);
    }

    /// <summary>The step of one frame.</summary>
    public void OnUpdate()
    {
        switch (m_CurrentPhase, m_CurrentState)
        {
            case (EPhaseType.CheckPreviewServer, _):
                ProcessCheckReviewServer();
                break;
            case (EPhaseType.ConnectResServer, _):
                ProcessConnectResServer();
                break;
            case (EPhaseType.AppVersion, EState.Prepare):
                FetchAppSetting();
                break;
            case (EPhaseType.AppVersion, EState.PostProcess):
                DecideOnApplication();
                break;
            case (EPhaseType.ResVersion, EState.Prepare):
                FetchResSetting();
                break;
            case (EPhaseType.ResVersion, EState.PostProcess):
                FetchRedirects();
                break;
            case (EPhaseType.CompressedPackage, EState.Prepare):
                FetchPackageManifest();
                break;
            case (EPhaseType.CompressedPackage, EState.PostProcess):
                FinishUpdate("压缩包处理完毕,接下来使用刷新一下本地资源配置");
                break;
            case (EPhaseType.SingleRes, EState.Prepare):
                BeginSingleFiles();
                break;
            case (EPhaseType.SingleRes, EState.Processing):
                m_SingleResUpdater?.OnUpdate();
                break;
            case (EPhaseType.SingleRes, EState.PostProcess):
                FinishUpdate("单文件更新完毕,接下来使用刷新一下本地资源配置");
                break;
        }

        HandOverIfDue();
    }

    /// <summary>Ends the check and its downloads without a further event.</summary>
    public void Terminate()
    {
        Stop();
        m_bHandOverRequested = false;
        m_PackageUpdater?.Terminate();
        m_PackageUpdater = null;
        m_SingleResUpdater?.Terminate();
        m_SingleResUpdater = null;
    }

    /// <summary>Tells the event log that a check begins.</summary>
    public void OnCheckUpdate()
    {
        KivLogger.Log("开始检查更新");
        DataLogMain.OnCheckUpdate();
        UpdateEventLog.Milestone(GameLogEventId.GAME_CLIENT_UPDATE_CONNECT_ADDRESS);
    }

    /// <summary>Tells the event log that the check has succeeded.</summary>
    public void OnUpdateFinishSuccess()
    {
        DataLogMain.OnUpdateFinish();
        UpdateEventLog.Milestone(GameLogEventId.GAME_CLIENT_UPDATE_CHECK_END);
        KivLogger.Log("检查更新 更新结束");
    }

    private static T? ReadShipped<T>(string fileName)
        where T : class => JsonRecord.Parse<T>(ResourceManager.Instance.LoadTextWWWSync(fileName));

    // The start scene can be entered again, and its launcher must then find nothing of the last check.
    private void ForgetEarlierCheck()
    {
        Terminate();
        m_LocalAppSetting = m_ServerAppSetting = null;
        m_LocalResSetting = m_ServerResSetting = null;
        CurPackageEntity = m_CurDedirecctResSettingEntity = null;
        m_ServerPackageUpdaterManifest = null;
        HasHandedOver = m_bHasFailed = false;
    }

    private void Enter(EPhaseType phase) => (m_CurrentPhase, m_CurrentState) = (phase, EState.Prepare);

    /// <summary>Fetches a file of the configs location and passes on its text, or null when no server has it.</summary>
    private void Fetch(string fileName, Action<string?> onFetched)
    {
        m_CurrentState = EState.Processing;
        var downloader = new SimpleDownloader();
        m_DownloaderCache.Add(downloader);
        downloader.StartDownload(
            ServerAddresses,
            EServerAddressUrlType.Configs,
            fileName,
            (success, data) => onFetched(success ? Utf8Text.Decode(data) : null));
    }

    private void Stop()
    {
        m_CurrentPhase = EPhaseType.None;
        m_DownloaderCache.ForEach(static downloader => downloader.Close());
        m_DownloaderCache.Clear();
        CloseResourceServer();
    }

    private void StopWithError(string reason)
    {
        KivLogger.LogError(reason);
        StopWithError();
    }

    private void StopWithError(int errorCode = 0)
    {
        ReportError(UpdateFailedKey, errorCode);
        Stop();
        m_CurrentState = EState.Finish;
    }
}
