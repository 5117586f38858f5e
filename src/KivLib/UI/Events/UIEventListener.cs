using KivEngine;

namespace KivLib;

/// <summary>Makes any UI object clickable from code.</summary>
public class UIEventListener : Component, IPressHandler, IReleaseHandler, IClickHandler
{
    public delegate void BasePointerDelegate(SceneObject go, PointerEvent eventData);

    /// <summary>The game's click sound: called after every click that a listener has handled.</summary>
    public static BasePointerDelegate? SharedClickSoundDelegate;

    public BasePointerDelegate? OnClick;
    public BasePointerDelegate? OnDown;
    public BasePointerDelegate? OnUp;

    /// <summary>Never called; drags are <see cref="UIDragListener"/>'s.</summary>
    public BasePointerDelegate? OnDragDelegate;

    /// <summary>The object's listener, which is added if it has none.</summary>
    public static UIEventListener Get(SceneObject go) => go.GetOrAdd<UIEventListener>();

    public void OnPointerDown(PointerEvent eventData) => OnDown?.Invoke(Owner, eventData);

    public void OnPointerUp(PointerEvent eventData) => OnUp?.Invoke(Owner, eventData);

    public void OnPointerClick(PointerEvent eventData)
    {
        if (OnClick is not null)
        {
            OnClick(Owner, eventData);
            SharedClickSoundDelegate?.Invoke(Owner, eventData);
        }
    }
}
