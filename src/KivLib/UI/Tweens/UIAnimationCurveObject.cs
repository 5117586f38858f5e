using KivEngine;

namespace KivLib;

/// <summary>An easing curve with a default duration, shared by the tweens of many screens.</summary>
public class UIAnimationCurveObject : DataAsset
{
    [Authored]
    private Curve? _animationCurve = null;

    [Authored]
    private float _time = 0;

    public Curve? AnimationCurve => _animationCurve;

    /// <summary>In seconds.</summary>
    public float Time => _time;
}
