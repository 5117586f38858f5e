namespace KivLib;

/// <summary>A node with ordered children: the shape that behaviours and preconditions have in common.</summary>
/// <param name="maxChildCount">How many children to make room for, or -1 if that is unknown. It is no limit.</param>
public class KivTreeNode(int maxChildCount)
{
    protected const int Unbounded = -1;

    private readonly List<KivTreeNode> _children = new(Math.Max(maxChildCount, 0));
    private KivTreeNode? _parent;

    /// <summary>Appends a child, which other nodes may have too, and returns this node.</summary>
    public KivTreeNode AddChild(KivTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        _children.Add(node);
        node.SetParent(this);
        return this;
    }

    public void SetParent(KivTreeNode? node) => _parent = node;

    /// <summary>The node that this one was last added to.</summary>
    public KivTreeNode? GetParent() => _parent;

    public int GetChildCount() => _children.Count;

    /// <summary>Whether there is a child at that index.</summary>
    public bool IsIndexValid(int index) => index >= 0 && index < _children.Count;

    public T GetChild<T>(int index)
        where T : KivTreeNode => (T)_children[index];

    /// <summary>The child, or null if the index is out of range. A child of another type still throws.</summary>
    public T? TryGetChild<T>(int index)
        where T : KivTreeNode => IsIndexValid(index) ? GetChild<T>(index) : null;
}
