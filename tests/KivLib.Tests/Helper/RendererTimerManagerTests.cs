namespace KivLib.Tests;

public sealed class RendererTimerManagerTests
{
    private readonly RendererTimerManager _timers = new();
    private string _ran = "";

    public RendererTimerManagerTests() => _timers.Initialize();

    [Fact]
    public void Timers_run_once_when_their_ticks_have_been_counted_and_the_newest_first()
    {
        _timers.OnUpdate(100);
        _timers.Invoke(A, 10);
        _timers.Invoke(B, 5);
        _timers.Invoke(C, 0);
        _timers.Invoke(null, 0);
        _timers.Invoke(C, int.MaxValue);
        _timers.Initialize();

        Assert.Equal(["c", "", "ba", ""], [Update(0), Update(4), Update(6), Update(100)]);
    }

    [Fact]
    public void Cancelling_removes_every_timer_of_that_method()
    {
        Array.ForEach([A, B, A, A, C], (Action timer) => _timers.Invoke(timer, 1));

        _timers.CancelInvoke(A);

        Assert.Equal("cb", Update(1));
    }

    [Theory]
    [InlineData("a", "xb", "c")]
    [InlineData("b", "xa", "c")]
    [InlineData("c", "xba", "")]
    [InlineData("x", "xba", "c")]
    [InlineData("axc", "xb", "")]
    public void A_callback_may_cancel_any_timers(string cancelled, string now, string later)
    {
        Dictionary<char, Action> timers = new() { ['a'] = A, ['b'] = B, ['c'] = C };
        timers['x'] = () =>
        {
            _ran += "x";
            cancelled.ToList().ForEach(name => _timers.CancelInvoke(timers[name]));
        };
        "abxc".ToList().ForEach(name => _timers.Invoke(timers[name], name == 'c' ? 2 : 1));

        Assert.Equal([now, later, ""], [Update(1), Update(1), Update(1)]);
    }

    [Fact]
    public void A_timer_that_cancels_and_schedules_itself_runs_once_in_each_update()
    {
        void Again()
        {
            _ran += "x";
            _timers.CancelInvoke(Again);
            _timers.Invoke(Again, 0);
        }

        _timers.Invoke(A, 0);
        _timers.Invoke(Again, 0);

        Assert.Equal(["xa", "x", "x"], [Update(0), Update(0), Update(0)]);
    }

    [Fact]
    public void A_callback_may_terminate_the_manager_and_start_it_again()
    {
        _timers.Invoke(A, 0);
        _timers.Invoke(
            () =>
            {
                _timers.Terminate();
                _timers.Initialize();
                _timers.Invoke(B, 0);
                _timers.Invoke(C, 0);
            },
            0);

        Assert.Equal(["", "cb"], [Update(0), Update(0)]);
    }

    [Fact]
    public void An_update_from_inside_a_timer_runs_what_is_due_then_and_each_timer_runs_once()
    {
        bool hasNested = false;
        _timers.Invoke(A, 0);
        _timers.Invoke(
            () =>
            {
                _ran += "x";
                if (!hasNested)
                {
                    hasNested = true;
                    _timers.OnUpdate(5);
                }
            },
            0);
        _timers.Invoke(B, 3);
        _timers.Invoke(C, 5);
        _timers.Invoke(A, 6);

        Assert.Equal(["xcba", "", "a"], [Update(0), Update(0), Update(1)]);
    }

    [Fact]
    public void A_failing_timer_stays_pending_with_those_that_it_held_up()
    {
        int attempts = 0;
        _timers.Invoke(A, 0);
        _timers.Invoke(() => _ran += attempts++ == 0 ? throw new TimeoutException() : "x", 0);
        _timers.Invoke(B, 0);

        Assert.Throws<TimeoutException>(() => _timers.OnUpdate(0));
        Assert.Equal(["bxa", ""], [Update(0), Update(0)]);
    }

    private void A() => _ran += "a";

    private void B() => _ran += "b";

    private void C() => _ran += "c";

    private string Update(int ticks)
    {
        _timers.OnUpdate(ticks);
        return Interlocked.Exchange(ref _ran, "");
    }
}
