namespace KivCollections.UnsafeType;

/// <summary>A key with the list of its values. Pairs are equal, ordered and hashed by their keys alone.</summary>
public unsafe struct MultiMapPair<T, K>
    : IEquatable<MultiMapPair<T, K>>, IComparable<MultiMapPair<T, K>>, IPointsIntoCore
    where T : unmanaged, IEquatable<T>, IComparable<T>
    where K : unmanaged, IEquatable<K>
{
    private List<K>* _value;

    /// <summary>Makes a probe for a search, which has no list.</summary>
    public MultiMapPair(in T key) => Key = key;

    public T Key { get; }

    /// <summary>The key's values in place, valid until the key is removed.</summary>
    public readonly ref List<K> Value => ref *_value;

    /// <summary>Makes a pair with a list from the stack pool, or else a new one from the slab pool.</summary>
    public static MultiMapPair<T, K> Create(in T key, FixedSizeMemoryPool* pool, NativeStackPool<List<K>>* stackPool)
    {
        List<K>* list = stackPool->Alloc();
        return new MultiMapPair<T, K>(key) { _value = list != null ? list : List<K>.AllocFromMemoryPool(pool) };
    }

    public readonly int CompareTo(MultiMapPair<T, K> other) => Key.CompareTo(other.Key);

    public readonly bool Equals(MultiMapPair<T, K> other) => Key.Equals(other.Key);

    public override readonly bool Equals(object? obj) => obj is MultiMapPair<T, K> other && Equals(other);

    public override readonly int GetHashCode() => Key.GetHashCode();

    /// <summary>Gives the list to the stack pool, or releases it when that pool is full.</summary>
    public void Dispose(FixedSizeMemoryPool* pool, NativeStackPool<List<K>>* stackPool)
    {
        if (_value == null)
        {
            return;
        }

        // Left to itself, a full stack pool would free the header as a heap block, which it is not.
        if (stackPool->IsPoolMax)
        {
            ReleaseList(pool);
        }
        else
        {
            stackPool->Return(_value);
        }

        _value = null;
    }

    /// <summary>Releases a list's array and gives its header back to the slab pool.</summary>
    internal static void ReleaseList(List<K>* list, FixedSizeMemoryPool* pool)
    {
        list->Dispose();
        pool->Free(list);
    }

    internal readonly void ReleaseList(FixedSizeMemoryPool* pool) => ReleaseList(_value, pool);
}
