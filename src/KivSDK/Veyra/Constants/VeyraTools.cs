/*
 * Names the requests of the "tools" module and the keys of their parameters. Values come back
 * directly from the typed Invoke methods of Veyra, which give 0, false or "" when a request cannot
 * be made. An answer that arrives later has no handler in Veyra_CallBack and goes to the listener
 * as an other-message.
 */
namespace SDK;

/// <summary>The function names and parameter keys of the module for device and application queries.</summary>
public static class VeyraTools
{
    public const string MODULE_NAME = "tools";

    /// <summary>
    /// The SDK receives the text, which here differs from the constant's name.
    /// </summary>
    public const string FUNC_GET_IPINFO = "getClientIPInfo";
    public const string FUNC_GET_LANGUAGE = "getLanguage";
    public const string FUNC_GET_COUNTRY = "getCountry";
    public const string FUNC_COPY_TOCLIPBOARD = "copyToClipboard";
    public const string FUNC_ALERT = "alert";
    public const string FUNC_GET_PACKAGE_NAME = "getPackageName";
    public const string FUNC_GET_VERSION_NAME = "getVersionName";
    public const string FUNC_SET_SCREEN_LIGHT = "setScreenLight";
    public const string FUNC_SAVE_DATA = "saveData";
    public const string FUNC_GET_DATA = "getData";
    public const string FUNC_GET_DEVICE_ID = "getDeviceId";
    public const string FUNC_GET_COLLECTION_DATA = "getCollectionData";
    public const string FUNC_GET_SHORT_VERSION = "getShortVersion";
    public const string FUNC_GET_BUILD_VERSION = "getBuildVersion";
    public const string FUNC_GET_INFO_PLIST_VALUE = "getInfoPlistValue";
    public const string FUNC_GET_META_DATA = "getMetaData";
    public const string FUNC_GET_VERSION_CODE = "getVersionCode";
    public const string FUNC_GET_APP_NAME = "getAppName";

    /// <summary>
    /// VeyraConfig and VeyraForTarq use the same text, so the module name tells their requests
    /// apart.
    /// </summary>
    public const string KEY = "key";
    public const string KEY_VALUE = "value";
    public const string KEY_TOOLS_TITLE = "tools_title";
    public const string KEY_TOOLS_CONTENT = "tools_content";
    public const string KEY_TOOLS_BUTTON = "tools_button";
}
