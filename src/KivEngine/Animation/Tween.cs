using System.Numerics;

namespace KivEngine;

/// <summary>Moves a value from one place to another over time. It ends silently when its target is destroyed.</summary>
/// <param name="target">The component on whose behalf it runs, and by which it can be stopped.</param>
public sealed class Tween(Component target, Vector3 from, Vector3 to, float duration, Action<Vector3> apply)
{
    private static readonly List<Tween> _running = [];

    private readonly Component _target = target;
    private long _startFrame;
    private float _elapsed;
    private bool _hasEnded;
    private bool _isReleased;

    public float Delay { get; init; }

    /// <summary>Progress over the times from 0 to 1. Without one, the tween starts fast and slows down.</summary>
    public Curve? Ease { get; init; }

    public Action? Completed { get; init; }

    /// <summary>Starts a tween of a transform from where it stands to a local position.</summary>
    public static void Move(Component target, Transform moved, Vector3 to, float duration, Action? completed = null) =>
        new Tween(target, moved.LocalPosition, to, duration, position => moved.LocalPosition = position)
        {
            Completed = completed,
        }.Start();

    /// <summary>Ends the target's tweens where they are, without their callbacks.</summary>
    /// <remarks>Only the target's own are visited: a screen may stop its tweens many times among thousands.</remarks>
    public static void StopAll(Component target)
    {
        foreach (Tween tween in target.OwnTweens ?? [])
        {
            tween._hasEnded = true;
        }
    }

    public void Start()
    {
        _startFrame = FrameClock.Frame;
        _running.Add(this);
        (_target.OwnTweens ??= []).Add(this);
    }

    internal static void StepAll()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            EngineLog.Guard(_running[i], static tween => tween.Step());
        }

        _running.RemoveAll(static tween =>
        {
            if (tween is { _hasEnded: true, _isReleased: false } && tween._target.OwnTweens is { } owned)
            {
                // Each target's list is swept once, by the first of its tweens that has ended.
                owned.RemoveAll(static ended => ended._hasEnded && (ended._isReleased = true));
                tween._target.OwnTweens = owned.Count == 0 ? null : owned;
            }

            return tween._hasEnded;
        });
    }

    internal static void Clear()
    {
        foreach (Tween tween in _running)
        {
            tween._target.OwnTweens = null;
        }

        _running.Clear();
    }

    private void Step()
    {
        // The time of the frame in which it started had passed before it did.
        _hasEnded |= _target.IsDestroyed;
        if (_hasEnded || _startFrame == FrameClock.Frame)
        {
            return;
        }

        _elapsed += FrameClock.DeltaTime;
        if (_elapsed < Delay)
        {
            return;
        }

        float t = duration > 0 ? Math.Min((_elapsed - Delay) / duration, 1) : 1;
        try
        {
            apply(Vector3.Lerp(from, to, Ease?.Evaluate(t) ?? t * (2 - t)));
        }
        catch
        {
            // It would fail again in every frame that it has left.
            _hasEnded = true;
            throw;
        }

        // The step may have stopped the tween or destroyed its target, and then it ends silently.
        _hasEnded |= _target.IsDestroyed;
        if (t >= 1 && !_hasEnded)
        {
            _hasEnded = true;
            Completed?.Invoke();
        }
    }
}
