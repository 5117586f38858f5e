using System.Numerics;

namespace KivEngine;

/// <summary>One step of a press, drag or release, in screen pixels from the bottom left.</summary>
/// <param name="Delta">The way since this press's previous event; for the first of a drag, since the press.</param>
/// <param name="Hit">The frontmost object under the pointer, or null.</param>
public sealed record PointerEvent(Vector2 Position, Vector2 Delta, SceneObject? Hit)
{
    /// <summary>Calls the press handlers of exactly that object; the event does not travel on to its parents.</summary>
    public void SendPress(SceneObject? target) => Send<IPressHandler>(target, handler => handler.OnPointerDown(this));

    /// <summary>Calls the release handlers of exactly that object.</summary>
    public void SendRelease(SceneObject? target) => Send<IReleaseHandler>(target, handler => handler.OnPointerUp(this));

    /// <summary>Calls the click handlers of exactly that object.</summary>
    public void SendClick(SceneObject? target) => Send<IClickHandler>(target, handler => handler.OnPointerClick(this));

    internal static void Send<THandler>(SceneObject? target, Action<THandler> call)
    {
        foreach (Component component in target?.Components.ToArray() ?? [])
        {
            if (component.IsActiveAndEnabled && component is THandler handler)
            {
                EngineLog.Guard(handler, call);
            }
        }
    }
}
