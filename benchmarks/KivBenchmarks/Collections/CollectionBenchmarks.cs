using BenchmarkDotNet.Attributes;
using KivCollections;

namespace KivBenchmarks;

/// <summary>Measures a native collection beside its counterpart in the base library, on the same keys.</summary>
/// <remarks>
/// <para>
/// Adding refills a cleared collection, so both sides write to memory that they already have. Growing fills one from
/// a small capacity, and on the native side includes the release. At a million elements, it mostly times the page
/// faults of the base library's large arrays, which the collector keeps handing back to the system.
/// </para>
/// <para>
/// Removing needs full collections made outside the clock, which allows one call to an iteration; to be long enough
/// to time, that call removes a million elements, from as many collections as that takes.
/// </para>
/// <para>
/// The keys keep changing, because a processor learns the branches of a thousand repeated keys by heart, or fails to,
/// depending on where the code happens to lie. Each loop is written out for each type, because shared through an
/// interface it would time the dispatch.
/// </para>
/// </remarks>
[Config(typeof(CollectionsConfig))]
[BenchmarkCategory("Collections")]
public abstract class CollectionBenchmarks<TManaged, TNative>
    where TManaged : new()
    where TNative : INativeCollectionClass
{
    /// <summary>The wrappers' default. Growing from it on both sides leaves them equally full at every size.</summary>
    protected const int FirstCapacity = 10;

    private const int Million = 1_000_000;
    private const int Probes = 200_000;

    private TManaged[] _managed = [];
    private TNative[] _native = [];
    private int[][] _keySets = [];
    private int[] _probes = [];
    private int _round;

    [Params(1_000, Million)]
    public int Size { get; set; }

    protected TManaged Managed => _managed[0];

    protected TNative Native => _native[0];

    [GlobalSetup(Targets = [nameof(ManagedGrow), nameof(ManagedRemove), nameof(NativeRemove)])]
    public void MakeKeys()
    {
        var random = new Random(1);
        IEnumerable<int> keys = Enumerable.InfiniteSequence(0, 0).Select(_ => random.Next()).Distinct();
        _keySets = [.. keys.Take(Million).Chunk(Size)];
        _probes = random.GetItems(_keySets[0], Probes);
    }

    [GlobalSetup(Targets = [nameof(ManagedAdd), nameof(ManagedLookUp), "ManagedEnumerate"])]
    public void FillOneManaged()
    {
        MakeKeys();
        _managed = [FullManaged(_keySets[0])];
    }

    [GlobalSetup(Targets = [nameof(NativeAdd), nameof(NativeGrow), nameof(NativeLookUp), "NativeEnumerate"])]
    public void FillOneNative()
    {
        MakeKeys();
        _native = [FullNative(_keySets[0])];
    }

    [IterationSetup(Target = nameof(ManagedRemove))]
    public void FillManyManaged() => _managed = Array.ConvertAll(_keySets, FullManaged);

    [IterationSetup(Target = nameof(NativeRemove))]
    public void FillManyNative()
    {
        Release();
        _native = Array.ConvertAll(_keySets, FullNative);
    }

    [GlobalCleanup]
    public void Release() => Array.ForEach(_native, collection => collection.Dispose());

    [Benchmark(Baseline = true), BenchmarkCategory("Add")]
    public void ManagedAdd()
    {
        Clear(Managed);
        Add(Managed, NextKeys());
    }

    [Benchmark, BenchmarkCategory("Add")]
    public void NativeAdd()
    {
        Clear(Native);
        Add(Native, NextKeys());
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Grow")]
    public TManaged ManagedGrow() => FullManaged(NextKeys());

    [Benchmark, BenchmarkCategory("Grow")]
    public void NativeGrow()
    {
        Native.Dispose();
        Native.ReInit();
        Add(Native, NextKeys());
    }

    [Benchmark(Baseline = true), BenchmarkCategory("LookUp")]
    public long ManagedLookUp() => LookUp(Managed, _probes);

    [Benchmark, BenchmarkCategory("LookUp")]
    public long NativeLookUp() => LookUp(Native, _probes);

    [Benchmark(Baseline = true), BenchmarkCategory("Remove")]
    public void ManagedRemove()
    {
        for (int index = 0; index < _managed.Length; index++)
        {
            Remove(_managed[index], _keySets[index]);
        }
    }

    [Benchmark, BenchmarkCategory("Remove")]
    public void NativeRemove()
    {
        for (int index = 0; index < _native.Length; index++)
        {
            Remove(_native[index], _keySets[index]);
        }
    }

    protected virtual TManaged CreateManaged() => new();

    protected abstract TNative CreateNative();

    protected abstract void Clear(TManaged collection);

    protected abstract void Clear(TNative collection);

    protected abstract void Add(TManaged collection, int[] keys);

    protected abstract void Add(TNative collection, int[] keys);

    protected abstract long LookUp(TManaged collection, int[] keys);

    protected abstract long LookUp(TNative collection, int[] keys);

    protected abstract long Remove(TManaged collection, int[] keys);

    protected abstract long Remove(TNative collection, int[] keys);

    private int[] NextKeys() => _keySets[_round++ % _keySets.Length];

    private TManaged FullManaged(int[] keys)
    {
        TManaged collection = CreateManaged();
        Add(collection, keys);
        return collection;
    }

    private TNative FullNative(int[] keys)
    {
        TNative collection = CreateNative();
        Add(collection, keys);
        return collection;
    }
}
