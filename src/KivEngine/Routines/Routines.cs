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
        (owner.OwnRoutines ??= []).Add(routine);
        routine.Step();
    }

    /// <summary>Stops one routine of the owner, or with null all of them.</summary>
    /// <remarks>
    /// Only the owner's own are searched: every component that leaves use stops all of its routines, most of them
    /// owning none, while a game may run a hundred thousand.
    /// </remarks>
    public static void Stop(Component owner, IEnumerator? steps)
    {
        // Counted afresh at each step, since disposing one may start another, which a stop of all stops too.
        List<Routine>? owned = owner.OwnRoutines;
        for (int i = 0; owned is not null && i < owned.Count; i++)
        {
            if (steps is null || owned[i].Steps == steps)
            {
                owned[i].Stop();
            }
        }
    }

    public static void Step() => StepWhere(static routine => routine.IsDue);

    public static void StepEndOfFrame()
    {
        StepWhere(static routine => routine.AwaitsEndOfFrame);
        _running.RemoveAll(static routine =>
        {
            if (routine is { HasEnded: true, IsReleased: false } && routine.Owner.OwnRoutines is { } owned)
            {
                // Each owner's list is swept once, by the first of its routines that has ended.
                owned.RemoveAll(static ended => ended.HasEnded && (ended.IsReleased = true));
                routine.Owner.OwnRoutines = owned.Count == 0 ? null : owned;
            }

            return routine.HasEnded;
        });
    }

    public static void Clear()
    {
        foreach (Routine routine in _running)
        {
            routine.Owner.OwnRoutines = null;
        }

        _running.Clear();
    }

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
