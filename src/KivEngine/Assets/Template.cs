namespace KivEngine;

/// <summary>An authored tree of objects, to be instantiated any number of times.</summary>
public sealed class Template : Asset
{
    private readonly AuthoredDocument _document;
    private readonly ObjectBlueprint _root;

    internal Template(AuthoredDocument document)
    {
        _document = document;
        _root = new ObjectBlueprint(document.Root, JsonPath.Root);
    }

    /// <summary>
    /// Builds an instance, whose components have woken by the time this returns. A component of a type that is
    /// unknown at this moment is logged and left out.
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        SceneObject instance = BuildInactive(parent);
        _root.Activate(instance);
        return instance;
    }

    internal SceneObject BuildInactive(SceneObject? parent) => _root.Build(_document, parent);
}
