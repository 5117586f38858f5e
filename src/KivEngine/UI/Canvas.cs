namespace KivEngine;

/// <summary>The top of a tree of graphics. A canvas with no other above it covers the screen, in UI units.</summary>
public sealed class Canvas : SortingScope
{
    /// <summary>Lets a nested canvas sort by its own layer and order instead of by its place in the tree.</summary>
    [Authored]
    public bool OverridesSorting { get; set; }

    public UIRect Rect { get; private set; } = null!;

    internal bool IsRoot => Owner.Parent?.FindAbove<Canvas>() is null;

    internal override bool Sorts => OverridesSorting || IsRoot;

    private protected override void OnAttach() => Rect = Owner.GetOrAdd<UIRect>();
}
