using System.Runtime.CompilerServices;

namespace KivCollections.UnsafeType;

/// <summary>A first-in, first-out queue in one unmanaged ring that grows when it is full.</summary>
/// <remarks>
/// The header does not know its own address, so a copy of it cast to <see cref="IDisposable"/> works on the copy.
/// Use the queue through a pointer.
/// </remarks>
public unsafe struct Queue<T> : IDisposable
    where T : unmanaged
{
    private const int MinimumGrowth = 4;

    private T* _array;
    private int length;
    private int _head;
    private int _tail;
    private int _version;

    public int Count { get; private set; }

    /// <summary>Makes an empty queue of exactly this capacity.</summary>
    public static Queue<T>* Create(int capacity = 10)
    {
        if (capacity < 0)
        {
            throw new ArgumentOutOfRangeException("Capacity<0");
        }

        return Block.Place(new Queue<T> { _array = capacity == 0 ? null : Block.Take<T>(capacity), length = capacity });
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Enqueue(in T item)
    {
        // Read first: the argument may lie in the ring that growth releases.
        T value = item;
        if (Count == length)
        {
            Grow(Count + 1L);
        }

        int tail = _tail;
        _array[(uint)tail] = value;
        _tail = MoveNext(tail);
        Count++;
        _version++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Dequeue()
    {
        T item = Peek();
        DropHead();
        return item;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryDequeue(out T result)
    {
        if (!TryPeek(out result))
        {
            return false;
        }

        DropHead();
        return true;
    }

    public readonly T Peek()
    {
        if (Count == 0)
        {
            ThrowHelper.QueueEmptyException();
        }

        return _array[(uint)_head];
    }

    public readonly bool TryPeek(out T result)
    {
        if (Count == 0)
        {
            result = default;
            return false;
        }

        result = _array[(uint)_head];
        return true;
    }

    /// <summary>Empties the queue and keeps its capacity.</summary>
    public void Clear()
    {
        Count = 0;
        _head = 0;
        _tail = 0;
        _version++;
    }

    /// <summary>Releases the ring. The header is its owner's to free.</summary>
    public readonly void Dispose()
    {
        if (_array != null)
        {
            Block.Release(_array, length);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void DropHead()
    {
        _head = MoveNext(_head);
        Count--;
        _version++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly int MoveNext(int index) => index + 1 == length ? 0 : index + 1;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow(long capacity)
    {
        long doubled = Math.Min(2L * length, Block.MaxDoubledLength);
        SetCapacity(Math.Max(Math.Max(doubled, (long)length + MinimumGrowth), capacity));
    }

    // Only a full ring is given a new capacity, so putting it in queue order is a rotation of all its slots.
    private void SetCapacity(long capacity)
    {
        _array = Block.Resize(_array, length, capacity);
        if (_head > 0)
        {
            var ring = new Span<T>(_array, length);
            ring[.._head].Reverse();
            ring[_head..].Reverse();
            ring.Reverse();
        }

        length = (int)capacity;
        _head = 0;
        _tail = Count;
        _version++;
    }
}
