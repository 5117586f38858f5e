using System.Numerics;
using KivEngine;

namespace KivLib;

/// <summary>One authored tween of its UI element.</summary>
public class UITweenAnimation : Component
{
    /// <summary>The easing and the default duration.</summary>
    [Authored]
    public UIAnimationCurveObject? Curve;

    [Authored]
    public UITweenType TweenType;

    [Authored]
    public Vector2 From;

    [Authored]
    public Vector2 To;

    [Authored]
    public float Delay;

    /// <summary>The number by which a <see cref="UITweenAnimationController"/> plays it.</summary>
    [Authored]
    public int Group;

    /// <summary>The duration in seconds; 0 stands for the curve asset's.</summary>
    [Authored]
    public float ReplaceTime;

    /// <summary>Whether the tween started last has finished.</summary>
    public bool IsComplete;

    private UIRect? _rect;

    private UIRect Rect => _rect ??= Owner.GetOrAdd<UIRect>();

    /// <summary>Puts the element at its start value and, after the delay, moves it to the other.</summary>
    public void StartTween(bool reverse, Action? onComplete)
    {
        IsComplete = false;
        Action<Vector3>? apply = TweenType switch
        {
            UITweenType.AnchoredPosition => value => Rect.AnchoredPosition = value.AsVector2(),
            UITweenType.Scale => value => Transform.LocalScale = value with { Z = 1 },
            UITweenType.Size => value => Rect.SizeDelta = value.AsVector2(),
            _ => null,
        };
        if (apply is null)
        {
            return;
        }

        var start = new Vector3(reverse ? To : From, 0);
        var end = new Vector3(reverse ? From : To, 0);
        apply(start);
        new Tween(this, start, end, ReplaceTime != 0 ? ReplaceTime : Curve?.Time ?? 0, apply)
        {
            Delay = Delay,
            Ease = Curve?.AnimationCurve,
            Completed = () =>
            {
                IsComplete = true;
                onComplete?.Invoke();
            },
        }.Start();
    }

    /// <summary>Sets the anchored position to the start value, whatever the tween animates.</summary>
    public void ResetPosition(bool reverse) => Rect.AnchoredPosition = reverse ? To : From;
}
