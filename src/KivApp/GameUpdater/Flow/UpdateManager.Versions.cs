using KivLib;
using GameLogEventId = SDK.GameLogEventId;

namespace KivApp;

// The two phases that compare versions, and the device's record of its own.
public sealed partial class UpdateManager
{
    private AppSetting? m_LocalAppSetting;
    private AppSetting? m_ServerAppSetting;
    private ResSetting? m_LocalResSetting;
    private ResSetting? m_ServerResSetting;
    private PackageFileEntity? m_CurDedirecctResSettingEntity;

    /// <summary>The version of the application; empty until the check has read it.</summary>
    public string AppVersion => m_LocalAppSetting?.AppVersion ?? "";

    /// <summary>The version of the content on the device; empty until the check has read it.</summary>
    public string CurVersion => m_LocalResSetting?.ResVersion ?? "";

    /// <summary>Whether the server has redirected this device's version to a package of its own.</summary>
    public bool HasRedirectResSetting() => m_CurDedirecctResSettingEntity is not null;

    /// <summary>-1, 0 or 1. Parts compare as numbers, and those beyond the shorter version do not count.</summary>
    /// <exception cref="FormatException">A part that the result depends on is no 32-bit number.</exception>
    public int CompareVersionNumber(string lhs, string rhs) =>
        VersionNumber.Compare(lhs, rhs) ?? throw new FormatException(CannotCompare(lhs, rhs));

    private static string CannotCompare(string? lhs, string? rhs) =>
        $"The versions \"{lhs}\" and \"{rhs}\" cannot be compared.";

    /// <summary>Takes a version file into its record; false for a failed fetch, which ends the check.</summary>
    private bool TakeServerRecord<T>(string? text, ref T? record)
        where T : class
    {
        if (text is null)
        {
            StopWithError();
            UpdateEventLog.Failure(GameLogEventId.GAME_CLIENT_UPDATE_GETREQUEST_DATA_FAILED);
            return false;
        }

        if (text.Length == 0)
        {
            UpdateEventLog.Milestone(GameLogEventId.GAME_CLIENT_UPDATE_GETREQUEST_DATA_ERR);
        }
        else
        {
            record = JsonRecord.Parse<T>(text);
        }

        return true;
    }

    /// <summary>Reads the shipped application version; false when there is none, which ends the check.</summary>
    private bool ReadAppSetting()
    {
        m_LocalAppSetting = ReadShipped<AppSetting>(APPSETTING_FILENAME);
        if (m_LocalAppSetting is null)
        {
            StopWithError($"The shipped {APPSETTING_FILENAME} holds no record.");
        }

        return m_LocalAppSetting is not null;
    }

    private void FetchAppSetting()
    {
        if (!DownloadFolder.Create())
        {
            StopWithError();
            return;
        }

        Fetch(APPSETTING_FILENAME, text =>
        {
            if (TakeServerRecord(text, ref m_ServerAppSetting) && ReadAppSetting())
            {
                m_CurrentState = EState.PostProcess;
            }
        });
    }

    private void DecideOnApplication()
    {
        string? required = m_ServerAppSetting?.AppVersion;
        int? order = m_ServerAppSetting is null ? -1
            : string.IsNullOrEmpty(AppVersion) || string.IsNullOrEmpty(required) ? 0
            : VersionNumber.Compare(AppVersion, required);
        if (order is null)
        {
            StopWithError(CannotCompare(AppVersion, required));
        }
        else if (order < 0)
        {
            KivLogger.Log("需要更新客户端");
            Report(UpdateStatus.PROGRAM_VERSION_UNMATCH);
            Stop();
        }
        else
        {
            Enter(EPhaseType.ResVersion);
        }
    }

    private void FetchResSetting() => Fetch(RESSETTING_FILENAME, text =>
    {
        if (TakeServerRecord(text, ref m_ServerResSetting))
        {
            AnnounceCurrentVersion();
            UpdateEventLog.Milestone(GameLogEventId.GAME_CLIENT_UPDATE_GETREQUEST_DATA_END);
        }
    });

    private void AnnounceCurrentVersion()
    {
        string? text = DownloadFolder.HasRecord(RESSETTING_FILENAME)
            ? DownloadFolder.ReadRecord(RESSETTING_FILENAME)
            : ResourceManager.Instance.LoadTextWWWSync(RESSETTING_FILENAME);
        m_LocalResSetting = JsonRecord.Parse<ResSetting>(text);
        if (m_LocalResSetting is null)
        {
            DiscardDamagedVersion();
            StopWithError($"The device's {RESSETTING_FILENAME} holds no record.");
            return;
        }

        EventArgs.Msg = m_LocalResSetting.ResVersion;
        Report(UpdateStatus.GET_CUR_VERSION);
        m_CurrentState = EState.PostProcess;
    }

    private void FetchRedirects()
    {
        m_CurDedirecctResSettingEntity = null;
        Fetch(REDIRECT_RESSETTING_FILENAME, text =>
        {
            FollowRedirect(text);
            DecideOnResources();
        });
    }

    // Most servers have no such file, so a failed fetch is no error.
    private void FollowRedirect(string? text)
    {
        RedirectResSetting? redirects = JsonRecord.Parse<RedirectResSetting>(text);
        if (redirects is null && !string.IsNullOrEmpty(text))
        {
            KivLogger.Log("资源重定向解析错误");
        }

        m_CurDedirecctResSettingEntity = redirects?.Files?.Find(entry => entry?.FromVersion == CurVersion);
        if (m_CurDedirecctResSettingEntity is { } redirect)
        {
            m_ServerResSetting?.ResVersion = redirect.ToVersion;
        }
    }

    private void DecideOnResources()
    {
        string? target = m_ServerResSetting?.ResVersion;
        KivLogger.Log($"ResVersion:local={CurVersion},server={target}");
        switch (VersionNumber.Compare(CurVersion, target))
        {
            case null:
                DiscardDamagedVersion();
                StopWithError(CannotCompare(CurVersion, target));
                break;
            case < 0:
                Enter(EPhaseType.CompressedPackage);
                break;
            default:
                ReportNothingToUpdate();
                Stop();
                OnUpdateFinishSuccess();
                UpdateEventLog.Milestone(GameLogEventId.NO_UPDATE);
                break;
        }
    }

    // No server can mend the device's own record, so left in place it would stop every later start as well.
    private void DiscardDamagedVersion()
    {
        if (!VersionNumber.IsWellFormed(CurVersion))
        {
            DownloadFolder.DiscardRecord(RESSETTING_FILENAME);
        }
    }

    /// <summary>Ends the check by making the target the device's version; false when that ended in an error.</summary>
    private bool RecordNewVersion()
    {
        Stop();
        var updated = new ResSetting { ResVersion = m_ServerResSetting?.ResVersion };
        if (!DownloadFolder.WriteRecord(RESSETTING_FILENAME, updated))
        {
            StopWithError();
            return false;
        }

        m_LocalResSetting = updated;
        m_bBundleTableIsStale = true;
        return true;
    }
}
