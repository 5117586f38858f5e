using KivEngine;

namespace KivLib;

/// <summary>Marks a sorting group inside a screen that keeps its order relative to the screen.</summary>
public class UISortingGroup : Component
{
    [Authored]
    public int OriginalSortingOrder;

    private SortingGroup? _sortingGroup;

    private SortingGroup Group => _sortingGroup ??= Owner.GetOrAdd<SortingGroup>();

    public void UpdateSortingOrder(int offset) => Group.SortingOrder = offset + OriginalSortingOrder;

    /// <summary>Sets the order, and remembers it as the group's own.</summary>
    public void SetOriginSortingOrder(int order) => Group.SortingOrder = OriginalSortingOrder = order;
}
