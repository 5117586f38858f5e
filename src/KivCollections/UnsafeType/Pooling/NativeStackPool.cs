namespace KivCollections.UnsafeType;

/// <summary>Keeps a bounded number of released records for reuse, the warmest first. It never makes one.</summary>
public unsafe struct NativeStackPool<T> : IDisposable
    where T : unmanaged, IPool
{
    /// <summary>How many records the pool keeps at most.</summary>
    public int MaxSize { get; private init; }

    private Stack<IntPtr>* _stack;

    /// <summary>Whether the next record given back would be released instead of kept.</summary>
    public readonly bool IsPoolMax => Count >= MaxSize;

    internal readonly int Count => _stack->Count;

    public static NativeStackPool<T>* Create(int maxPoolSize) =>
        Block.Place(new NativeStackPool<T> { MaxSize = maxPoolSize, _stack = Stack<IntPtr>.Create() });

    /// <summary>Hands out the record given back last, or null when the pool is empty.</summary>
    public readonly T* Alloc()
    {
        if (!_stack->TryPop(out IntPtr address))
        {
            return null;
        }

        var record = (T*)address;
        record->OnGetFromPool();
        return record;
    }

    /// <summary>Keeps a record, or releases it when the pool is full. It must be a reported block of its own.</summary>
    public readonly void Return(T* ptr)
    {
        if (IsPoolMax)
        {
            Block.Destroy(ref ptr);
            return;
        }

        PrepareReturn();
        ptr->OnReturnToPool();
        _stack->Push((IntPtr)ptr);
    }

    /// <summary>Releases every kept record.</summary>
    public readonly void Clear()
    {
        while (_stack->TryPop(out IntPtr address))
        {
            var record = (T*)address;
            Block.Destroy(ref record);
        }
    }

    public void Dispose()
    {
        Clear();
        Block.Destroy(ref _stack);
    }

    /// <summary>Takes the memory that the next <see cref="Return"/> needs, so that it cannot fail.</summary>
    internal readonly void PrepareReturn()
    {
        if (!IsPoolMax)
        {
            _stack->Reserve(Count + 1);
        }
    }
}
