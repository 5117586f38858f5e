using System.Reflection;

namespace KivEngine;

/// <summary>A named node of the scene: a transform, components and children.</summary>
public sealed class SceneObject
{
    /// <summary>How many objects deep a tree may go, its root counted as one.</summary>
    /// <remarks>
    /// The engine walks a tree by recursion. An instance of a template goes at most <see cref="Template.DeepestObject"/>
    /// deep, and this leaves room for a few of them stacked below the screens of a game.
    /// </remarks>
    public const int DeepestObject = 1_000;

    // The lists from which destroyed objects are still to be taken, while many are destroyed together.
    private static readonly HashSet<List<SceneObject>> _toSweep = [];
    private static int _sweepsHeld;

    private readonly List<Component> _components = [];
    private readonly List<SceneObject> _children = [];
    private bool _isActive;

    // Destroyed, and left in its list only until the list is next read or the work that destroyed it is done.
    private bool _hasGone;

    public SceneObject(string name, SceneObject? parent = null, bool active = true)
    {
        ObjectDisposedException.ThrowIf(parent is { IsDestroyed: true }, typeof(SceneObject));
        if (parent is not null && parent.DepthFromRoot >= DeepestObject)
        {
            throw new InvalidOperationException($"\"{name}\" would stand more than {DeepestObject} objects deep.");
        }

        Name = name;
        Transform = new Transform(this);
        _isActive = active;
        Parent = parent;
        Siblings.Add(this);
    }

    public string Name { get; set; }

    /// <summary>A number from <see cref="Layers"/>.</summary>
    public int Layer { get; set; }

    /// <summary>Marks a tool's object, which outlives scene loads and is not found by name.</summary>
    public bool IsHidden { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => Swept(_children);

    public IReadOnlyList<Component> Components => _components;

    /// <summary>True from the moment at which its destruction begins.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own switch; see <see cref="IsActiveInHierarchy"/> for its effect.</summary>
    public bool IsActive
    {
        get => _isActive;
        set
        {
            if (_isActive != value)
            {
                _isActive = value;
                RefreshSubtree();
            }
        }
    }

    public bool IsActiveInHierarchy => _isActive && !IsDestroyed && (Parent?.IsActiveInHierarchy ?? true);

    internal bool SurvivesSceneLoads { get; private set; }

    /// <summary>How many objects deep this one stands: a root is one deep.</summary>
    internal int DepthFromRoot
    {
        get
        {
            int depth = 1;
            for (SceneObject? above = Parent; above is not null; above = above.Parent)
            {
                depth++;
            }

            return depth;
        }
    }

    private List<SceneObject> Siblings => Parent?._children ?? Scene.RootList;

    /// <summary>Makes this the last child of the parent, or with null a root. Its local placement is kept.</summary>
    public void SetParent(SceneObject? parent)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed || parent is { IsDestroyed: true }, this);
        for (SceneObject? above = parent; above is not null; above = above.Parent)
        {
            if (above == this)
            {
                throw new ArgumentException($"\"{Name}\" cannot become its own descendant.", nameof(parent));
            }
        }

        if ((parent?.DepthFromRoot ?? 0) + Height() > DeepestObject)
        {
            throw new InvalidOperationException($"\"{Name}\" would take its tree more than {DeepestObject} objects deep.");
        }

