using KivEngine;

namespace KivLib;

/// <summary>On a screen's root, gives the screen its place in the stack and moves its nested parts along.</summary>
public class UIDepth : Component
{
    /// <summary>The highest order of any canvas or sorting group in the screen, and at least 0.</summary>
    public int MaxSortingOrder =>
        Owner.FindAll<SortingScope>(includeInactive: true).Select(scope => scope.SortingOrder).Append(0).Max();

    public void SetDepth(int sortingOrder)
    {
        Canvas? canvas = Owner.Get<Canvas>();
        if (canvas is null)
        {
            canvas = Owner.Add<Canvas>();
            Owner.GetOrAdd<Raycaster>();
        }

        (canvas.OverridesSorting, canvas.SortingLayer, canvas.SortingOrder) = (true, Layers.UI, sortingOrder);
        UpdateChildCanvas(sortingOrder);
    }

    /// <summary>Sets every nested part, active or not, to the offset plus its own order.</summary>
    public void UpdateChildCanvas(int offset)
    {
        foreach (UINestedCanvas nested in Owner.FindAll<UINestedCanvas>(includeInactive: true))
        {
            nested.UpdateSortingOrder(offset);
        }

        foreach (UISortingGroup group in Owner.FindAll<UISortingGroup>(includeInactive: true))
        {
            group.UpdateSortingOrder(offset);
        }
    }
}
