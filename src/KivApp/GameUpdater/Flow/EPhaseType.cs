namespace KivApp;

/// <summary>The stages of the update check.</summary>
public enum EPhaseType
{
    /// <summary>No check is running.</summary>
    None,

    /// <summary>The review step, which runs only on request.</summary>
    CheckPreviewServer,
    ConnectResServer,

    /// <summary>Never entered: the single-file updater fetches the manifests itself.</summary>
    UpdaterManifest,
    AppVersion,
    ResVersion,
    CompressedPackage,
    SingleRes,
}
