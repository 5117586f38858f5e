namespace KivApp;

/// <summary>What an update event tells, and which fields of <see cref="UpdatingEventArgs"/> it sets.</summary>
public enum UpdateStatus
{
    /// <summary>The device's resource version is in <c>Msg</c>.</summary>
    GET_CUR_VERSION,

    /// <summary>The content is current.</summary>
    NO_UPDATE,

    /// <summary>A newer application is required.</summary>
    PROGRAM_VERSION_UNMATCH,

    /// <summary>Version <c>Msg</c> takes <c>TotalSize</c> bytes; the download waits for the go-ahead.</summary>
    HAVE_UPDATE,

    /// <summary><c>NowSize</c> of <c>TotalSize</c> bytes have arrived.</summary>
    UPDATING,

    /// <summary>The content has been updated. It can come twice; a repeat means nothing new.</summary>
    UPDATE_FINISH,

    /// <summary>The check has failed with <c>ErrorCode</c>; all but a refusal put a text in <c>Msg</c>.</summary>
    ERROR_OCCUR,

    START_UNZIP,

    /// <summary>The package is on the device already, so no download comes before the unzip.</summary>
    CONTINUE_UNZIP,

    /// <summary>The unzip is at entry <c>NowSize</c> of <c>TotalSize</c>.</summary>
    UNZIPPING,

    // The game raises these itself while it loads its configuration.
    LOADING_MAIN_JSON,
    LOADING_HOTUPDATE_JSON,
    JSON_FILE_FINISH,
}
