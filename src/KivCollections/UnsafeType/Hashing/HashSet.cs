using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace KivCollections.UnsafeType;

/// <summary>A hash set in unmanaged memory. It enumerates in insertion order until a freed slot is reused.</summary>
public unsafe struct HashSet<T> : ICollection<T>, IDisposable
    where T : unmanaged, IEquatable<T>
{
    private HashSet<T>* _self;
    private HashTable<T, Entry> _table;

    public readonly int Count => _table.Count;

    public readonly bool IsReadOnly => false;

    /// <summary>Makes an empty set whose capacity is a prime of at least <paramref name="capacity"/>.</summary>
    public static HashSet<T>* Create(int capacity = 0)
    {
        HashSet<T>* set = Block.Place(new HashSet<T> { _table = new HashTable<T, Entry>(capacity) });
        set->_self = set;
        return set;
    }

    /// <summary>Adds the item; false when an equal one is present, which stays.</summary>
    public bool Add(T item)
    {
        _table.FindOrAdd(item, out bool added);
        return added;
    }

    /// <inheritdoc cref="Add"/>
    public bool AddRef(in T item) => Add(item);

    void ICollection<T>.Add(T item) => Header.Add(item);

    public readonly bool Contains(T item) => _table.Find(item) != null;

    public readonly bool ContainsRef(in T item) => Contains(item);

    public bool Remove(T item) => _table.Remove(item);

    public bool RemoveRef(in T item) => Remove(item);

    /// <summary>Finds the stored element that equals <paramref name="equalValue"/>.</summary>
    public readonly bool TryGetValue(in T equalValue, out T actualValue)
    {
        Entry* entry = _table.Find(equalValue);
        actualValue = entry == null ? default : entry->Value;
        return entry != null;
    }

    /// <summary>Empties the set and keeps its capacity.</summary>
    public void Clear() => _table.Clear();

    /// <summary>Always throws; enumerate the set instead.</summary>
    public readonly void CopyTo(T[] array, int arrayIndex) => throw new NotImplementedException();

    /// <summary>Makes room for at least this many elements and answers the capacity.</summary>
    public int EnsureCapacity(int capacity) => _table.EnsureCapacity(capacity);

    public readonly Enumerator GetEnumerator() => new(_self);

    readonly IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    int ICollection<T>.Count => Header.Count;

    bool ICollection<T>.Contains(T item) => Header.Contains(item);

    bool ICollection<T>.Remove(T item) => Header.Remove(item);

    void ICollection<T>.Clear() => Header.Clear();

    void IDisposable.Dispose() => Header.Dispose();

    /// <summary>Each element followed by a space, and then a line feed.</summary>
    public override readonly string ToString() => ElementText.Of(this, "{0} ") + "\n";

    /// <summary>Releases the arrays. The header is its owner's to free.</summary>
    public readonly void Dispose() => _table.ReleaseArrays();

    // The header that the interfaces work on, and not the boxed copy that they are called on.
    [UnscopedRef]
    private ref HashSet<T> Header => ref CoreHeader.Of(ref this, _self);

    /// <summary>Carries on after a removal, and throws after the insertion of a new element.</summary>
    public struct Enumerator : IEnumerator<T>, ICopyingEnumerator
    {
        private readonly HashSet<T>* _hashSet;
        private readonly int _version;
        private int _index;
        private T _current;

        internal Enumerator(HashSet<T>* hashSet)
        {
            _hashSet = hashSet;
            _version = hashSet->_table.Version;
        }

        public readonly T Current => _current;

        readonly object IEnumerator.Current => _current;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            if (_hashSet->_table.TryGetNext(_version, ref _index, out Entry* entry))
            {
                _current = entry->Value;
                return true;
            }

            _current = default;
            return false;
        }

        public void Reset()
        {
            _hashSet->_table.CheckVersion(_version);
            this = new Enumerator(_hashSet);
        }

        public readonly void Dispose()
        {
        }
    }

    internal record struct Entry : IHashEntry<T, Entry>
    {
        public int HashCode;
        public int Next;
        public T Value;

        public static ref int HashCodeOf(Entry* entry) => ref entry->HashCode;

        public static ref int NextOf(Entry* entry) => ref entry->Next;

        public static ref T KeyOf(Entry* entry) => ref entry->Value;
    }
}
