namespace KivApp;

/// <summary>For the game's own use: which of its two sets of configuration it is loading.</summary>
public enum JsonType
{
    MainJson,
    HotupdateJson,
}
