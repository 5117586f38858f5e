namespace KivEngine;

/// <summary>The named layers, from back to front. They classify objects and order what is drawn.</summary>
public static class Layers
{
    public const string Default = "Default";
    public const string UI = "UI";

    private static readonly string[] _names = [Default, UI];

    /// <summary>The layer's number, or -1 for a name that no layer has.</summary>
    public static int NumberOf(string name) => Array.IndexOf(_names, name);
}
