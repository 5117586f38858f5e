using KivEngine;

namespace KivLib;

/// <summary>Reports the drags that start on its object.</summary>
public class UIDragListener : Component, IDragHandler
{
    public UIEventListener.BasePointerDelegate? OnDragDelegate;

    /// <summary>The object's listener, which is added if it has none.</summary>
    public static UIDragListener Get(SceneObject go) => go.GetOrAdd<UIDragListener>();

    public void OnDrag(PointerEvent eventData) => OnDragDelegate?.Invoke(Owner, eventData);
}
