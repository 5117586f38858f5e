using KivEngine;

namespace KivLib;

/// <summary>Passes its object's drags on, so that a control inside one scroll view can drag an outer one.</summary>
public class GDragEventDispatcher : Component, IDragHandler
{
    [Authored]
    public ScrollView? anotherScrollRect;

    private Image? thisRaycast;

    // The last event of a drag that has begun and not yet ended here.
    private PointerEvent? _dragging;

    // A drag that was ended here on disable goes on for the pointer, which knows nothing of that. The rest of it is
    // not passed on: the other view has let go of it and is gliding, and its end is no longer this object's to mark.
    private bool _isLetGo;

    public void OnBeginDrag(PointerEvent eventData)
    {
        (_dragging, _isLetGo) = (eventData, false);
        anotherScrollRect?.OnBeginDrag(eventData);
        thisRaycast?.IsRaycastTarget = false;
    }

    public void OnDrag(PointerEvent eventData)
    {
        if (!_isLetGo)
        {
            _dragging = eventData;
            anotherScrollRect?.OnDrag(eventData);
        }
    }

    public void OnEndDrag(PointerEvent eventData)
    {
        if (_isLetGo)
        {
            _isLetGo = false;
            return;
        }

        _dragging = null;
        anotherScrollRect?.OnEndDrag(eventData);
        thisRaycast?.IsRaycastTarget = true;
    }

    protected override void OnStart() => thisRaycast = anotherScrollRect is null ? null : Owner.Get<Image>();

    // The end of the drag does not reach a hidden object, so it is ended here, or the control would never again
    // take the pointer and the other view would go on waiting for the finger.
    protected override void OnDisable()
    {
        if (_dragging is { } last)
        {
            OnEndDrag(last);
            _isLetGo = true;
        }
    }
}
