namespace KivApp;

/// <summary>Which code modules the hand-over loads. It is a JSON text asset that comes with the content.</summary>
public sealed class HotCodeSettings
{
    public const string AssetPath = "Assets/Contents/Code/HotCodeSettings.json";

    /// <summary>While this is false, no module is loaded.</summary>
    public bool Enable;

    /// <summary>Kept for the game's build and runtime; the shell does not read it.</summary>
    public List<string> AOTAssemblyFiles = [];

    /// <summary>The asset paths of the modules, in load order.</summary>
    public List<string> DynamicAssemblyFiles = [];
}
