using KivEngine;

namespace KivLib;

/// <summary>Passes its object's drags on, so that a control inside one scroll view can drag an outer one.</summary>
public class GDragEventDispatcher : Component, IDragHandler
{
    [Authored]
    public ScrollView? anotherScrollRect;

    private Image? thisRaycast;

    public void OnBeginDrag(PointerEvent eventData)
    {
        anotherScrollRect?.OnBeginDrag(eventData);
        thisRaycast?.IsRaycastTarget = false;
    }

    public void OnDrag(PointerEvent eventData) => anotherScrollRect?.OnDrag(eventData);

    public void OnEndDrag(PointerEvent eventData)
    {
        anotherScrollRect?.OnEndDrag(eventData);
        thisRaycast?.IsRaycastTarget = true;
    }

    protected override void OnStart() => thisRaycast = anotherScrollRect is null ? null : Owner.Get<Image>();
}
