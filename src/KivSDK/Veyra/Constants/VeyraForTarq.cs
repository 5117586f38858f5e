namespace SDK;

/// <summary>The function names and parameter keys of the module for the publisher's own values.</summary>
public static class VeyraForTarq
{
    public const string MODULE_NAME = "halvex";

    public const string FUNC_GET_VALUE = "getValue";

    public const string KEY = "key";
    public const string KEY_OPID = "opid";
    public const string KEY_OPGAMEID = "opgameid";
}
