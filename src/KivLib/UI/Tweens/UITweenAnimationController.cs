using KivEngine;

namespace KivLib;

/// <summary>Plays the tweens of a screen by group. It collects them once, and does not see those added later.</summary>
public class UITweenAnimationController : Component
{
    /// <summary>The group that <see cref="TestPlay"/> plays.</summary>
    [Authored]
    public int GroupId;

    /// <summary>The direction in which <see cref="TestPlay"/> plays.</summary>
    [Authored]
    public bool Reverse;

    private UITweenAnimation[]? _tweenGroup;
    private Action? _onComplete;
    private int _runningGroup;
    private bool _isRunning;

    private IEnumerable<UITweenAnimation> RunningTweens =>
        _tweenGroup!.Where(tween => tween.Group == _runningGroup && !tween.IsDestroyed);

    /// <summary>Plays a group from its start, and calls back once when its last tween has finished.</summary>
    public void PlayTweenAnimation(int groupId, bool reverse, Action? onComplete)
    {
        _tweenGroup ??= Owner.FindAll<UITweenAnimation>(includeInactive: true);
        (_onComplete, _runningGroup, _isRunning) = (onComplete, groupId, true);
        foreach (UITweenAnimation tween in RunningTweens)
        {
            Tween.StopAll(tween);
            tween.StartTween(reverse, null);
        }
    }

    /// <summary>Puts a group at its start positions. A callback that was awaited is not called.</summary>
    public void ResetPosition(int groupId, bool reverse)
    {
        _tweenGroup ??= Owner.FindAll<UITweenAnimation>();
        (_runningGroup, _isRunning) = (groupId, false);
        foreach (UITweenAnimation tween in RunningTweens)
        {
            tween.ResetPosition(reverse);
        }
    }

    public void TestPlay() => PlayTweenAnimation(GroupId, Reverse, null);

    protected override void OnFrame()
    {
        if (_isRunning && _onComplete is { } onComplete && RunningTweens.All(tween => tween.IsComplete))
        {
            // Cleared first, because the callback may play another group with a callback of its own.
            (_onComplete, _isRunning) = (null, false);
            onComplete();
        }
    }
}
