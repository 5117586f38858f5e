namespace KivEngine;

/// <summary>An authored tree of objects, to be instantiated any number of times.</summary>
public sealed class Template : Asset
{
    /// <summary>
    /// The most that an instance may hold, nested templates included: each object, each component and each value
    /// authored into a component counts one. A template or scene past it does not load.
    /// </summary>
    /// <remarks>
    /// A template that names templates multiplies: a few small files can describe millions of objects, which would
    /// hold the player for seconds and take gigabytes. A large screen holds a few thousand parts.
    /// </remarks>
    public const int MostParts = 100_000;

    /// <summary>How many objects deep an instance may go, nested templates included.</summary>
    /// <remarks>
    /// The engine walks a tree by recursion, which a tree of templates each deep inside the next could take past the
    /// end of the stack.
    /// </remarks>
    public const int DeepestObject = 100;

    /// <summary>
    /// How deep the JSON of a template or scene may nest. Each object below another takes two levels, its
    /// "children" and itself, and the values of its components keep the reader's usual 64 below the deepest object.
    /// </summary>
    public const int DeepestValue = (2 * DeepestObject) + 64;

    private readonly AuthoredDocument _document;
    private readonly ObjectBlueprint _root;

    internal Template(AuthoredDocument document)
    {
        _document = document;
        _root = ObjectBlueprint.OfInstance(document);
    }

    /// <inheritdoc cref="ObjectBlueprint.Parts"/>
    internal int Parts => _root.Parts;

    /// <inheritdoc cref="ObjectBlueprint.Depth"/>
    internal int Depth => _root.Depth;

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
