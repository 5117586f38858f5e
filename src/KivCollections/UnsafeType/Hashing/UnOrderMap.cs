using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace KivCollections.UnsafeType;

/// <summary>A hash map in unmanaged memory. It enumerates in insertion order until a freed slot is reused.</summary>
public unsafe struct UnOrderMap<T, K> : IEnumerable<MapPair<T, K>>, IDisposable
    where T : unmanaged, IEquatable<T>, IComparable<T>
    where K : unmanaged, IEquatable<K>
{
    private UnOrderMap<T, K>* _self;
    private HashTable<T, Entry> _table;

    public readonly int Count => _table.Count;

    /// <summary>Reads the zero value for an absent key. Writing adds the key or replaces its value.</summary>
    public K this[T key]
    {
        readonly get => _table.TryFind(key, out Entry* entry) ? entry->Value : default;
        set => TryInsert(key, value, InsertionBehavior.OverwriteExisting);
    }

    /// <summary>Makes an empty map whose capacity is a prime of at least <paramref name="capacity"/>.</summary>
    public static UnOrderMap<T, K>* Create(int capacity = 0)
    {
        UnOrderMap<T, K>* map = Block.Place(new UnOrderMap<T, K> { _table = new HashTable<T, Entry>(capacity) });
        map->_self = map;
        return map;
    }

    /// <summary>Adds the pair and answers true; throws when the key is present.</summary>
    public bool Add(T key, K value) => TryInsert(key, value, InsertionBehavior.ThrowOnExisting);

    /// <inheritdoc cref="Add"/>
    public bool AddRef(in T key, in K value) => Add(key, value);

    public readonly bool ContainsKey(T key) => _table.Find(key) != null;

    public readonly bool ContainsKeyRef(in T key) => ContainsKey(key);

    public bool Remove(T item) => _table.Remove(item);

    public bool RemoveRef(in T key) => Remove(key);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool TryGetValue(in T key, out K actualValue)
    {
        if (_table.TryFind(key, out Entry* entry))
        {
            actualValue = entry->Value;
            return true;
        }

        actualValue = default;
        return false;
    }

    /// <summary>Empties the map and keeps its capacity.</summary>
    public void Clear() => _table.Clear();

    /// <summary>Always throws; enumerate the map instead.</summary>
    public readonly void CopyTo(T[] array, int arrayIndex) => throw new NotImplementedException();

    /// <summary>Makes room for at least this many keys and answers the capacity.</summary>
    public int EnsureCapacity(int capacity) => _table.EnsureCapacity(capacity);

    public readonly Enumerator GetEnumerator() => new(_self);

    readonly IEnumerator<MapPair<T, K>> IEnumerable<MapPair<T, K>>.GetEnumerator() => GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    void IDisposable.Dispose() => Header.Dispose();

    /// <summary>Each pair's text, which is only the name of its type, and a space; then a line feed.</summary>
    public override readonly string ToString() => ElementText.Of(this, "{0} ") + "\n";

    /// <summary>Releases the arrays. The header is its owner's to free.</summary>
    public readonly void Dispose() => _table.ReleaseArrays();

    // The header that the interfaces work on, and not the boxed copy that they are called on.
    [UnscopedRef]
    private ref UnOrderMap<T, K> Header => ref CoreHeader.Of(ref this, _self);

    private bool TryInsert(T key, K value, InsertionBehavior behavior)
    {
        Entry* entry = _table.FindOrAdd(key, out bool added);
        if (added || behavior == InsertionBehavior.OverwriteExisting)
        {
            entry->Value = value;
            return true;
        }

        if (behavior == InsertionBehavior.ThrowOnExisting)
        {
            ThrowHelper.ThrowAddingDuplicateWithKeyArgumentException();
        }

        return false;
    }

    /// <summary>Carries on after a removal or a new value, and throws after the insertion of a new key.</summary>
    public struct Enumerator : IEnumerator<MapPair<T, K>>, ICopyingEnumerator
    {
        private readonly UnOrderMap<T, K>* _unOrderMap;
        private readonly int _version;
        private int _index;
        private MapPair<T, K> _current;

        internal Enumerator(UnOrderMap<T, K>* unOrderMap)
        {
            _unOrderMap = unOrderMap;
            _version = unOrderMap->_table.Version;
        }

        public readonly MapPair<T, K> Current => _current;

        readonly object IEnumerator.Current => _current;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            if (_unOrderMap->_table.TryGetNext(_version, ref _index, out Entry* entry))
            {
                _current = new MapPair<T, K>(entry->Key, entry->Value);
                return true;
            }

            _current = default;
            return false;
        }

        public void Reset()
        {
            _unOrderMap->_table.CheckVersion(_version);
            this = new Enumerator(_unOrderMap);
        }

        public readonly void Dispose()
        {
        }
    }

    internal struct Entry : IHashEntry<T, Entry>, IEquatable<Entry>
    {
        public int HashCode;
        public int Next;
        public T Key;
        public K Value;

        public static ref int HashCodeOf(Entry* entry) => ref entry->HashCode;

        public static ref int NextOf(Entry* entry) => ref entry->Next;

        public static ref T KeyOf(Entry* entry) => ref entry->Key;

        /// <summary>The values take no part, as everywhere in the map.</summary>
        public readonly bool Equals(Entry other) =>
            HashCode == other.HashCode && Next == other.Next && Key.Equals(other.Key);
    }
}
