namespace KivLib;

/// <summary>The game's languages. The numbers are stored in the player's preferences.</summary>
public enum Language
{
    /// <summary>No choice. It has no texts of its own and reads as <see cref="Chinese"/>.</summary>
    Default = 0,
    Chinese = 1,
    English = 2,

    /// <summary>Traditional Chinese.</summary>
    TChinese = 3,
}
