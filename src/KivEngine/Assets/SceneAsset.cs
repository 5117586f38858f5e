namespace KivEngine;

/// <summary>A scene file. It reads like a template whose root only lists the scene's objects as its children.</summary>
internal sealed class SceneAsset(AuthoredDocument document) : Asset
{
    private readonly ObjectBlueprint _contents = new(document.Root);

    public void Instantiate()
    {
        SceneObject holder = _contents.Build(document, null, Name);

        // Each object wakes as it leaves the inactive holder, and is then a root that can be kept across scenes.
        while (holder.Children is [SceneObject next, ..])
        {
            next.SetParent(null);
        }

        holder.DestroyNow();
    }
}
