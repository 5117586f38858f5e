namespace SDK;

/// <summary>The function names and parameter keys of the module for statistics.</summary>
public static class VeyraStats
{
    public const string MODULE_NAME = "stats";

    public const string FUNC_REPORT = "report";
    public const string FUNC_GET_DEVICE_INFO = "getDeviceInfo";

    public const string KEY_EVENT_ID = "event_id";
    public const string KEY_EVENT_LABEL = "event_label";
    public const string KEY_DESC = "desc";
    public const string KEY_STACK = "stack";
    public const string KEY_EXTRA = "extra";
}
