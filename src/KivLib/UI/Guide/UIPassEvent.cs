using KivEngine;

namespace KivLib;

/// <summary>On the tutorial's mask, lets taps through to one object and swallows all others.</summary>
public class UIPassEvent : Component, IPressHandler, IReleaseHandler, IClickHandler
{
    // A kind that is not listed keeps the settings of the step before it.
    private static readonly Dictionary<GuiderType, (bool Pass, bool SpecialAction)> _settings = new()
    {
        [GuiderType.DIALOG] = (false, false),
        [GuiderType.CLICK_PERMIEAT] = (true, false),
        [GuiderType.CLICK_SPECIAL] = (true, true),
        [GuiderType.MODULE_GUIDER] = (false, false),
        [GuiderType.SPE_SOFT_GUIDER] = (false, false),
        [GuiderType.MODULE_CLICK_PERMIEAT] = (true, false),
    };

    private Action? _onClick;
    private SceneObject? _uniquePassObj;
    private bool _enablePass;
    private bool _enableSpecialAction;
    private bool _isDown;

    // The object that a passed press went to, whose release is due, with the press. It outlives the step, because
    // the callback of the press may set up the next one, and an object left pressed would never be clicked again.
    private (SceneObject Pressed, PointerEvent Press)? _downPressed;

    /// <summary>Sets the mask up for one tutorial step. A release still due goes to the object that was pressed.</summary>
    /// <param name="onClick">Runs before each passing event; in a special step, instead of a press or click.</param>
    /// <param name="isDown">Lets presses and releases pass as well, so one tap runs the callback three times.</param>
    public void SetPassType(GuiderType gType, SceneObject? passObj, Action? onClick, bool isDown)
    {
        (_onClick, _uniquePassObj, _isDown) = (onClick, passObj, isDown);
        (_enablePass, _enableSpecialAction) = _settings.GetValueOrDefault(gType, (_enablePass, _enableSpecialAction));
    }

    public void OnPointerClick(PointerEvent eventData)
    {
        if (_enablePass)
        {
            Pass(eventData, eventData.SendClick, isPress: false);
        }
    }

    public void OnPointerDown(PointerEvent eventData)
    {
        EngineLog.Log("OnPointerDown");
        if (_enablePass && _isDown)
        {
            Pass(eventData, eventData.SendPress, isPress: true);
        }
    }

    public void OnPointerUp(PointerEvent eventData)
    {
        EngineLog.Log("OnPointerUp");
        if (_downPressed is not { Pressed: var pressed })
        {
            return;
        }

        // Cleared first, because the callback may set up the next step. A step that has moved on to another object,
        // or passes no releases, does not take this one as its own: the object is released, and its callback not run.
        // One that has gone since its press hears nothing, so its step is not run for it either.
        _downPressed = null;
        if (!pressed.IsActiveInHierarchy)
        {
            return;
        }

        if (_enablePass && _isDown && pressed == _uniquePassObj)
        {
            _onClick?.Invoke();
        }

        eventData.SendRelease(pressed);
    }

    // A release does not reach a hidden mask, and the object that it was due for would stay held until its next
    // press: it is released now, where the press was, without the step's callback, whose step the hiding ended.
    protected override void OnDisable() => ReleaseDue();

    private void ReleaseDue()
    {
        if (_downPressed is { } due)
        {
            _downPressed = null;
            due.Press.SendRelease(due.Pressed);
        }
    }

    private void Pass(PointerEvent eventData, Action<SceneObject> deliver, bool isPress)
    {
        SceneObject? behind = Pointer.Raycast(eventData.Position).Find(hit => hit != eventData.Hit);
        if (behind is null || behind != _uniquePassObj)
        {
            return;
        }

        // Decided first, because the callback often sets up the next step. A click comes after its release, so it
        // makes none due.
        bool isReplaced = _enableSpecialAction && _onClick is not null;
        _onClick?.Invoke();
        if (!isReplaced)
        {
            deliver(behind);
        }

        // Made due only once the press has been delivered, so that a mask hidden meanwhile, by the callback or by
        // the object itself, releases the object after its press and not before.
        if (isPress)
        {
            _downPressed = (behind, eventData);
            if (!IsActiveAndEnabled)
            {
                ReleaseDue();
            }
        }
    }
}
