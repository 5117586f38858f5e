using System.Collections;

namespace KivCollections.UnsafeType;

/// <summary>A map in ascending key order: a sorted set of pairs that compare by their keys.</summary>
public unsafe struct Map<T, K> : IEnumerable<MapPair<T, K>>, IDisposable
    where T : unmanaged, IEquatable<T>, IComparable<T>
    where K : unmanaged, IEquatable<K>
{
    private SortedSet<MapPair<T, K>>* _sortedSet;

    public readonly int Count => _sortedSet->Count;

    /// <summary>Reads the zero value for an absent key. Replacing a value lets running enumerations go on.</summary>
    public readonly K this[T key]
    {
        get => TryGetValue(key, out K value) ? value : default;
        set
        {
            SortedSet<MapPair<T, K>>.Node* node = _sortedSet->FindNode(new MapPair<T, K>(key));
            if (node == null)
            {
                Add(key, value);
            }
            else
            {
                node->Item._value = value;
            }
        }
    }

    /// <summary>Makes an empty map that takes its nodes from slabs of this many.</summary>
    public static Map<T, K>* Create(int poolBlockSize) =>
        Block.Place(new Map<T, K> { _sortedSet = SortedSet<MapPair<T, K>>.Create(poolBlockSize) });

    /// <summary>Adds the pair. A key that is present keeps its value, without an error.</summary>
    public readonly void Add(T key, K value) => _sortedSet->Add(new MapPair<T, K>(key, value));

    public readonly bool ContainsKey(T key) => _sortedSet->Contains(new MapPair<T, K>(key));

    public readonly bool Remove(T key) => _sortedSet->Remove(new MapPair<T, K>(key));

    public readonly bool TryGetValue(T key, out K value)
    {
        SortedSet<MapPair<T, K>>.Node* node = _sortedSet->FindNode(new MapPair<T, K>(key));
        value = node == null ? default : node->Item.Value;
        return node != null;
    }

    public readonly void Clear() => _sortedSet->Clear();

    public readonly SortedSet<MapPair<T, K>>.Enumerator GetEnumerator() => _sortedSet->GetEnumerator();

    readonly IEnumerator<MapPair<T, K>> IEnumerable<MapPair<T, K>>.GetEnumerator() => GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Releases the sorted set. The header is its owner's to free.</summary>
    public void Dispose() => SortedSet<MapPair<T, K>>.Destroy(ref _sortedSet);
}
