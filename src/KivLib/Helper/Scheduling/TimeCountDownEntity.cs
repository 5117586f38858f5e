using KivEngine;

namespace KivLib;

/// <summary>
/// Counts seconds down by the frame time. Its callbacks receive the value's total in hours, in minutes and in seconds,
/// each cut toward zero: 1, 62 and 3725 for 3725.5 seconds.
/// </summary>
public sealed class TimeCountDownEntity
{
    private float _value;
    private Action? _onFinished;
    private Action<int, int, int>? _onSecond;
    private Action<int, int, int>? _onMinute;
    private Action<int, int, int>? _onHour;

    // Set while a step runs, so that a callback that updates the countdowns again cannot step this one inside it.
    private bool _isStepping;

    public bool IsActive { get; private set; }

    private (int Hours, int Minutes, int Seconds) WholeUnits => ((int)_value / 3600, (int)_value / 60, (int)_value);

    public void Start() => IsActive = true;

    public void Stop() => IsActive = false;

    /// <summary>Sets the seconds that are left.</summary>
    public void SetValue(float value) => _value = value;

    public float GetValue() => _value;

    /// <summary>Sets what runs at zero, before the countdown stops. Without it the count goes on below zero.</summary>
    public void SetOnFinished(Action? action) => _onFinished = action;

    public void SetOnSecond(Action<int, int, int>? action) => _onSecond = action;

    public void SetOnMinute(Action<int, int, int>? action) => _onMinute = action;

    public void SetOnHour(Action<int, int, int>? action) => _onHour = action;

    /// <summary>Stops the countdown and clears its value and its callbacks.</summary>
    public void Reset()
    {
        _value = 0;
        _onFinished = null;
        _onSecond = _onMinute = _onHour = null;
        Stop();
    }

    /// <summary>
    /// Takes a frame's time off, then reports the end and each changed unit, the smallest first. Called from one of
    /// this countdown's own callbacks, it does nothing.
    /// </summary>
    public void Update()
    {
        if (!IsActive || _isStepping)
        {
            return;
        }

        _isStepping = true;
        try
        {
            Step();
        }
        finally
        {
            _isStepping = false;
        }
    }

    private void Step()
    {
        (int lastHour, int lastMinute, int lastSecond) = WholeUnits;
        _value -= FrameClock.DeltaTime;
        if (_value <= 0 && _onFinished is not null)
        {
            _onFinished();
            Stop();
        }

        (int nowHour, int nowMinute, int nowSecond) = WholeUnits;
        if (nowSecond != lastSecond)
        {
            _onSecond?.Invoke(nowHour, nowMinute, nowSecond);
        }

        if (nowMinute != lastMinute)
        {
            _onMinute?.Invoke(nowHour, nowMinute, nowSecond);
        }

        if (nowHour != lastHour)
        {
            _onHour?.Invoke(nowHour, nowMinute, nowSecond);
        }
    }
}