        RemoveFromSiblings();
        Parent = parent;
        Siblings.Add(this);
        RefreshSubtree();
    }

    /// <summary>Lets the whole tree that this object belongs to outlive scene loads.</summary>
    public void KeepAcrossScenes()
    {
        SurvivesSceneLoads = true;
        Parent?.KeepAcrossScenes();
    }

    /// <summary>Adds a component. On an active object it has woken by the time this returns.</summary>
    public T Add<T>()
        where T : Component => (T)Add(typeof(T));

    public T GetOrAdd<T>()
        where T : Component => Get<T>() ?? Add<T>();

    /// <summary>The first component of a class or interface, or null.</summary>
    public T? Get<T>()
        where T : class
    {
        foreach (Component component in _components)
        {
            if (component is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The nearest such component on this object or above it, or null.</summary>
    public T? FindAbove<T>()
        where T : class
    {
        for (SceneObject? found = this; found is not null; found = found.Parent)
        {
            if (found.Get<T>() is { } match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Every such component on this object and below it, parents before their children.</summary>
    public T[] FindAll<T>(bool includeInactive = false)
        where T : class =>
        [.. Subtree(includeInactive).SelectMany(found => found._components).OfType<T>()];

    /// <summary>The child with a name, active or not, or the descendant at a path of names joined by "/".</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? found = this;
        foreach (string name in path.Split('/'))
        {
            found = found is null ? null : Swept(found._children).Find(child => child.Name == name);
        }

        return found;
    }

    /// <summary>Calls, at once, the method of that name on each of this object's components that has one.</summary>
    public void SendMessage(string method, string? text = null) => Messages.Send(this, method, text);

    /// <summary>Destroys the object and all below it at the end of the frame.</summary>
    public void Destroy() => Lifecycle.DestroyLater(DestroyNow);

    public void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // The whole subtree is disabled before any of it is taken apart.
        IsDestroyed = true;
        RefreshSubtree();
        TakeApart();
        RemoveFromSiblings();
    }

    public override string ToString() => Name;

    /// <summary>
    /// Destroys this inactive object and puts its children in its place as roots, all of them before the first wakes,
    /// so that each finds the others as it does. They wake in their order.
    /// </summary>
    internal void ReplaceWithChildren()
    {
        SceneObject[] children = [.. _children];
        _children.Clear();
        DestroyNow();
        foreach (SceneObject child in children)
        {
            child.Parent = null;
            Scene.RootList.Add(child);
        }

        foreach (SceneObject child in children)
        {
            child.RefreshSubtree();
        }
    }

    /// <summary>
    /// Runs work that may destroy many objects, and takes the destroyed out of their lists once it is done, rather
    /// than each of them out of a long list on its own. Whoever reads a list meanwhile finds it as it would be.
    /// </summary>
    internal static void DestroyingMany(Action work)
    {
        _sweepsHeld++;
        try
        {
            work();
        }
        finally
        {
            if (--_sweepsHeld == 0)
            {
                foreach (List<SceneObject> list in _toSweep)
                {
                    list.RemoveAll(static found => found._hasGone);
                }

                _toSweep.Clear();
            }
        }
    }

    /// <summary>The list, with any destroyed objects that it still held taken out.</summary>
    internal static List<SceneObject> Swept(List<SceneObject> list)
    {
        if (_toSweep.Count > 0 && _toSweep.Remove(list))
        {
            list.RemoveAll(static found => found._hasGone);
        }

        return list;
    }

    internal Component Add(Type type)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        const BindingFlags AnyConstructor = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var component = (Component)Activator.CreateInstance(
            type, AnyConstructor | BindingFlags.DoNotWrapExceptions, binder: null, args: null, culture: null)!;
        _components.Add(component);
        component.AttachTo(this);
        component.Refresh();
        return component;
    }

    internal void Detach(Component component) => _components.Remove(component);

    internal IEnumerable<SceneObject> Subtree(bool includeInactive) => Swept(_children)
        .Where(child => includeInactive || child._isActive)
        .SelectMany(child => child.Subtree(includeInactive))
        .Prepend(this);

    // Works on copies, because the callbacks may add, move and destroy both components and children.
    private void RefreshSubtree()
    {
        foreach (Component component in _components.ToArray())
        {
            component.Refresh();
        }

        foreach (SceneObject child in Swept(_children).ToArray())
        {
            child.RefreshSubtree();
        }
    }

    // Once its subtree has been refreshed as a whole: all below it is out of use from then on, and so is anything
    // that a callback moves in or adds, since each of those refreshes itself.
    private void TakeApart()
    {
        foreach (Component component in _components.ToArray())
        {
            component.DestroyNow();
        }

        // A callback of one child may move a later one to safety, or destroy it.
        foreach (SceneObject child in _children.ToArray())
        {
            if (child.Parent == this && !child.IsDestroyed)
            {
                child.IsDestroyed = true;
                child.TakeApart();
                child._hasGone = true;
                _toSweep.Add(_children);
            }
        }

        // It goes anyway, so its list is let go of at once, rather than each child taking itself out of it.
        _toSweep.Remove(_children);
        _children.Clear();
    }

    private void RemoveFromSiblings()
    {
        List<SceneObject> siblings = Siblings;
        if (_sweepsHeld > 0 && IsDestroyed)
        {
            _hasGone = true;
            _toSweep.Add(siblings);
            return;
        }

        // From the end, where a list that is emptied last to first finds each at once.
        int at = siblings.LastIndexOf(this);
        if (at >= 0)
        {
            siblings.RemoveAt(at);
        }
    }

    // How many objects deep the subtree goes, this one counted as one; walked with a stack of its own.
    private int Height()
    {
        int height = 0;
        var pending = new Stack<(SceneObject Found, int Depth)>();
        pending.Push((this, 1));
        while (pending.TryPop(out (SceneObject Found, int Depth) next))
        {
            height = Math.Max(height, next.Depth);
            foreach (SceneObject child in Swept(next.Found._children))
            {
                pending.Push((child, next.Depth + 1));
            }
        }

        return height;
    }
}
