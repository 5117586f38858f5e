using KivEngine;

namespace KivLib;

/// <summary>Marks a canvas inside a screen that keeps its order relative to the screen.</summary>
public class UINestedCanvas : Component
{
    [Authored]
    public int OriginalSortingOrder;

    private Canvas? _canvas;

    public void UpdateSortingOrder(int offset)
    {
        _canvas ??= Owner.Get<Canvas>();
        _canvas?.SortingOrder = offset + OriginalSortingOrder;
    }
}
