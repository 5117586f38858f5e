using System.Collections;

namespace KivCollections;

/// <summary>A hash set of plain values in unmanaged memory.</summary>
public sealed unsafe class HashSet<T> : NativeCollection, ICollection<T>
    where T : unmanaged, IEquatable<T>
{
    private const int _defaultCapacity = 10;

    private UnsafeType.HashSet<T>* _hashSet;

    /// <summary>Makes an empty set. The capacity is not kept: a revived set starts from the default.</summary>
    public HashSet(int capacity = _defaultCapacity) => _hashSet = UnsafeType.HashSet<T>.Create(capacity);

    ~HashSet() => Close();

    public int Count => KeepAlive(Live(_hashSet)->Count);

    public bool IsReadOnly => Live(_hashSet)->IsReadOnly;

    /// <summary>Adds the item unless an equal one is present, which stays.</summary>
    public void Add(T item)
    {
        Live(_hashSet)->Add(item);
        GC.KeepAlive(this);
    }

    public bool Contains(T item) => KeepAlive(Live(_hashSet)->Contains(item));

    public bool Remove(T item) => KeepAlive(Live(_hashSet)->Remove(item));

    /// <summary>Empties the set and keeps its capacity.</summary>
    public void Clear()
    {
        Live(_hashSet)->Clear();
        GC.KeepAlive(this);
    }

    /// <summary>Always throws; enumerate the set instead.</summary>
    public void CopyTo(T[] array, int arrayIndex) => Live(_hashSet)->CopyTo(array, arrayIndex);

    public NativeEnumerator<T, UnsafeType.HashSet<T>.Enumerator> GetEnumerator() =>
        new(this, Live(_hashSet)->GetEnumerator());

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private protected override void CreateCore() => _hashSet = UnsafeType.HashSet<T>.Create(_defaultCapacity);

    private protected override void DestroyCore() => Block.Destroy(ref _hashSet);
}
