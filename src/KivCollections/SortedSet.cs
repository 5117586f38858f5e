using System.Collections;

namespace KivCollections;

/// <summary>Distinct plain values in ascending order, in unmanaged memory.</summary>
/// <remarks>It has no finaliser: one that is dropped without being disposed keeps its memory.</remarks>
public sealed unsafe class SortedSet<T> : NativeCollection, ICollection<T>
    where T : unmanaged, IEquatable<T>, IComparable<T>
{
    private const int _defaultNodePoolBlockSize = 64;

    private readonly int _poolBlockSize;
    private UnsafeType.SortedSet<T>* _sortedSet;

    /// <summary>Makes an empty set that takes its nodes from slabs of this many, 1 or more.</summary>
    public SortedSet(int nodePoolSize = _defaultNodePoolBlockSize)
    {
        _poolBlockSize = nodePoolSize;
        CreateCore();
    }

    public int Count => Live(_sortedSet)->Count;

    public bool IsReadOnly => Live(_sortedSet)->IsReadOnly;

    /// <summary>The smallest element, or null when the set is empty.</summary>
    public T? Min => Live(_sortedSet)->Min;

    /// <summary>The largest element, or null when the set is empty.</summary>
    public T? Max => Live(_sortedSet)->Max;

    /// <inheritdoc cref="UnsafeType.SortedSet{T}.Add"/>
    public bool Add(T item) => Live(_sortedSet)->Add(item);

    void ICollection<T>.Add(T item) => Add(item);

    /// <inheritdoc cref="UnsafeType.SortedSet{T}.Remove"/>
    public bool Remove(T item) => Live(_sortedSet)->Remove(item);

    public bool Contains(T item) => Live(_sortedSet)->Contains(item);

    public void Clear() => Live(_sortedSet)->Clear();

    public void CopyTo(T[] array, int arrayIndex) => Live(_sortedSet)->CopyTo(array, arrayIndex);

    public NativeEnumerator<T, UnsafeType.SortedSet<T>.Enumerator> GetEnumerator() =>
        new(this, Live(_sortedSet)->GetEnumerator());

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private protected override void CreateCore() => _sortedSet = UnsafeType.SortedSet<T>.Create(_poolBlockSize);

    private protected override void DestroyCore() => UnsafeType.SortedSet<T>.Destroy(ref _sortedSet);
}
