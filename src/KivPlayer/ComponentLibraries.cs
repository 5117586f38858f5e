using System.Reflection;

namespace KivPlayer;

/// <summary>The libraries whose components templates may name, beside those of the game's own code.</summary>
public static class ComponentLibraries
{
    private static readonly string[] _names = ["KivApp", "KivLib", "KivSDK", "KivSceneTools"];

    /// <summary>
    /// Loads them now. Templates find their components among the code that is loaded, and nothing else would load
    /// these in time.
    /// </summary>
    public static void Load() => Array.ForEach(_names, name => Assembly.Load(name));
}
