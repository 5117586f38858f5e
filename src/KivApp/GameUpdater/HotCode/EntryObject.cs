namespace KivApp;

/// <summary>Where the game begins: the template that the hand-over makes, and the name of what it makes.</summary>
public static class EntryObject
{
    public const string TemplatePath = "Assets/Contents/Prefab/SceneObject/Entry.prefab";

    /// <summary>The name of the template's instance, by which the channel SDKs find it.</summary>
    public const string Name = "Entry";
}
