using BenchmarkDotNet.Attributes;
using KivCollections;

namespace KivBenchmarks;

/// <summary>Adds enumeration, which all but the stack and the queue have.</summary>
public abstract class EnumerableBenchmarks<TManaged, TNative> : CollectionBenchmarks<TManaged, TNative>
    where TManaged : new()
    where TNative : INativeCollectionClass
{
    [Benchmark(Baseline = true), BenchmarkCategory("Enumerate")]
    public long ManagedEnumerate() => Enumerate(Managed);

    [Benchmark, BenchmarkCategory("Enumerate")]
    public long NativeEnumerate() => Enumerate(Native);

    protected abstract long Enumerate(TManaged collection);

    protected abstract long Enumerate(TNative collection);
}
