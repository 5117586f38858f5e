using System.Runtime.CompilerServices;

namespace KivCollections.UnsafeType;

/// <summary>A first-in, first-out queue in one unmanaged ring that grows when it is full.</summary>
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
        int count = Count;
        if (count == length)
        {
            Grow(count + 1L);
        }

        int tail = _tail;
        _array[tail] = value;
        _tail = MoveNext(tail);
        Count = count + 1;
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

        return _array[_head];
    }

    public readonly bool TryPeek(out T result)
    {
        if (Count == 0)
        {
            result = default;
            return false;
        }

        result = _array[_head];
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
    public readonly void Dispose() => ReleaseRing();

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

    private void SetCapacity(long capacity)
    {
        T* array = Block.Take<T>(capacity);
        int beforeWrap = Math.Min(Count, length - _head);
        Block.Move(_array + _head, array, beforeWrap);
        Block.Move(_array, array + beforeWrap, Count - beforeWrap);
        ReleaseRing();
        _array = array;
        length = (int)capacity;
        _head = 0;
        _tail = Count;
        _version++;
    }

    private readonly void ReleaseRing()
    {
        if (_array != null)
        {
            Block.Release(_array, length);
        }
    }
}
