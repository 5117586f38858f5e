using System.Collections;

namespace KivCollections.UnsafeType;

/// <summary>Keys in ascending order, each with one or more values in the order in which they were added.</summary>
public unsafe struct MultiMap<T, K> : IEnumerable<MultiMapPair<T, K>>, IDisposable
    where T : unmanaged, IEquatable<T>, IComparable<T>
    where K : unmanaged, IEquatable<K>
{
    private SortedSet<MultiMapPair<T, K>>* _sortedSet;
    private FixedSizeMemoryPool* _listMemoryPool;
    private NativeStackPool<List<K>>* _listStackPool;

    /// <summary>The number of keys.</summary>
    public readonly int Count => _sortedSet->Count;

    /// <summary>The key's values in place, valid until they change; empty for an absent key.</summary>
    public readonly Span<K> this[in T key]
    {
        get
        {
            SortedSet<MultiMapPair<T, K>>.Node* node = Find(key);
            return node == null ? [] : node->Item.Value.WrittenSpan;
        }
    }

    /// <summary>Makes an empty map with slabs of this size, which keeps up to this many emptied lists.</summary>
    public static MultiMap<T, K>* Create(int poolBlockSize, int listPoolSize)
    {
        var map = new MultiMap<T, K>();
        try
        {
            map._sortedSet = SortedSet<MultiMapPair<T, K>>.Create(poolBlockSize);
            map._listMemoryPool = FixedSizeMemoryPool.Create(poolBlockSize, sizeof(List<K>));
            map._listStackPool = NativeStackPool<List<K>>.Create(listPoolSize);
        }
        catch
        {
            map.Dispose();
            throw;
        }

        return Block.Place(map);
    }

    /// <summary>Appends a value, which may be one of the map's own, to the key's list. Duplicates stay.</summary>
    public readonly void Add(in T key, in K value)
    {
        K item = value;
        SortedSet<MultiMapPair<T, K>>.Node* node = Find(key);
        MultiMapPair<T, K> pair = node == null ? AddKey(key) : node->Item;
        pair.Value.Add(item);
    }

    /// <summary>Removes the first equal value of the key, and the key with its last value.</summary>
    public readonly bool Remove(in T key, in K value)
    {
        SortedSet<MultiMapPair<T, K>>.Node* node = Find(key);
        int index = node == null ? -1 : node->Item.Value.IndexOf(value);
        if (index < 0)
        {
            return false;
        }

        if (node->Item.Value.Count == 1)
        {
            return RemoveKey(node->Item);
        }

        node->Item.Value.RemoveAt(index);
        return true;
    }

    /// <summary>Removes a key with all its values.</summary>
    public readonly bool Remove(in T key)
    {
        SortedSet<MultiMapPair<T, K>>.Node* node = Find(key);
        return node != null && RemoveKey(node->Item);
    }

    /// <summary>Removes every key and releases every list, the pooled ones too.</summary>
    public readonly void Clear()
    {
        _sortedSet->PrepareClear();
        ReleaseLists();
        _sortedSet->Clear();
        _listMemoryPool->ReleaseUnUsedSlabs();
    }

    public readonly SortedSet<MultiMapPair<T, K>>.Enumerator GetEnumerator() => _sortedSet->GetEnumerator();

    readonly IEnumerator<MultiMapPair<T, K>> IEnumerable<MultiMapPair<T, K>>.GetEnumerator() => GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Releases the lists, the sorted set and both pools. The header is its owner's to free.</summary>
    public void Dispose()
    {
        if (_listStackPool != null)
        {
            ReleaseLists();
        }

        SortedSet<MultiMapPair<T, K>>.Destroy(ref _sortedSet);
        Block.Destroy(ref _listStackPool);
        FixedSizeMemoryPool.Destroy(ref _listMemoryPool);
    }

    private readonly SortedSet<MultiMapPair<T, K>>.Node* Find(in T key) =>
        _sortedSet->FindNode(new MultiMapPair<T, K>(key));

    private readonly MultiMapPair<T, K> AddKey(in T key)
    {
        bool reusesList = _listStackPool->Count > 0;
        var pair = MultiMapPair<T, K>.Create(key, _listMemoryPool, _listStackPool);
        try
        {
            _sortedSet->Add(pair);
            return pair;
        }
        catch when (reusesList)
        {
            pair.Dispose(_listMemoryPool, _listStackPool);
            throw;
        }
        catch
        {
            // If the header cost a new slab, giving it back retires that slab.
            pair.ReleaseList(_listMemoryPool);
            _listMemoryPool->ReleaseUnUsedSlabs();
            throw;
        }
    }

    // The pair comes by value because its node is freed on the way.
    private readonly bool RemoveKey(MultiMapPair<T, K> pair)
    {
        _listStackPool->PrepareReturn();
        bool removed = _sortedSet->Remove(pair);
        pair.Dispose(_listMemoryPool, _listStackPool);
        return removed;
    }

    private readonly void ReleaseLists()
    {
        ReleaseListsUnder(_sortedSet->Root);
        while (_listStackPool->Count > 0)
        {
            MultiMapPair<T, K>.ReleaseList(_listStackPool->Alloc(), _listMemoryPool);
        }
    }

    // Recursive because an enumerator takes a block, and disposal must need no memory. The tree is shallow.
    private readonly void ReleaseListsUnder(SortedSet<MultiMapPair<T, K>>.Node* node)
    {
        if (node != null)
        {
            ReleaseListsUnder(node->Left);
            node->Item.ReleaseList(_listMemoryPool);
            ReleaseListsUnder(node->Right);
        }
    }
}
