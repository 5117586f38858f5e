/*
 * Drains the host's queued pointer input and turns it into handler calls on scene objects. A press
 * hit-tests the screen and picks two targets, one for taps and one for drags, which stay fixed
 * until the release wherever the pointer goes. Moves reach only the drag target, once the pointer
 * is far enough from the press; the release then ends the drag or, if there was none, may count as
 * a click. Each event also moves the shared reported point, from which the next delta is measured.
 */
using System.Numerics;

namespace KivEngine;

/// <summary>Turns the host's pointer input into presses, drags, releases and clicks on the objects under it.</summary>
public static class Pointer
{
    // In UI units: a finger wobbles this much in a tap.
    private const float DragThreshold = 10;

    private static readonly DrawOrder _order = new();
    private static SceneObject? _tapped;
    private static SceneObject? _dragged;

    // In UI units, which a change of the window's size leaves where the finger is.
    private static Vector2 _reportedPoint;
    private static bool _isDragging;

    /// <summary>The objects whose graphics can be hit at a point of the screen, from front to back.</summary>
    public static List<SceneObject> Raycast(Vector2 position)
    {
        List<SceneObject> hits = [];
        foreach (DrawOrder.Item item in _order.Collect())
        {
            if (item.Drawable is Graphic { IsRaycastTarget: true } graphic
                && item.Canvas?.Owner.Get<Raycaster>() is { Enabled: true }
                && item.Clip.Contains(position)
                && graphic.Rect.LocalRect.Contains(graphic.Rect.ScreenToLocal(position)))
            {
                // Later items are drawn over earlier ones, so inserting at the head leaves the
                // frontmost first.
                hits.Insert(0, graphic.Owner);
            }
        }

        return hits;
    }

    internal static void Deliver()
    {
        while (Engine.Host.TryReadPointer(out PointerInput input))
        {
            switch (input.What)
            {
                case PointerInput.Kind.Press:
                    Press(input.Position);
                    break;
                // Ignored moves leave the reported point at the press, so distance adds up: after
                // 6 UI units and 6 more the same way, the second move starts the drag with a delta
                // covering all 12.
                case PointerInput.Kind.Move when _dragged is not null && (_isDragging || HasLeftPress(input.Position)):
                    Drag(input.Position);
                    break;
                case PointerInput.Kind.Release:
                    Release(input.Position);
                    break;
            }
        }
    }

    /// <summary>
    /// With no targets left, moves are ignored and a release calls no handler until the next press.
    /// </summary>
    internal static void Clear() => (_tapped, _dragged, _isDragging) = (null, null, false);

    private static bool HasLeftPress(Vector2 position) =>
        Vector2.Distance(Screen.PixelToUI(position), _reportedPoint) >= DragThreshold;

    private static void Press(Vector2 position)
    {
        // Set before the event is made, so that its delta does not reach back to the previous
        // press.
        _reportedPoint = Screen.PixelToUI(position);
        PointerEvent press = EventAt(position);
        (_tapped, _dragged, _isDragging) = (Nearest<ITapHandler>(press.Hit), Nearest<IDragHandler>(press.Hit), false);
        press.SendPress(_tapped);
    }

    private static void Drag(Vector2 position)
    {
        PointerEvent drag = EventAt(position);
        if (!_isDragging)
        {
            _isDragging = true;
            PointerEvent.Send<IDragHandler>(_dragged, handler => handler.OnBeginDrag(drag));
        }

        PointerEvent.Send<IDragHandler>(_dragged, handler => handler.OnDrag(drag));
    }

    private static void Release(Vector2 position)
    {
        PointerEvent release = EventAt(position);
        release.SendRelease(_tapped);
        // The tap target gets its release even after a drag, but a click only without one, and
        // only if the search from the release point finds the same target.
        if (_isDragging)
        {
            PointerEvent.Send<IDragHandler>(_dragged, handler => handler.OnEndDrag(release));
        }
        else if (Nearest<ITapHandler>(release.Hit) == _tapped)
        {
            release.SendClick(_tapped);
        }

        Clear();
    }

    private static PointerEvent EventAt(Vector2 position)
    {
        // Both ends in the screen as it is now.
        Vector2 delta = position - Vector2.Transform(_reportedPoint, Screen.UIToPixels);
        _reportedPoint = Screen.PixelToUI(position);
        return new PointerEvent(position, delta, Raycast(position).FirstOrDefault());
    }

    /// <summary>
    /// Disabled handlers are passed over, and a search that runs past the root gives null, for
    /// which nothing is called.
    /// </summary>
    private static SceneObject? Nearest<THandler>(SceneObject? from) =>
        from is null || from.Components.Any(component => component.IsActiveAndEnabled && component is THandler)
            ? from
            : Nearest<THandler>(from.Parent);
}
