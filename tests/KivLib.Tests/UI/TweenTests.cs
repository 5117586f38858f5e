/*
 * Runs tweens singly and in groups through the controller, in frames of known length so that each
 * expected value can be worked out. The constructor registers the curve assets first, because
 * AddTween loads one of them by name. The tweens go from 0 to 100 over a curve of two seconds, so
 * a value is also the percentage of the way. Callbacks write into one list, which shows whether
 * they came, how often and in what order.
 */
using System.Numerics;
using KivEngine;
using KivTesting;

namespace KivLib.Tests;

public sealed class TweenTests : UITest
{
    private readonly UITweenAnimationController _controller;
    private readonly List<string> _finished = [];

    public TweenTests()
    {
        // A quarter of the way at half the time.
        AddBuiltIn("Ease.asset", """
            {"type": "KivLib.UIAnimationCurveObject", "_time": 2,
             "_animationCurve": {"Keys": [[0, 0], [0.5, 0.25], [1, 1]]}}
            """);
        AddBuiltIn(
            "Curves.asset",
            """{"type": "KivLib.UICompositeAnimationCurveObject", "m_AnimationCurves": [{"Keys": []}]}""");
        _controller = Root.Add<UITweenAnimationController>();
    }

    /// <summary>
    /// The first second is the delay. One more second is half of the curve's 2, where the curve
    /// gives 0.25: 25 forwards, 75 in reverse. A ReplaceTime of 0.5 makes 0.25 seconds the half.
    /// Nine seconds overshoot, and the value stops at 100 with the tween complete and one callback.
    /// </summary>
    [Theory]
    [InlineData(UITweenType.AnchoredPosition, false, 0, 1, 25)]
    [InlineData(UITweenType.AnchoredPosition, true, 0, 1, 75)]
    [InlineData(UITweenType.Scale, false, 0.5, 0.25, 25)]
    [InlineData(UITweenType.Size, false, 0, 9, 100)]
    public void A_tween_waits_its_delay_at_its_start_and_then_follows_the_curve(
        UITweenType type, bool reverse, float replaceTime, double seconds, float expected)
    {
        UITweenAnimation tween = AddTween(group: 1, delay: 1);
        (tween.TweenType, tween.ReplaceTime) = (type, replaceTime);

        tween.StartTween(reverse, () => _finished.Add("tween"));
        RunFrames(2, 0.5);
        Assert.Equal(new Vector3(reverse ? 100 : 0, 0, 1), Value());

        RunFrame(seconds);
        Assert.Equal(new Vector3(expected, 0, 1), Value());
        Assert.Equal((expected == 100, expected == 100), (tween.IsComplete, _finished.Count == 1));

        // Positions and sizes have two parts and are filled up with 1 to compare with a scale,
        // whose own third part must stay 1.
        Vector3 Value() => type switch
        {
            UITweenType.Scale => tween.Transform.LocalScale,
            UITweenType.Size => new Vector3(tween.Owner.Get<UIRect>()!.SizeDelta, 1),
            _ => new Vector3(tween.Owner.Get<UIRect>()!.AnchoredPosition, 1),
        };
    }

    [Fact]
    public void A_group_calls_back_after_its_last_tween_and_the_callback_may_play_another()
    {
        AddTween(group: 1);
        // This one sets the group's end, with 1 second of delay and 2 of curve, and it counts
        // although its object is inactive.
        AddTween(group: 1, delay: 1).Owner.IsActive = false;
        AddTween(group: 2);

        _controller.PlayTweenAnimation(1, false, () =>
        {
            _finished.Add($"first at {FrameClock.Time}");
            _controller.PlayTweenAnimation(2, false, () => _finished.Add($"second at {FrameClock.Time}"));
        });
        RunFrames(20, 0.5);

        // The last tween ends at 3 and the callback comes a frame later, at 3.5; the second group
        // then takes 2 seconds and a frame, to 6. The 3.5 is formatted here so that its separator
        // suits the current culture.
        Assert.Equal([$"first at {3.5}", "second at 6"], _finished);
    }

    [Fact]
    public void Playing_a_group_again_stops_its_running_tweens()
    {
        UITweenAnimation[] tweens = [AddTween(group: 1), AddTween(group: 1)];
        _controller.PlayTweenAnimation(1, false, null);
        // The forward run is at 1.5 of its 2 seconds. Had it gone on, it would finish within the
        // next second and call for 100; only the reverse run gives 75.
        RunFrame(1.5);

        _controller.PlayTweenAnimation(1, true, () => _finished.Add("group"));
        RunFrames(2, 0.5);

        Assert.All(tweens, tween => Assert.Equal((75, false), (tween.Transform.LocalPosition.X, tween.IsComplete)));
        Assert.Empty(_finished);
    }

    [Fact]
    public void A_destroyed_element_ends_silently_and_its_group_does_not_wait_for_it()
    {
        UITweenAnimation doomed = AddTween(group: 1);
        _controller.PlayTweenAnimation(1, false, () => _finished.Add("group"));
        // The tween now has a callback of its own, which must not be raised once its element is
        // destroyed; the group's must be.
        doomed.StartTween(false, () => _finished.Add("tween"));

        doomed.Owner.Destroy();
        RunFrames(4, 1);

        Assert.Equal(["group"], _finished);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_reset_moves_the_anchored_position_whatever_the_type_and_drops_the_callback()
    {
        UITweenAnimation tween = AddTween(group: 1);
        tween.TweenType = UITweenType.Scale;
        _controller.PlayTweenAnimation(1, false, () => _finished.Add("group"));

        // The type is Scale, yet the reset writes the position, and in reverse that is the end at
        // 100. The frames after it would have finished the tween, so the empty list shows that the
        // callback is gone.
        _controller.ResetPosition(1, reverse: true);
        RunFrames(4, 1);

        Assert.Equal(100, tween.Transform.LocalPosition.X);
        Assert.Empty(_finished);
    }

    [Fact]
    public void A_composite_asset_has_no_curve_outside_its_range()
    {
        var curves = BuiltInResources.Load<UICompositeAnimationCurveObject>("Curves")!;

        // An index below zero or equal to Count gives null instead of an exception.
        Assert.Equal([false, true, false], new[] { -1, 0, curves.Count }.Select(index => curves[index] is not null));
    }

    /// <summary>
    /// The start value is left at its default, from which the tests expect 0. The delay is in
    /// seconds.
    /// </summary>
    private UITweenAnimation AddTween(int group, float delay = 0)
    {
        UITweenAnimation tween = Place<UITweenAnimation>("element", 10, 10);
        tween.Curve = BuiltInResources.Load<UIAnimationCurveObject>("Ease");
        (tween.Group, tween.Delay, tween.To) = (group, delay, new Vector2(100, 0));
        return tween;
    }
}
