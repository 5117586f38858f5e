using System.Runtime.CompilerServices;

namespace KivCollections.UnsafeType;

/// <summary>A last-in, first-out stack in one unmanaged array that doubles when it is full.</summary>
/// <remarks>
/// The header does not know its own address, so a copy of it cast to <see cref="IPool"/> works on the copy. Use the
/// stack through a pointer.
/// </remarks>
public unsafe struct Stack<T> : IPool
    where T : unmanaged
{
    private const int _defaultCapacity = 10;

    private T* _array;
    private int _version;

    internal int ArrayLength { get; private set; }

    public int Count { get; internal set; }

    /// <summary>The number of the walk that has the stack on loan, for the sorted set that lends it.</summary>
    /// <remarks>It fills the header's tail padding, so that the header keeps its size.</remarks>
    internal int Lease { get; set; }

    /// <summary>The array itself, for a tree walk that has reserved its room and so needs no checks.</summary>
    internal readonly T* Slots => _array;

    /// <summary>Makes an empty stack with room for at least 10 elements.</summary>
    public static Stack<T>* Create(int initialCapacity = _defaultCapacity)
    {
        if (initialCapacity < 0)
        {
            ThrowHelper.StackInitialCapacityException();
        }

        int capacity = Math.Max(initialCapacity, _defaultCapacity);
        return Block.Place(new Stack<T> { _array = Block.Take<T>(capacity), ArrayLength = capacity });
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push(in T obj)
    {
        int count = Count;
        if (count < ArrayLength)
        {
            // The element goes first: the count's store is what the next push waits for.
            _array[(uint)count] = obj;
            _version++;
            Count = count + 1;
        }
        else
        {
            GrowAndPush(obj);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Pop()
    {
        if (Count == 0)
        {
            ThrowHelper.StackEmptyException();
        }

        return TakeTop();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryPop(out T result)
    {
        if (Count == 0)
        {
            result = default;
            return false;
        }

        result = TakeTop();
        return true;
    }

    /// <summary>Answers the top element and leaves it there.</summary>
    public readonly T Peak()
    {
        if (Count == 0)
        {
            ThrowHelper.StackEmptyException();
        }

        return _array[Count - 1];
    }

    /// <summary>Searches from the top down, by the type's own equality or else field by field.</summary>
    public readonly bool Contains(in T obj)
    {
        T wanted = obj;
        if (typeof(T).IsPrimitive || typeof(T).IsEnum)
        {
            // No code of the caller's runs for these, so the library's vectorised search gives the same answer.
            return new ReadOnlySpan<T>(_array, Count).LastIndexOf(wanted, comparer: null) >= 0;
        }

        for (T* slot = _array + Count; slot != _array;)
        {
            if (EqualityComparer<T>.Default.Equals(wanted, *--slot))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Empties the stack and keeps its capacity.</summary>
    public void Clear()
    {
        Count = 0;
        _version++;
    }

    /// <summary>Releases the array. The header is its owner's to free.</summary>
    public readonly void Dispose() => Block.Release(_array, ArrayLength);

    public void OnReturnToPool() => Clear();

    public readonly void OnGetFromPool()
    {
    }

    /// <summary>Grows now, so that pushes up to <paramref name="capacity"/> elements cannot fail.</summary>
    internal void Reserve(int capacity)
    {
        if (ArrayLength < capacity)
        {
            Grow(capacity);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private T TakeTop()
    {
        int top = Count - 1;
        Count = top;
        _version++;
        return _array[(uint)top];
    }

    // The item comes by value because it may lie in the array that growth releases.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GrowAndPush(T item)
    {
        Grow(Count + 1L);
        Push(item);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow(long capacity)
    {
        long length = Math.Max(2L * ArrayLength, _defaultCapacity);
        while (length < capacity)
        {
            length *= 2;
        }

        _array = Block.Resize(_array, ArrayLength, length);
        ArrayLength = (int)length;
    }
}
