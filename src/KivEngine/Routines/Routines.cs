using System.Collections;

namespace KivEngine;

/// <summary>The running routines, in the order in which they were started.</summary>
internal static class Routines
{
    private static readonly List<Routine> _running = [];

    public static void Start(Component owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps);
        _running.Add(routine);
        routine.Step();
    }

    /// <summary>Stops one routine of the owner, or with null all of them.</summary>
    public static void Stop(Component owner, IEnumerator? steps)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner && (steps is null || _running[i].Steps == steps))
            {
                _running[i].Stop();
            }
        }
    }

    public static void Step() => StepWhere(static routine => routine.IsDue);

    public static void StepEndOfFrame()
    {
        StepWhere(static routine => routine.AwaitsEndOfFrame);
        _running.RemoveAll(static routine => routine.HasEnded);
    }

    public static void Clear() => _running.Clear();

    private static void StepWhere(Predicate<Routine> isReady)
    {
        // Routines that these steps start are appended, and have had their step already.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            if (isReady(_running[i]))
            {
                _running[i].Step();
            }
        }
    }
}
