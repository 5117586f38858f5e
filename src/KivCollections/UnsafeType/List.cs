using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace KivCollections.UnsafeType;

/// <summary>A growable list in one unmanaged array.</summary>
public unsafe partial struct List<T> : ICollection<T>, IPool
    where T : unmanaged, IEquatable<T>
{
    private const int _defaultCapacity = 4;

    // Enumeration starts from here, so that a copy of the header still reaches the list that it was copied from.
    private List<T>* self;
    private int _arrayLength;
    private T* _items;

    public int Count { get; private set; }

    /// <summary>The number of slots. It can be set to any number from 1 up that holds the elements.</summary>
    public int Capacity
    {
        readonly get => _arrayLength;
        set
        {
            if (value == _arrayLength)
            {
                return;
            }

            if (value < Math.Max(Count, 1))
            {
                ThrowHelper.ListSmallCapacity();
            }

            Reallocate(value);
        }
    }

    public readonly bool IsReadOnly => false;

    /// <summary>The elements in place, valid until the array changes.</summary>
    public readonly Span<T> WrittenSpan => new(_items, Count);

    /// <summary>Every slot in place, used or not, valid until the array changes.</summary>
    public readonly Span<T> TotalSpan => new(_items, _arrayLength);

    /// <summary>The element in place, valid until the array changes.</summary>
    public readonly ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)index >= (uint)Count)
            {
                ThrowHelper.IndexMustBeLessException();
            }

            return ref _items[(uint)index];
        }
    }

    /// <summary>Makes an empty list with room for at least 4 elements.</summary>
    public static List<T>* Create(int initialCapacity = _defaultCapacity)
    {
        List<T>* list = Block.Place(WithArray(initialCapacity));
        list->self = list;
        return list;
    }

    /// <summary>As <see cref="Create"/>, but the header is an item of the pool, whose items must hold one.</summary>
    public static List<T>* AllocFromMemoryPool(FixedSizeMemoryPool* memoryPool, int initialCapacity = _defaultCapacity)
    {
        List<T> list = WithArray(initialCapacity);
        try
        {
            list.self = (List<T>*)memoryPool->Alloc();
        }
        catch
        {
            list.Dispose();
            throw;
        }

        *list.self = list;
        return list.self;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(T value)
    {
        int count = Count;
        if (count < _arrayLength)
        {
            // The element goes first: the count's store is what the next addition waits for.
            _items[(uint)count] = value;
            Count = count + 1;
        }
        else
        {
            // Growth stays out of line, so that a caller's loop holds nothing across it.
            Insert(count, value);
        }
    }

    /// <summary>As <see cref="Add"/>. The value is read before any growth, so it may be the list's own.</summary>
    public void AddRef(in T value) => Add(value);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Insert(int index, T item)
    {
        if ((uint)index > (uint)Count)
        {
            ThrowHelper.IndexMustBeLessException();
        }

        OpenGap(index, 1)[0] = item;
    }

    /// <summary>Appends the elements, which may be the list's own.</summary>
    public void AddRange(ReadOnlySpan<T> collection) => InsertRange(Count, collection);

    /// <summary>Inserts the elements, which may be the list's own.</summary>
    public void InsertRange(int index, ReadOnlySpan<T> collection)
    {
        if ((uint)index > (uint)Count)
        {
            ThrowHelper.ListIndexOutOfRange();
        }

        if (collection.Overlaps(TotalSpan))
        {
            InsertCopyOf(index, collection);
        }
        else if (!collection.IsEmpty)
        {
            collection.CopyTo(OpenGap(index, collection.Length));
        }
    }

    /// <summary>The lowest index of an equal element, or -1.</summary>
    public readonly int IndexOf(in T item) => WrittenSpan.IndexOf(item);

    public readonly bool Contains(T item) => IndexOf(item) >= 0;

    /// <summary>Removes the first equal element; false when there is none.</summary>
    public bool Remove(T item) => RemoveRef(item);

    /// <inheritdoc cref="Remove"/>
    public bool RemoveRef(in T item)
    {
        int index = IndexOf(item);
        if (index < 0)
        {
            return false;
        }

        CloseGap(index, 1);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void RemoveAt(int index)
    {
        // The last element needs no move. Unsigned, so that -1 does not pass for the last one of an empty list.
        if ((uint)index + 1L == Count)
        {
            Count = index;
        }
        else
        {
            RemoveInside(index);
        }
    }

    public void RemoveRange(int index, int count)
    {
        if (index < 0 || count < 0 || Count - index < count)
        {
            ThrowHelper.ListIndexOutOfRange();
        }

        CloseGap(index, count);
    }

    /// <summary>Empties the list and keeps its capacity.</summary>
    public void Clear() => Count = 0;

    /// <summary>Makes every slot, up to the capacity, an element with the zero value.</summary>
    public void FillDefaultValue()
    {
        TotalSpan.Clear();
        Count = _arrayLength;
    }

    /// <summary>Sets the capacity and zeroes the slots that are new. <see cref="Count"/> stays.</summary>
    public void ResizeWithDefaultValue(int newSize)
    {
        int oldSize = _arrayLength;
        Capacity = newSize;
        if (newSize > oldSize)
        {
            TotalSpan[oldSize..].Clear();
        }
    }

    /// <summary>Always throws; copy from <see cref="WrittenSpan"/> instead.</summary>
    public readonly void CopyTo(T[] array, int arrayIndex) => throw new NotImplementedException();

    public readonly Enumerator GetEnumerator() => new(self);

    readonly IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    int ICollection<T>.Count => Header.Count;

    void ICollection<T>.Add(T item) => Header.Add(item);

    bool ICollection<T>.Contains(T item) => Header.Contains(item);

    bool ICollection<T>.Remove(T item) => Header.Remove(item);

    void ICollection<T>.Clear() => Header.Clear();

    void IPool.OnReturnToPool() => Header.OnReturnToPool();

    void IDisposable.Dispose() => Header.Dispose();

    /// <summary>Each element followed by two spaces.</summary>
    public override readonly string ToString() => ElementText.Of(this, "{0}  ");

    /// <summary>Releases the array. The header is its owner's to free.</summary>
    public readonly void Dispose() => Block.Release(_items, _arrayLength);

    public void OnReturnToPool() => Clear();

    public readonly void OnGetFromPool()
    {
    }

    // The header that the interfaces work on, and not the boxed copy that they are called on.
    [UnscopedRef]
    private ref List<T> Header => ref CoreHeader.Of(ref this, self);

    private static List<T> WithArray(int initialCapacity)
    {
        if (initialCapacity < 0)
        {
            ThrowHelper.ListInitialCapacityException();
        }

        int capacity = Math.Max(initialCapacity, _defaultCapacity);
        return new List<T> { _items = Block.Take<T>(capacity), _arrayLength = capacity };
    }

    // Opening the gap would shift or release the very elements that are to fill it.
    private void InsertCopyOf(int index, ReadOnlySpan<T> own)
    {
        T* block = Block.Take<T>(own.Length);
        try
        {
            var copy = new Span<T>(block, own.Length);
            own.CopyTo(copy);
            copy.CopyTo(OpenGap(index, copy.Length));
        }
        finally
        {
            Block.Release(block, own.Length);
        }
    }

    private Span<T> OpenGap(int index, int count)
    {
        if (_arrayLength - Count < count)
        {
            Grow((long)Count + count);
        }

        T* gap = _items + index;
        Block.Move(gap, gap + count, Count - index);
        Count += count;
        return new Span<T>(gap, count);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RemoveInside(int index)
    {
        if ((uint)index >= (uint)Count)
        {
            ThrowHelper.IndexMustBeLessException();
        }

        CloseGap(index, 1);
    }

    private void CloseGap(int index, int count)
    {
        int remaining = Count -= count;
        if (index < remaining)
        {
            Block.Move(_items + index + count, _items + index, remaining - index);
        }
    }

    // Twice the elements, not twice the slots: a range added to a half-empty list does not double the unused room.
    private void Grow(long capacity)
    {
        long doubled = _arrayLength == 0 ? _defaultCapacity : Math.Min(2L * Count, Block.MaxDoubledLength);
        Reallocate(Math.Max(doubled, capacity));
    }

    private void Reallocate(long capacity)
    {
        _items = Block.Resize(_items, _arrayLength, capacity);
        _arrayLength = (int)capacity;
    }
}
