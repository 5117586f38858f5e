using KivEngine;

namespace KivLib;

/// <summary>Several curves with a duration and a ratio, whose meaning is the screen's that uses them.</summary>
public class UICompositeAnimationCurveObject : DataAsset
{
    [Authored]
    public string m_Description = "";

    [Authored]
    public string[] m_CurveDescriptions = [];

    [Authored]
    private Curve[] m_AnimationCurves = [];

    [Authored]
    private float m_Duration = 0;

    [Authored]
    private float m_Ratio = 0;

    public int Count => m_AnimationCurves.Length;

    public float Duration => m_Duration;

    public float Ratio => m_Ratio;

    /// <summary>The curve at an index, or null where there is none.</summary>
    public Curve? this[int index] => m_AnimationCurves.ElementAtOrDefault(index);
}
