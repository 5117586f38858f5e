using System.Collections;
using KivCollections.UnsafeType;

namespace KivCollections;

/// <summary>Plain keys in ascending order, each with a list of plain values, in unmanaged memory.</summary>
public sealed unsafe class MultiMap<T, K> : NativeCollection, IEnumerable<MultiMapPair<T, K>>
    where T : unmanaged, IEquatable<T>, IComparable<T>
    where K : unmanaged, IEquatable<K>
{
    private const int _defaultPoolBlockSize = 64;
    private const int _defaultListPoolSize = 200;

    private readonly int _poolBlockSize;
    private readonly int _listPoolSize;
    private UnsafeType.MultiMap<T, K>* _multiMap;

    /// <summary>Makes an empty map that keeps up to this many emptied lists, with slabs of this many keys.</summary>
    public MultiMap(int listPoolSize = _defaultListPoolSize, int nodePoolBlockSize = _defaultPoolBlockSize)
    {
        _poolBlockSize = nodePoolBlockSize;
        _listPoolSize = listPoolSize;
        CreateCore();
    }

    ~MultiMap() => Close();

    /// <summary>The number of keys.</summary>
    public int Count => KeepAlive(Live(_multiMap)->Count);

    /// <summary>The key's values in place, valid until they change; empty for an absent key.</summary>
    /// <remarks>The view does not keep the map alive. Holding the map in a <c>using</c> does.</remarks>
    public Span<K> this[in T key] => KeepAlive((*Live(_multiMap))[key]);

    /// <summary>Appends a value to the key's list, even if that holds an equal one.</summary>
    public void Add(in T key, in K value)
    {
        Live(_multiMap)->Add(key, value);
        GC.KeepAlive(this);
    }

    /// <summary>Removes the first equal value of the key, and the key with its last value.</summary>
    public bool Remove(in T key, in K value) => KeepAlive(Live(_multiMap)->Remove(key, value));

    /// <summary>Removes a key with all its values.</summary>
    public bool Remove(in T key) => KeepAlive(Live(_multiMap)->Remove(key));

    public void Clear()
    {
        Live(_multiMap)->Clear();
        GC.KeepAlive(this);
    }

    public NativeEnumerator<MultiMapPair<T, K>, UnsafeType.SortedSet<MultiMapPair<T, K>>.Enumerator> GetEnumerator() =>
        new(this, Live(_multiMap)->GetEnumerator());

    IEnumerator<MultiMapPair<T, K>> IEnumerable<MultiMapPair<T, K>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private protected override void CreateCore() =>
        _multiMap = UnsafeType.MultiMap<T, K>.Create(_poolBlockSize, _listPoolSize);

    private protected override void DestroyCore() => Block.Destroy(ref _multiMap);
}
