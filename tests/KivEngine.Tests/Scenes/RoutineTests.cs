/*
 * Checks when routines are resumed, how they end and what their failures leave untouched. The
 * shared iterator Steps records the frame number at each step and counts its own disposal, and the
 * tests compare those two records after running a few frames. Each test gets a fresh instance, and
 * with it a fresh owner and empty records.
 */
using System.Collections;

namespace KivEngine.Tests;

public sealed class RoutineTests : EngineTest
{
    private readonly Probe _owner;
    private readonly List<long> _stepFrames = [];
    private int _disposals;

    public RoutineTests() => _owner = new SceneObject("a").Add<Probe>();

    [Fact]
    public void A_routine_started_in_a_frame_resumes_when_what_it_yields_says()
    {
        // The owner has not started yet, so its hook first fires in the coming frame.
        long first = FrameClock.Frame + 1;
        var work = new Work(doneInFrame: first + 5);
        _owner.Hook = _ =>
        {
            _owner.Hook = null;
            _owner.StartRoutine(Steps(null, Routine.EndOfFrame, Routine.EndOfFrame, null, work));
        };

        RunFrames(8);

        // Null resumes in the next frame. The first end-of-frame wait still ends within frame 1,
        // the second, yielded at that frame's end, only in frame 2, and the work holds the last
        // step until frame 5.
        Assert.Equal([0, 1, 1, 2, 3, 5], _stepFrames.Select(frame => frame - first));
        Assert.Equal(1, _disposals);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_routine_that_is_ended_from_outside_is_disposed_once_and_not_resumed(string how)
    {
        IEnumerator steps = Steps(null, null);
        // Starting runs the routine up to its first yield at once, which is the single step
        // counted below.
        _owner.StartRoutine(steps);

        Action end = how switch
        {
            "stop" => () => _owner.StopRoutine(steps),
            "deactivate" => () => _owner.Owner.IsActive = false,
            _ => _owner.DestroyNow,
        };
        end();
        RunFrames(2);

        Assert.Equal((1, 1), (_stepFrames.Count, _disposals));
    }

    [Fact]
    public void A_routine_started_as_another_is_stopped_runs_until_it_is_stopped_itself()
    {
        IEnumerator? second = null;
        IEnumerator first = Starting();
        // This must bring the iterator inside its try block, or stopping it would not run the
        // finally that starts the second.
        _owner.StartRoutine(first);
        _owner.StopRoutine(first);
        RunFrames(2);
        // One step at the start and one in each of two frames.
        Assert.Equal((3, 0), (_stepFrames.Count, _disposals));

        // By then the first has been let go of, and the owner still finds the second.
        _owner.StopRoutine(second!);
        RunFrames(2);
        Assert.Equal((3, 1), (_stepFrames.Count, _disposals));

        IEnumerator Starting()
        {
            try
            {
                yield return null;
            }
            finally
            {
                _owner.StartRoutine(second = Steps(null, null, null, null));
            }
        }
    }

    [Fact]
    public void Stopping_a_missing_routine_is_refused_and_stops_none_of_the_others()
    {
        _owner.StartRoutine(Steps(null, null));

        Assert.Throws<ArgumentNullException>(() => _owner.StopRoutine(null!));
        RunFrames(2);

        // Two waits make three steps, after which the routine ends by itself and is disposed once.
        Assert.Equal((3, 1), (_stepFrames.Count, _disposals));
    }

    [Fact]
    public void A_routine_may_fail_or_destroy_its_owner_without_harm_to_others()
    {
        Probe doomed = new SceneObject("b").Add<Probe>();
        doomed.StartRoutine(Then(doomed.Owner.DestroyNow));
        _owner.StartRoutine(Then(() => throw new InvalidOperationException("boom")));
        _owner.StartRoutine(Steps(null, null));

        RunFrames(3);

        Assert.Equal(3, _stepFrames.Count);
        // A single error proves two things: the exception was reported, and the doomed routine
        // never got as far as logging "resumed".
        Assert.Contains("boom", Assert.Single(Host.Errors));

        static IEnumerator Then(Action action)
        {
            yield return null;
            action();
            yield return null;
            EngineLog.Error("resumed");
        }
    }

    [Fact]
    public void Work_that_fails_when_it_is_asked_ends_its_routine_and_not_the_frame()
    {
        _owner.StartRoutine(Steps(new BrokenWork()));

        RunFrames(2);

        Assert.Equal((1, 1), (_stepFrames.Count, _disposals));
        Assert.Contains("boom", Assert.Single(Host.Errors));
    }

    /// <summary>
    /// Gives one step more than it has waits. The finally block runs on a normal end as well as on
    /// early disposal, provided the iterator has been started.
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        try
        {
            foreach (object? wait in waits)
            {
                _stepFrames.Add(FrameClock.Frame);
                yield return wait;
            }

            _stepFrames.Add(FrameClock.Frame);
        }
        finally
        {
            _disposals++;
        }
    }

    private sealed class Work(long doneInFrame) : IPending
    {
        public bool IsDone => FrameClock.Frame >= doneInFrame;
    }

    private sealed class BrokenWork : IPending
    {
        public bool IsDone => throw new InvalidOperationException("boom");
    }
}
