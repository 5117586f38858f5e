using KivTesting;

namespace KivLib.Tests;

public sealed class ThreadManagerTests : EngineTest
{
    private readonly ThreadManager _manager = new();
    private readonly List<object?> _ran = [];

    [Fact]
    public void Work_runs_in_order_once_its_time_is_reached_and_what_it_queues_waits_for_the_next_update()
    {
        _manager.QueueOnMainThread(_ran.Add, "late", 2);
        _manager.QueueOnMainThread(_ran.Add, "later", 2);
        _manager.QueueOnMainThread(_ => _manager.QueueOnMainThread(_ran.Add, "nested"));
        _manager.QueueOnMainThread(_ran.Add, "now", 0);

        Assert.Equal(["now", "nested", "late later", ""], [Update(0), Update(1.5), Update(0.5), Update(1)]);
    }

    [Fact]
    public void A_failure_reaches_the_caller_and_its_batch_is_not_run_again()
    {
        _manager.QueueOnMainThread(_ran.Add, "before");
        _manager.QueueOnMainThread(_ => throw new TimeoutException());
        _manager.QueueOnMainThread(_ran.Add, "after");

        Assert.Throws<TimeoutException>(_manager.OnUpdate);
        Assert.Equal("before", Update(0));
    }

    [Fact]
    public void An_update_from_inside_an_action_runs_what_is_due_then_and_each_item_runs_once()
    {
        _manager.QueueOnMainThread(_ran.Add, "a");
        _manager.QueueOnMainThread(_ => NestedUpdate("b", "b-queued"));
        _manager.QueueOnMainThread(_ran.Add, "c");
        _manager.QueueOnMainThread(_ran.Add, "due", 1);
        _manager.QueueOnMainThread(_ => NestedUpdate("late", "late-queued"), null, 2);
        _manager.QueueOnMainThread(_ran.Add, "later", 2);

        Assert.Equal(["a b b-queued due c", "late late-queued later", ""], [Update(1), Update(1), Update(1)]);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(2)]
    public void Work_without_an_action_is_refused_when_it_is_queued(float time)
    {
        _manager.QueueOnMainThread(_ran.Add, "kept", time);

        Assert.Throws<ArgumentNullException>(() => _manager.QueueOnMainThread(null!, "refused", time));
        Assert.Throws<ArgumentNullException>(() => _manager.QueueOnMainThread(null!, "refused"));
        Assert.Throws<ArgumentNullException>(() => _manager.QueueOnMainThread(null!));
        Assert.Equal("kept", Update(2));
    }

    [Fact]
    public void Work_from_many_threads_runs_exactly_once()
    {
        const int Count = 50_000;
        Task feeding = Task.Run(
            () => Parallel.For(0, Count, i => _manager.QueueOnMainThread(_ran.Add, i)),
            TestContext.Current.CancellationToken);

        while (!feeding.IsCompleted)
        {
            _manager.OnUpdate();
        }

        _manager.OnUpdate();
        Assert.Equal(Enumerable.Range(0, Count), _ran.Cast<int>().Order());
    }

    private void NestedUpdate(string name, string queued)
    {
        _ran.Add(name);
        _manager.QueueOnMainThread(_ran.Add, queued);
        _manager.OnUpdate();
    }

    private string Update(double seconds)
    {
        RunFrame(seconds);
        _manager.OnUpdate();
        string ran = string.Join(' ', _ran);
        _ran.Clear();
        return ran;
    }
}
