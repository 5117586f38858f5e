using KivLib;

namespace KivApp;

// The last step of start-up: loading the game's code and creating its entry object.
public sealed partial class UpdateManager
{
    private bool m_bHandOverRequested;
    private bool m_bBundleTableIsStale;

    /// <summary>Whether the hand-over has run, with whatever outcome.</summary>
    public bool HasHandedOver { get; private set; }

    /// <summary>
    /// Hands over to the game: once, never after a failed check, and not before the check is over. The single-file
    /// updater says that it has finished a frame before the new version is recorded, and that can still fail.
    /// </summary>
    internal void LoadHotUpdateProject()
    {
        m_bHandOverRequested = true;
        HandOverIfDue();
    }

    private void HandOverIfDue()
    {
        if (!m_bHandOverRequested || HasHandedOver || m_bHasFailed || m_CurrentPhase != EPhaseType.None)
        {
            return;
        }

        HasHandedOver = true;
        if (m_bBundleTableIsStale)
        {
            // The table that was read at start knows nothing of the bundles that have arrived since.
            m_bBundleTableIsStale = false;
            AssetBundleManager.Instance.ReInitialize();
        }

        if (!GameLoader.Load())
        {
            DisownDownloadedContent();
            ReportError();
        }
    }

    // With these records in place, every later start would find the content current and fail in the same way.
    private void DisownDownloadedContent()
    {
        DownloadFolder.DiscardRecord(UPDATER_MANIFEST_FILE_NAME);
        DownloadFolder.DiscardRecord(RESSETTING_FILENAME);
        m_LocalResSetting = ReadShipped<ResSetting>(RESSETTING_FILENAME);

        // The shipped manifest counts again and knows nothing of these, so no update would be sure to replace them.
        // They go after the version, which must never be left to vouch for content that is gone.
        if (!DownloadFolder.HasRecord(RESSETTING_FILENAME))
        {
            DownloadFolder.DiscardRecord(AssetBundleManager.ASSET_BUNDLE_CONFIG_FILE_NAME);
            DownloadFolder.DiscardBundles();
        }
    }
}
