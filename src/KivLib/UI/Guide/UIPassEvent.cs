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
    private bool _downPressed;

    /// <summary>Sets the mask up for one tutorial step, with no press pending.</summary>
    /// <param name="onClick">Runs before each passing event; in a special step, instead of a press or click.</param>
    /// <param name="isDown">Lets presses and releases pass as well, so one tap runs the callback three times.</param>
    public void SetPassType(GuiderType gType, SceneObject? passObj, Action? onClick, bool isDown)
    {
        (_onClick, _uniquePassObj, _isDown, _downPressed) = (onClick, passObj, isDown, false);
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
        if (_enablePass && _isDown && _downPressed)
        {
            // Taken first, because the callback may set up the next step with another object.
            (SceneObject? pressed, _downPressed) = (_uniquePassObj, false);
            _onClick?.Invoke();
            eventData.SendRelease(pressed);
        }
    }

    // A release does not reach a hidden mask, so the press that it was due for is given up.
    protected override void OnDisable() => _downPressed = false;

    private void Pass(PointerEvent eventData, Action<SceneObject> deliver, bool isPress)
    {
        SceneObject? behind = Pointer.Raycast(eventData.Position).Find(hit => hit != eventData.Hit);
        if (behind is null || behind != _uniquePassObj)
        {
            return;
        }

        // Decided first, because the callback often sets up the next step or hides the mask, and either gives up
        // the release that this press makes due. A click comes after its release, so it makes none due.
        bool isReplaced = _enableSpecialAction && _onClick is not null;
        _downPressed |= isPress;
        _onClick?.Invoke();
        if (!isReplaced)
        {
            deliver(behind);
        }
    }
}
