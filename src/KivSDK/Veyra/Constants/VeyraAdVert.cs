namespace SDK;

/// <summary>The function names and parameter keys of the module for advertising events.</summary>
public static class VeyraAdVert
{
    public const string MODULE_NAME = "advert";

    public const string FUNC_TRACK = "track";

    public const string KEY_EVENT_ID = "event_id";
}
