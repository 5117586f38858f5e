using BenchmarkDotNet.Attributes;
using KivCollections;

namespace KivBenchmarks;

/// <summary>Measures a native collection beside its counterpart in the base library, on the same keys.</summary>
/// <remarks>
/// Adding starts from the default capacity, so it includes all growth, and for the native side the release too.
/// Removing needs full collections that are made outside the clock, which allows one call to an iteration; so that
/// the call is long enough to time, it always removes a million elements, from as many collections as that takes.
/// Each loop is written out for each type: shared through an interface, it would time the dispatch instead.
/// </remarks>
[Config(typeof(CollectionsConfig))]
public abstract class CollectionBenchmarks<TManaged, TNative>
    where TManaged : new()
    where TNative : INativeCollectionClass
{
    private const int Million = 1_000_000;

    private TManaged[] _managed = [];
    private TNative[] _native = [];
    private int[] _keys = [];

    [Params(1_000, Million)]
    public int Size { get; set; }

    protected TManaged Managed => _managed[0];

    protected TNative Native => _native[0];

    [GlobalSetup(Targets = [nameof(ManagedAdd), nameof(ManagedRemove), nameof(NativeRemove)])]
    public void MakeKeys()
    {
        // Distinct, and scattered so that neither side gains from walking its memory in order.
        var random = new Random(1);
        var keys = new System.Collections.Generic.HashSet<int>();
        while (keys.Count < Size)
        {
            keys.Add(random.Next());
        }

        _keys = [.. keys];
    }

    [GlobalSetup(Targets = [nameof(ManagedLookUp), "ManagedEnumerate"])]
    public void FillOneManaged()
    {
        MakeKeys();
        _managed = [FullManaged()];
    }

    [GlobalSetup(Targets = [nameof(NativeAdd), nameof(NativeLookUp), "NativeEnumerate"])]
    public void FillOneNative()
    {
        MakeKeys();
        _native = [FullNative()];
    }

    [IterationSetup(Target = nameof(ManagedRemove))]
    public void FillManyManaged() => _managed = [.. Enumerable.Range(0, Million / Size).Select(_ => FullManaged())];

    [IterationSetup(Target = nameof(NativeRemove))]
    public void FillManyNative()
    {
        Release();
        _native = [.. Enumerable.Range(0, Million / Size).Select(_ => FullNative())];
    }

    [GlobalCleanup]
    public void Release() => Array.ForEach(_native, collection => collection.Dispose());

    [Benchmark(Baseline = true), BenchmarkCategory("Add")]
    public TManaged ManagedAdd() => FullManaged();

    [Benchmark, BenchmarkCategory("Add")]
    public void NativeAdd()
    {
        Native.Dispose();
        Native.ReInit();
        Add(Native, _keys);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("LookUp")]
    public long ManagedLookUp() => LookUp(Managed, _keys);

    [Benchmark, BenchmarkCategory("LookUp")]
    public long NativeLookUp() => LookUp(Native, _keys);

    [Benchmark(Baseline = true), BenchmarkCategory("Remove")]
    public void ManagedRemove()
    {
        foreach (TManaged collection in _managed)
        {
            Remove(collection, _keys);
        }
    }

    [Benchmark, BenchmarkCategory("Remove")]
    public void NativeRemove()
    {
        foreach (TNative collection in _native)
        {
            Remove(collection, _keys);
        }
    }

    protected abstract TNative CreateNative();

    protected abstract void Add(TManaged collection, int[] keys);

    protected abstract void Add(TNative collection, int[] keys);

    protected abstract long LookUp(TManaged collection, int[] keys);

    protected abstract long LookUp(TNative collection, int[] keys);

    protected abstract long Remove(TManaged collection, int[] keys);

    protected abstract long Remove(TNative collection, int[] keys);

    private TManaged FullManaged()
    {
        var collection = new TManaged();
        Add(collection, _keys);
        return collection;
    }

    private TNative FullNative()
    {
        TNative collection = CreateNative();
        Add(collection, _keys);
        return collection;
    }
}
