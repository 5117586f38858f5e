namespace KivApp;

/// <summary>Fixed texts for the game's use. The shell itself shows localized ones.</summary>
public static class UPDATER_MSG
{
    public const string ERROR_GET_SERVER_APPVERISON_FAILURE = "[ERROR-1-01] GET SERVER APP VERSION FAILURE.";
    public const string ERROR_GET_CLIENT_APPVERISON_FAILURE = "[ERROR-1-02] GET CLIENT APP VERSION FAILURE.";
    public const string ERROR_PROGRAM_VERSION_UNMATCH = "[ERROR-1-03] PROGRAM_VERSION UNMATCH.";
    public const string ERROR_GET_SERVER_RESVERSION_FAILURE = "[ERROR-2-01] GET SERVER RES VERSION FAILURE.";
    public const string ERROR_GET_CLIENT_RESVERISON_FAILURE = "[ERROR-2-02] GET CLIENT RES VERSION FAILURE.";
    public const string ERROR_GET_SERVER_PACKAGEMANIFEST_FAILURE = "[ERROR-3-01] GET SERVER PACKAGEMANIFEST FAILURE.";
    public const string MSG_DOWNLOAD_PACKAGE_RES = "Download Package Resource.";
    public const string ERROR_DOWNLOAD_PACKAGE_RES_FAILURE = "[ERROR-3-02] DOWNLOAD PACKAGE RES FAILURE.";
    public const string ERROR_LOAD_LOCAL_MANIFEST_FAILURE = "[ERROR-4-01]: download local manifest failure.";
    public const string ERROR_LOAD_SERVER_MANIFEST_FAILURE = "[ERROR-4-02]: download server manifest failure.";
    public const string ERROR_DOWNLOAD_EXPENSION_RES_FAILURE = "[ERROR-4-03]: download expension res failure.";
    public const string ERROR_DOWNLOADING_FAILURE = "[ERROR-4-01]: download failure.";
    public const string MSG_DOWNLOADING = "downloading";
}
