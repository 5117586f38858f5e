namespace KivEngine;

/// <summary>A scene file. It reads like a template whose root only lists the scene's objects as its children.</summary>
internal sealed class SceneAsset(AuthoredDocument document) : Asset
{
    private readonly ObjectBlueprint _contents = ObjectBlueprint.OfInstance(document);

    public void Instantiate()
    {
        // The objects leave the inactive holder as roots, which can be kept across scenes.
        BuildInactive().ReplaceWithChildren();
    }

    /// <summary>An inactive object that holds the scene's objects, none of which has woken.</summary>
    internal SceneObject BuildInactive() => _contents.Build(document, null);
}
