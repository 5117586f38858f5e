using System.Collections;

namespace KivCollections;

/// <summary>A hash map of plain keys and values in unmanaged memory.</summary>
public sealed unsafe class UnOrderMap<T, K> : NativeCollection, IEnumerable<MapPair<T, K>>
    where T : unmanaged, IEquatable<T>, IComparable<T>
    where K : unmanaged, IEquatable<K>
{
    private readonly int _capacity;
    private UnsafeType.UnOrderMap<T, K>* _unOrderMap;

    public UnOrderMap(int initCapacity = 0)
    {
        _capacity = initCapacity;
        CreateCore();
    }

    ~UnOrderMap() => Close();

    public int Count => KeepAlive(Live(_unOrderMap)->Count);

    /// <summary>Reads the zero value for an absent key. Writing adds the key or replaces its value.</summary>
    public K this[T key]
    {
        get => KeepAlive((*Live(_unOrderMap))[key]);
        set
        {
            (*Live(_unOrderMap))[key] = value;
            GC.KeepAlive(this);
        }
    }

    /// <summary>Adds the pair; throws when the key is present.</summary>
    public void Add(in T key, K value)
    {
        Live(_unOrderMap)->Add(key, value);
        GC.KeepAlive(this);
    }

    public bool Remove(in T key) => KeepAlive(Live(_unOrderMap)->Remove(key));

    public bool ContainsKey(in T key) => KeepAlive(Live(_unOrderMap)->ContainsKey(key));

    public bool TryGetValue(in T key, out K value) => KeepAlive(Live(_unOrderMap)->TryGetValue(key, out value));

    /// <summary>Empties the map and keeps its capacity.</summary>
    public void Clear()
    {
        Live(_unOrderMap)->Clear();
        GC.KeepAlive(this);
    }

    public NativeEnumerator<MapPair<T, K>, UnsafeType.UnOrderMap<T, K>.Enumerator> GetEnumerator() =>
        new(this, Live(_unOrderMap)->GetEnumerator());

    IEnumerator<MapPair<T, K>> IEnumerable<MapPair<T, K>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private protected override void CreateCore() => _unOrderMap = UnsafeType.UnOrderMap<T, K>.Create(_capacity);

    private protected override void DestroyCore() => Block.Destroy(ref _unOrderMap);
}
