using System.Collections;

namespace KivCollections;

/// <summary>A map of plain keys and values in ascending key order, in unmanaged memory.</summary>
public sealed unsafe class Map<T, K> : NativeCollection, IEnumerable<MapPair<T, K>>
    where T : unmanaged, IEquatable<T>, IComparable<T>
    where K : unmanaged, IEquatable<K>
{
    private const int _defaultPoolBlockSize = 64;

    private readonly int _poolBlockSize;
    private UnsafeType.Map<T, K>* _map;

    /// <summary>Makes an empty map that takes its nodes from slabs of this many, 1 or more.</summary>
    public Map(int poolBlockSize = _defaultPoolBlockSize)
    {
        _poolBlockSize = poolBlockSize;
        CreateCore();
    }

    ~Map() => Close();

    public int Count => KeepAlive(Live(_map)->Count);

    /// <summary>Reads the zero value for an absent key. Writing adds the key or replaces its value.</summary>
    public K this[T key]
    {
        get => KeepAlive((*Live(_map))[key]);
        set
        {
            (*Live(_map))[key] = value;
            GC.KeepAlive(this);
        }
    }

    /// <summary>Adds the pair. A key that is present keeps its value, without an error.</summary>
    public void Add(T key, K value)
    {
        Live(_map)->Add(key, value);
        GC.KeepAlive(this);
    }

    public bool Remove(T key) => KeepAlive(Live(_map)->Remove(key));

    public void Clear()
    {
        Live(_map)->Clear();
        GC.KeepAlive(this);
    }

    public NativeEnumerator<MapPair<T, K>, UnsafeType.SortedSet<MapPair<T, K>>.Enumerator> GetEnumerator() =>
        new(this, Live(_map)->GetEnumerator());

    IEnumerator<MapPair<T, K>> IEnumerable<MapPair<T, K>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private protected override void CreateCore() => _map = UnsafeType.Map<T, K>.Create(_poolBlockSize);

    private protected override void DestroyCore() => Block.Destroy(ref _map);
}
