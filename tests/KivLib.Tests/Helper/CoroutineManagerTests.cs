/*
 * Tests the manager that runs callbacks at the end of a frame or after a delay and keeps
 * coroutines going. Each test queues callbacks that write names into one list, runs frames, and
 * compares what each frame added. The manager is a singleton, so it is restarted before each test
 * and terminated afterwards, which keeps queued callbacks and remembered routines from leaking
 * into the next.
 */
using System.Collections;
using KivEngine;
using KivTesting;

namespace KivLib.Tests;

public sealed class CoroutineManagerTests : EngineTest
{
    private readonly CoroutineManager _manager = CoroutineManager.Instance;
    private readonly List<string> _ran = [];

    public CoroutineManagerTests() => Restart();

    /// <summary>
    /// The manager is terminated before the base class cleans up, while the engine it runs on is
    /// still there.
    /// </summary>
    public override void Dispose()
    {
        _manager.Terminate();
        base.Dispose();
    }

    /// <summary>
    /// The nested callback is queued while the first frame's batch runs, so it appears in the
    /// second frame. The null is skipped without an error.
    /// </summary>
    [Fact]
    public void End_of_frame_callbacks_run_once_in_order_and_what_they_queue_waits_a_frame()
    {
        _manager.InvokeEndFrame(() => _manager.InvokeEndFrame(Note("nested")));
        _manager.InvokeEndFrame(Note("a"));
        _manager.InvokeEndFrame(null);
        _manager.InvokeEndFrame(Note("b"));

        Assert.Equal(["a b", "nested", ""], [Frame(), Frame(), Frame()]);
        Assert.Empty(Host.Errors);
    }

    /// <summary>
    /// The clock reads 0, 1, 2 and 3 in the four frames. "zero" is due at 0 and has to wait for 1,
    /// "a" is due at 1 and has to wait for 2, where "b", due at 1.25 but added later, runs ahead of
    /// it.
    /// </summary>
    [Fact]
    public void Delayed_callbacks_run_strictly_after_their_time_and_the_newest_first()
    {
        _manager.Invoke(Note("zero"), 0);
        _manager.Invoke(Note("a"), 1);
        _manager.Invoke(Note("b"), 1.25f);

        Assert.Equal(["", "zero", "b a", ""], [Frame(), Frame(1), Frame(1), Frame(1)]);
    }

    /// <summary>
    /// In the first frame the end-of-frame callbacks come before the delayed one. Each of the two
    /// exceptions is logged once, and "later", due at 1.5, runs when the clock reaches 2.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_costs_no_other_its_single_run()
    {
        _manager.InvokeEndFrame(Note("a"));
        _manager.InvokeEndFrame(() => throw new TimeoutException());
        _manager.InvokeEndFrame(Note("b"));
        _manager.Invoke(Note("c"), 0);
        _manager.Invoke(() => throw new TimeoutException(), 0);
        _manager.Invoke(Note("later"), 1.5f);

        Assert.Equal(["a b c", "later"], [Frame(1), Frame(1)]);
        Assert.Equal(2, Host.Errors.Count);
    }

    /// <summary>
    /// Routines started with autoRelease are stopped newest first. The free one is not remembered,
    /// so it goes on running after the termination.
    /// </summary>
    [Fact]
    public void Terminating_drops_the_callbacks_and_stops_only_the_remembered_routines()
    {
        _manager.InvokeEndFrame(Note("end"));
        _manager.Invoke(Note("delayed"), 0);
        _manager.StartCoroutine(Forever("first"), autoRelease: true);
        _manager.StartCoroutine(Forever("second"), autoRelease: true);
        _manager.StartCoroutine(Forever("free"), autoRelease: false);

        _manager.Terminate();

        Assert.Equal("second-stopped first-stopped free", Frame(1));
    }

    /// <summary>
    /// The null must be rejected before it is remembered, or the later termination would come upon
    /// it while stopping the others.
    /// </summary>
    [Fact]
    public void A_missing_routine_is_refused_at_once_and_costs_no_other_its_run_or_its_stop()
    {
        _manager.StartCoroutine(Forever("free"), autoRelease: false);
        _manager.StartCoroutine(Forever("remembered"), autoRelease: true);

        Assert.Throws<ArgumentNullException>(() => _manager.StartCoroutine(null!, autoRelease: true));
        Assert.Throws<ArgumentNullException>(() => _manager.StartCoroutine(null!));
        Assert.Throws<ArgumentNullException>(() => _manager.StopCoroutine(null!));
        _manager.Terminate();

        Assert.Equal("remembered-stopped free", Frame());
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Restarting_within_a_frame_leaves_one_pump()
    {
        // The constructor has already started the manager in this frame, so this is a second
        // start, and the next line initialises it while it is running.
        Restart();
        _manager.Initialize();

        // A second pump would run the nested callback in the same frame.
        _manager.InvokeEndFrame(() => _manager.InvokeEndFrame(Note("nested")));
        Assert.Equal(["", "nested"], [Frame(), Frame()]);

        // One that a second initialisation started would outlive the termination and run what was queued before.
        _manager.InvokeEndFrame(Note("end"));
        _manager.Invoke(Note("delayed"), 0);
        _manager.Initialize();
        _manager.Terminate();
        Assert.Equal("", Frame(1));
    }

    /// <summary>
    /// The restart drops the rest of the batch being run as well as the delayed callback, so
    /// neither "old" appears. What is queued after the restart waits for the next frame.
    /// </summary>
    [Fact]
    public void A_callback_may_restart_the_manager()
    {
        _manager.InvokeEndFrame(() =>
        {
            Restart();
            _manager.InvokeEndFrame(Note("new"));
        });
        _manager.InvokeEndFrame(Note("old"));
        _manager.Invoke(Note("old"), 0);

        Assert.Equal(["", "new", ""], [Frame(1), Frame(1), Frame(1)]);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_routine_outlives_a_scene_load_and_ends_when_it_is_stopped()
    {
        AddBuiltIn("next.scene", "{}");
        IEnumerator routine = Forever("step");
        // The routine is stopped later through this same enumerator, so the test has to keep hold
        // of it.
        _manager.StartCoroutine(routine);

        Assert.True(Scene.Load("next"));
        Assert.Equal("step", Frame());

        _manager.StopCoroutine(routine);
        Assert.Equal("step-stopped", Frame());
    }

    private void Restart()
    {
        _manager.Terminate();
        _manager.Initialize();
    }

    /// <summary>
    /// Returns a callback and records nothing itself; the name is added when the manager runs it.
    /// </summary>
    private Action Note(string name) => () => _ran.Add(name);

    /// <summary>
    /// Gives everything recorded since the previous call, including what happened between frames,
    /// and clears the list for the next one.
    /// </summary>
    private string Frame(double seconds = 0)
    {
        RunFrame(seconds);
        string ran = string.Join(' ', _ran);
        _ran.Clear();
        return ran;
    }

    /// <summary>
    /// Yields before its first note, so starting it records nothing. The finally block reveals the
    /// stop, as it runs when the suspended enumerator is disposed.
    /// </summary>
    private IEnumerator Forever(string name)
    {
        try
        {
            while (true)
            {
                yield return null;
                _ran.Add(name);
            }
        }
        finally
        {
            _ran.Add($"{name}-stopped");
        }
    }
}
