namespace SDK;

/// <summary>The function names and parameter keys of the module for the SDK's configuration values.</summary>
public static class VeyraConfig
{
    public const string MODULE_NAME = "config";

    public const string FUNC_GET_VALUE = "getValue";

    public const string KEY = "key";
    public const string KEY_TARQ_GAME_ID = "tarq_game_id";
    public const string KEY_EXTEND = "extend";
    public const string KEY_EXT2 = "extend2";
    public const string KEY_EXT3 = "extend3";
    public const string KEY_EXT4 = "extend4";
}
