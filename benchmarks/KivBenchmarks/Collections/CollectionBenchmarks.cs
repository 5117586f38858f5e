using KivCollections;

namespace KivBenchmarks;

/// <summary>Measures a native collection beside its counterpart in the base library, on the same keys.</summary>
/// <remarks>
/// <para>
/// Adding refills a cleared collection, so both sides write to memory that they already have. Growing fills one from
/// a small capacity, and on the native side includes the release. At a million elements, much of it is page faults:
/// the collector and the C heap may each hand large blocks back to the system between timings, and take them again.
/// </para>
/// <para>
/// Removing needs full collections made outside the clock, as many as a timing takes to be long enough; the other
/// operations are repeated within a timing.
/// </para>
/// <para>
/// The keys keep changing, because a processor learns the branches of a thousand repeated keys by heart, or fails to,
/// depending on where the code happens to lie. Each loop is written out for each type, because shared through an
/// interface it would time the dispatch.
/// </para>
/// <para>
/// Each set of keys is a slice of one array that never moves, and the slices start at offsets spread over 4 KiB.
/// A load from an address that matches a pending store's in its lowest 12 bits may wait for the store, so a loop
/// that copies keys into an array runs at a speed that depends on the distance between the two modulo 4 KiB. Set
/// after set, each side meets every distance alike, wherever its own array happens to lie.
/// </para>
/// </remarks>
public abstract class CollectionBenchmarks<TManaged, TNative> : ICollectionBenchmarks
    where TManaged : new()
    where TNative : INativeCollectionClass
{
    /// <summary>The wrappers' default. Growing from it on both sides leaves them equally full at every size.</summary>
    protected const int FirstCapacity = 10;

    private const int Million = 1_000_000;
    private const int Probes = 200_000;

    // The slices' offsets, in keys: they step through 4 KiB in as many steps as there are sets, this many at least.
    private const int OffsetSpan = 4096 / sizeof(int);
    private const int FewestKeySets = 64;

    private TManaged[] _managed = [];
    private TNative[] _native = [];
    private int[] _keys = [];
    private int _keySets;
    private int[] _probes = [];
    private int _round;

    public string Name => GetType().Name.Replace("Benchmarks", "", StringComparison.Ordinal);

    public int Size { get; private set; }

    private TManaged Managed => _managed[0];

    private TNative Native => _native[0];

    /// <summary>How many millions of elements one timing of removals takes, so that it lasts long enough.</summary>
    private protected virtual int RemovedMillions => 1;

    // Removal uses up its collections, so a timing of it cannot be repeated: it takes as many as it needs.
    private int Removals => Math.Max(1, RemovedMillions * Million / Size);

    public IEnumerable<Contest> Contests(int size)
    {
        Size = size;
        var random = new Random(1);
        IEnumerable<int> keys = Enumerable.InfiniteSequence(0, 0).Select(_ => random.Next()).Distinct();
        _keys = GC.AllocateUninitializedArray<int>(Million + OffsetSpan, pinned: true);
        keys.Take(_keys.Length).ToArray().CopyTo(_keys, 0);
        _keySets = Math.Max(Million / Size, FewestKeySets);
        _probes = random.GetItems(KeysOf(0).ToArray(), Probes);

        yield return new(Name, "add", size, new(FillOneNative, NativeAdd), new(FillOneManaged, ManagedAdd));
        yield return new(Name, "look up", size, new(FillOneNative, NativeLookUp), new(FillOneManaged, ManagedLookUp));
        if (Enumerates)
        {
            yield return new(
                Name, "enumerate", size, new(FillOneNative, NativeEnumerate), new(FillOneManaged, ManagedEnumerate));
        }

        yield return new(Name, "remove", size, new(FillManyNative, NativeRemove), new(FillManyManaged, ManagedRemove))
        {
            PrepareEachTime = true,
        };
        yield return new(Name, "grow", size, new(FillOneNative, NativeGrow), new(DropManaged, ManagedGrow));
        Release();
        _managed = [];
        _keys = [];
    }

    private protected virtual bool Enumerates => false;

    protected virtual TManaged CreateManaged() => new();

    protected abstract TNative CreateNative();

    protected abstract void Clear(TManaged collection);

    protected abstract void Clear(TNative collection);

    protected abstract void Add(TManaged collection, ReadOnlySpan<int> keys);

    protected abstract void Add(TNative collection, ReadOnlySpan<int> keys);

    protected abstract long LookUp(TManaged collection, ReadOnlySpan<int> keys);

    protected abstract long LookUp(TNative collection, ReadOnlySpan<int> keys);

    protected abstract long Remove(TManaged collection, ReadOnlySpan<int> keys);

    protected abstract long Remove(TNative collection, ReadOnlySpan<int> keys);

    protected virtual long Enumerate(TManaged collection) => 0;

    protected virtual long Enumerate(TNative collection) => 0;

    private void FillOneManaged() => _managed = [FullManaged(KeysOf(0))];

    private void FillOneNative()
    {
        Release();
        _native = [FullNative(KeysOf(0))];
    }

    private void FillManyManaged()
    {
        _managed = new TManaged[Removals];
        for (int index = 0; index < _managed.Length; index++)
        {
            _managed[index] = FullManaged(KeysOf(index));
        }
    }

    private void FillManyNative()
    {
        Release();
        _native = new TNative[Removals];
        for (int index = 0; index < _native.Length; index++)
        {
            _native[index] = FullNative(KeysOf(index));
        }
    }

    private void DropManaged() => _managed = [];

    private void Release()
    {
        Array.ForEach(_native, collection => collection.Dispose());
        _native = [];
    }

    private long ManagedAdd()
    {
        Clear(Managed);
        Add(Managed, NextKeys());
        return 0;
    }

    private long NativeAdd()
    {
        Clear(Native);
        Add(Native, NextKeys());
        return 0;
    }

    private long ManagedGrow()
    {
        GC.KeepAlive(FullManaged(NextKeys()));
        return 0;
    }

    private long NativeGrow()
    {
        Native.Dispose();
        Native.ReInit();
        Add(Native, NextKeys());
        return 0;
    }

    private long ManagedLookUp() => LookUp(Managed, _probes);

    private long NativeLookUp() => LookUp(Native, _probes);

    private long ManagedEnumerate() => Enumerate(Managed);

    private long NativeEnumerate() => Enumerate(Native);

    private long ManagedRemove()
    {
        long sum = 0;
        for (int index = 0; index < _managed.Length; index++)
        {
            sum += Remove(_managed[index], KeysOf(index));
        }

        return sum;
    }

    private long NativeRemove()
    {
        long sum = 0;
        for (int index = 0; index < _native.Length; index++)
        {
            sum += Remove(_native[index], KeysOf(index));
        }

        return sum;
    }

    private ReadOnlySpan<int> NextKeys() => KeysOf(_round++);

    // Neighbouring sets may share some keys, but each holds distinct ones.
    private ReadOnlySpan<int> KeysOf(int set)
    {
        set %= _keySets;
        int start = (int)((long)set * Size % Million);
        int offset = (int)((long)set * OffsetSpan / _keySets);
        return _keys.AsSpan(start + ((offset - start) & (OffsetSpan - 1)), Size);
    }

    private TManaged FullManaged(ReadOnlySpan<int> keys)
    {
        TManaged collection = CreateManaged();
        Add(collection, keys);
        return collection;
    }

    private TNative FullNative(ReadOnlySpan<int> keys)
    {
        TNative collection = CreateNative();
        Add(collection, keys);
        return collection;
    }
}
