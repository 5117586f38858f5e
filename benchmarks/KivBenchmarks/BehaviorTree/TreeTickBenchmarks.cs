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
    private Guard[] _hundred = [];
    private Guard[] _thousand = [];
    private Guard[] _tenThousand = [];

    // Each case has a process of its own. They all spawn every crowd, so that the JIT tunes the tree to one profile.
    [GlobalSetup]
    public void SpawnCrowds()
    {
        _hundred = Spawn(100);
        _thousand = Spawn(1_000);
        _tenThousand = Spawn(10_000);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = TicksPerCall)]
    public void Agents100() => RunFrames(_hundred, TicksPerCall / _hundred.Length);

    [Benchmark(OperationsPerInvoke = TicksPerCall)]
    public void Agents1000() => RunFrames(_thousand, TicksPerCall / _thousand.Length);

    [Benchmark(OperationsPerInvoke = TicksPerCall)]
    public void Agents10000() => RunFrames(_tenThousand, TicksPerCall / _tenThousand.Length);

    private Guard[] Spawn(int count)
    {
        Guard[] crowd = [.. Enumerable.Range(0, count).Select(i => new Guard(startTime: i))];

        // Two days take every guard through every node, wherever in the day it started, so all contexts exist.
        RunFrames(crowd, 2 * Guard.DayLength);
        return crowd;
    }

    private void RunFrames(Guard[] crowd, int count)
    {
        for (int frame = 0; frame < count; frame++)
        {
            foreach (Guard guard in crowd)
            {
                guard.Tick(_tree);
            }
        }
    }
}
