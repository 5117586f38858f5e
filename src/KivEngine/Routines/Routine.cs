using System.Collections;

namespace KivEngine;

/// <summary>
/// An iterator that the engine steps for a component. It yields null to wait for the next frame,
/// <see cref="EndOfFrame"/>, or an <see cref="IPending"/>. However it ends, the iterator is disposed.
/// </summary>
public sealed class Routine
{
    /// <summary>Yield this to go on after the frame has been drawn.</summary>
    public static readonly object EndOfFrame = new();

    private object? _awaited;
    private long _steppedInFrame;
    private bool _isStepping;

    internal Routine(Component owner, IEnumerator steps) => (Owner, Steps) = (owner, steps);

    internal Component Owner { get; }

    internal IEnumerator Steps { get; }

    internal bool HasEnded { get; private set; }

    /// <summary>Whether its owner has let go of it, which happens once it has ended.</summary>
    internal bool IsReleased { get; set; }

    internal bool AwaitsEndOfFrame => !HasEnded && _awaited == EndOfFrame;

    internal bool IsDue => !HasEnded && _awaited != EndOfFrame && _steppedInFrame < FrameClock.Frame;

    /// <summary>Runs to the next yield, unless the work that it awaits is still under way.</summary>
    internal void Step()
    {
        _steppedInFrame = FrameClock.Frame;
        _isStepping = true;
        try
        {
            if (_awaited is not IPending { IsDone: false })
            {
                HasEnded = !Steps.MoveNext() || HasEnded;
                _awaited = HasEnded ? null : Steps.Current;
            }
        }
        catch (Exception failure)
        {
            HasEnded = true;
            EngineLog.Error(failure);
        }

        _isStepping = false;
        if (HasEnded)
        {
            DisposeSteps();
        }
    }

    internal void Stop()
    {
        if (HasEnded)
        {
            return;
        }

        HasEnded = true;

        // An iterator cannot be disposed from inside itself; Step does it on the way out.
        if (!_isStepping)
        {
            DisposeSteps();
        }
    }

    private void DisposeSteps() => EngineLog.Guard(Steps, static steps => (steps as IDisposable)?.Dispose());
}
