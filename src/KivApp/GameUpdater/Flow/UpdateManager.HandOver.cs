using KivEngine;
using KivLib;

namespace KivApp;

// The last step of start-up: loading the game's code and creating its entry object.
public sealed partial class UpdateManager
{
    private const string EntryTemplatePath = "Assets/Contents/Prefab/SceneObject/Entry.prefab";
    private const string EntryName = "Entry";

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
        RefreshBundleTable();
        bool isCodeSound = HotCodeLoader.LoadModules();
        ResourceManager.Instance.Load<Template>(EntryTemplatePath)?.Instantiate().Name = EntryName;
        if (!isCodeSound)
        {
            DisownDownloadedContent();
            ReportError();
        }
    }

    // The table that was read at start knows nothing of the bundles that have arrived since.
    private void RefreshBundleTable()
    {
        if (!m_bBundleTableIsStale)
        {
            return;
        }

        m_bBundleTableIsStale = false;
        if (AssetBundleManager.Instance.IsInitialize)
        {
            AssetBundleManager.Instance.ReInitialize();
        }
        else
        {
            AssetBundleManager.Instance.Initialize();
        }
    }

    // With these records in place, every later start would find the content current and fail on the same module.
    private void DisownDownloadedContent()
    {
        DownloadFolder.DiscardRecord(UPDATER_MANIFEST_FILE_NAME);
        DownloadFolder.DiscardRecord(RESSETTING_FILENAME);
        m_LocalResSetting = ReadShipped<ResSetting>(RESSETTING_FILENAME);
    }
}
