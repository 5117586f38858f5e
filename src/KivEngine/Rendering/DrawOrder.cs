/*
 * Walks the active scene tree depth first and lists each enabled drawable with the canvas, clip,
 * layer and order it inherits, then sorts the list. The context is a struct passed by value, so
 * what one object changes reaches its descendants but not its siblings. The returned span is a
 * view of the one list, so the next Collect overwrites it.
 */
using System.Runtime.InteropServices;

namespace KivEngine;

/// <summary>Everything that is drawn, from back to front. Drawing and raycasts both go by it, so they agree.</summary>
internal sealed class DrawOrder
{
    private readonly List<Item> _items = [];

    public ReadOnlySpan<Item> Collect()
    {
        _items.Clear();
        Visit(Scene.Roots, new Item(null!, null, Screen.Bounds, 0, 0, 0));
        Span<Item> items = CollectionsMarshal.AsSpan(_items);
        items.Sort();
        return items;
    }

    private void Visit(IReadOnlyList<SceneObject> objects, Item inherited)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].IsActive && objects[i].Get<Canvas>() is not { Enabled: false })
            {
                Visit(objects[i], inherited);
            }
        }
    }

    private void Visit(SceneObject visited, Item context)
    {
        IReadOnlyList<Component> components = visited.Components;
        context = context with { Canvas = visited.Get<Canvas>() ?? context.Canvas };
        if (visited.Get<SortingScope>() is { IsActiveAndEnabled: true, Sorts: true } scope)
        {
            context = context with { Layer = Layers.NumberOf(scope.SortingLayer), Order = scope.SortingOrder };
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Drawable { IsActiveAndEnabled: true } drawable
                && (drawable is not Graphic || context.Canvas is not null))
            {
                // The sequence is the place in the walk. It breaks ties in an unstable sort, so at
                // equal layer and order a parent lies behind its children.
                _items.Add(context with { Drawable = drawable, Sequence = _items.Count });
            }
        }

        // The clip narrows only after the object's own drawables are listed, so a scroll view cuts
        // its descendants and not itself.
        if (visited.Get<ScrollView>() is { IsActiveAndEnabled: true } view)
        {
            context = context with { Clip = context.Clip.Intersect(view.Rect.ScreenRect) };
        }

        Visit(visited.Children, context);
    }

    public readonly record struct Item(Drawable Drawable, Canvas? Canvas, Rect Clip, int Layer, int Order, int Sequence)
        : IComparable<Item>
    {
        public int CompareTo(Item other) =>
            (Layer, Order, Sequence).CompareTo((other.Layer, other.Order, other.Sequence));
    }
}
