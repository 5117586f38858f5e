using KivTesting;

namespace KivLib.Tests;

public sealed class TimeCountDownTests : EngineTest
{
    private readonly TimeCountDownManager _manager = new();
    private readonly List<string> _reports = [];

    [Theory]
    [InlineData(61.5f, 0.25, "")]
    [InlineData(61.5f, 1, "second 0 1 60")]
    [InlineData(60.5f, 1, "second 0 0 59, minute 0 0 59")]
    [InlineData(7200.5f, 1, "second 1 119 7199, minute 1 119 7199, hour 1 119 7199")]
    [InlineData(0.5f, 1, "")]
    [InlineData(0.5f, 2, "second 0 0 -1")]
    public void A_step_reports_the_totals_for_each_unit_that_changed(float value, double step, string expected)
    {
        TimeCountDownEntity countdown = Add(value);
        countdown.SetOnSecond((h, m, s) => _reports.Add($"second {h} {m} {s}"));
        countdown.SetOnMinute((h, m, s) => _reports.Add($"minute {h} {m} {s}"));
        countdown.SetOnHour((h, m, s) => _reports.Add($"hour {h} {m} {s}"));

        Step(step);

        Assert.Equal(expected, string.Join(", ", _reports));
        Assert.True(countdown.IsActive);
    }

    [Fact]
    public void With_a_finish_callback_the_countdown_stops_after_calling_it_at_zero()
    {
        TimeCountDownEntity countdown = Add(1);
        countdown.SetOnFinished(() => _reports.Add($"finished, active {countdown.IsActive}"));
        countdown.SetOnSecond((_, _, s) => _reports.Add($"second {s}"));

        Step(1);
        Step(1);

        Assert.Equal(["finished, active True", "second 0"], _reports);
        Assert.Equal((false, 0), (countdown.IsActive, countdown.GetValue()));
    }

    [Fact]
    public void A_reset_countdown_stands_at_zero_and_has_forgotten_its_callbacks()
    {
        TimeCountDownEntity countdown = Add(5);
        countdown.SetOnFinished(() => _reports.Add("finished"));
        countdown.SetOnSecond((_, _, _) => _reports.Add("second"));

        countdown.Reset();
        Step(1);
        countdown.Start();
        Step(2);

        Assert.Equal(-2, countdown.GetValue());
        Assert.Empty(_reports);
    }

    [Theory]
    [InlineData(0, new[] { 9f, 8, 8, 8 })]
    [InlineData(1, new[] { 8f, 9, 8, 8 })]
    [InlineData(2, new[] { 8f, 8, 10, 8 })]
    public void A_callback_may_remove_any_countdown(int removed, float[] expected)
    {
        TimeCountDownEntity[] all = [Add(10), Add(10), Add(10), Add(10)];
        all[1].SetOnSecond((_, _, _) => _manager.RemoveFromPool(all[removed]));

        Step(1);
        Step(1);

        Assert.Equal(expected, all.Select(countdown => countdown.GetValue()));
        Assert.False(_manager.ContainsCounter(all[removed]));
    }

    [Fact]
    public void An_update_from_inside_a_callback_steps_the_others_and_the_interrupted_one_goes_on()
    {
        TimeCountDownEntity[] all = [Add(10), Add(10), Add(10)];
        int nested = 0;
        all[1].SetOnSecond((_, _, _) =>
        {
            if (nested++ == 0)
            {
                _manager.OnUpdate();
            }
        });

        Step(1);

        Assert.Equal([8f, 9, 8], all.Select(countdown => countdown.GetValue()));
    }

    [Theory]
    [InlineData("finish")]
    [InlineData("second")]
    public void A_countdown_whose_callback_updates_again_is_not_stepped_inside_its_own_step(string callback)
    {
        TimeCountDownEntity countdown = Add(callback == "finish" ? 0.5f : 60.5f);
        countdown.SetOnFinished(() =>
        {
            _reports.Add($"finished at {countdown.GetValue()}");
            _manager.OnUpdate();
        });
        countdown.SetOnSecond((_, _, s) =>
        {
            _reports.Add($"second {s}");
            _manager.OnUpdate();
        });
        countdown.SetOnMinute((_, m, _) => _reports.Add($"minute {m}"));

        Step(1);
        Step(1);

        Assert.Equal(
            callback == "finish" ? ["finished at -0.5"] : ["second 59", "minute 0", "second 58"], _reports);
        Assert.Equal(callback != "finish", countdown.IsActive);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 5)]
    [InlineData(3, 5)]
    public void A_callback_may_terminate_the_manager_and_what_it_adds_waits_for_the_next_update(int caller, int added)
    {
        List<TimeCountDownEntity> all = [Add(10), Add(10), Add(10), Add(10)];
        all[caller].SetOnFinished(() =>
        {
            _manager.Terminate();
            for (int i = 0; i < added; i++)
            {
                all.Add(Add(10));
            }
        });
        all[caller].SetValue(1);

        Step(1);
        Step(1);

        // Those before the caller had one step and those after it none; the added ones had one, in the next update.
        float[] first = [.. Enumerable.Range(0, 4).Select(i => i < caller ? 9f : i == caller ? 0 : 10)];
        Assert.Equal([.. first, .. Enumerable.Repeat(9f, added)], all.Select(countdown => countdown.GetValue()));
    }

    [Fact]
    public void Updates_allocate_nothing_once_warm()
    {
        // Each update takes a second off, and each second the first countdown's callback updates again inside it.
        TimeCountDownEntity[] all = [Add(1e6f), Add(1e6f)];
        int nested = 0;
        all[0].SetOnSecond((_, _, _) =>
        {
            nested++;
            _manager.OnUpdate();
        });
        RunFrame(1);
        _manager.OnUpdate();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100_000; i++)
        {
            _manager.OnUpdate();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100_001, nested);
    }

    private TimeCountDownEntity Add(float value)
    {
        var countdown = new TimeCountDownEntity();
        countdown.SetValue(value);
        countdown.Start();
        _manager.AddToPool(countdown);
        return countdown;
    }

    private void Step(double seconds)
    {
        RunFrame(seconds);
        _manager.OnUpdate();
    }
}
