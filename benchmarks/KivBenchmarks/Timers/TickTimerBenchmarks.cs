/*
 * Each benchmark schedules a batch of timers on one shared callback and then clears it, by an
 * update or by a cancel, so that rounds do not pile up.
 */
using BenchmarkDotNet.Attributes;
using KivLib;

namespace KivBenchmarks;

/// <summary>Shows that tick timers allocate nothing once their pool, which keeps 500 entries, is warm.</summary>
[MemoryDiagnoser]
public class TickTimerBenchmarks
{
    private readonly RendererTimerManager _timers = new();
    private readonly Action _callback = () => { };

    [Params(10, 500)]
    public int Timers { get; set; }

    /// <summary>
    /// Runs one whole round outside the measurement, so that filling the pool is not counted as
    /// allocation.
    /// </summary>
    [GlobalSetup]
    public void WarmThePool()
    {
        _timers.Initialize();
        ScheduleAndRun();
    }

    [Benchmark(Baseline = true)]
    public void ScheduleAndRun()
    {
        Schedule();
        _timers.OnUpdate(1);
    }

    [Benchmark]
    public void ScheduleAndCancel()
    {
        Schedule();
        _timers.CancelInvoke(_callback);
    }

    private void Schedule()
    {
        for (int i = 0; i < Timers; i++)
        {
            _timers.Invoke(_callback, 1);
        }
    }
}
