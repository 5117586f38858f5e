using BenchmarkDotNet.Attributes;
using KivLib;

namespace KivBenchmarks;

/// <summary>The cost of one agent's tick as more agents share the tree. A ratio of 1 is flat.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class TreeTickBenchmarks
{
    // The same for every crowd, so that a smaller one simply lives through more frames.
    private const int TicksPerCall = 10_000;

    private readonly KivBTTreeNodeBase _tree = Guard.BuildTree();
    private Guard[] _guards = [];

    [GlobalSetup(Target = nameof(Agents100))]
    public void Spawn100() => Spawn(100);

    [GlobalSetup(Target = nameof(Agents1000))]
    public void Spawn1000() => Spawn(1_000);

    [GlobalSetup(Target = nameof(Agents10000))]
    public void Spawn10000() => Spawn(10_000);

    [Benchmark(Baseline = true, OperationsPerInvoke = TicksPerCall)]
    public void Agents100() => RunFrames(TicksPerCall / _guards.Length);

    [Benchmark(OperationsPerInvoke = TicksPerCall)]
    public void Agents1000() => RunFrames(TicksPerCall / _guards.Length);

    [Benchmark(OperationsPerInvoke = TicksPerCall)]
    public void Agents10000() => RunFrames(TicksPerCall / _guards.Length);

    private void Spawn(int count)
    {
        _guards = [.. Enumerable.Range(0, count).Select(i => new Guard(startTime: i))];

        // Two days take every guard through every node, wherever in the day it started, so all contexts exist.
        RunFrames(2 * Guard.DayLength);
    }

    private void RunFrames(int count)
    {
        for (int frame = 0; frame < count; frame++)
        {
            foreach (Guard guard in _guards)
            {
                guard.Tick(_tree);
            }
        }
    }
}
