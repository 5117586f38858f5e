namespace KivCollections;

/// <summary>Takes, frees and accounts for the unmanaged blocks of the collections.</summary>
/// <remarks>
/// A request for more than <see cref="int.MaxValue"/> bytes, or one that the heap cannot meet, throws an
/// <see cref="OutOfMemoryException"/> with nothing taken and nothing reported.
/// </remarks>
public static unsafe class NativeMemoryHelper
{
    /// <summary>Takes and reports a block whose contents are undefined.</summary>
    public static void* Alloc(nuint byteCount) => Take(byteCount, zeroed: false);

    /// <inheritdoc cref="Alloc(nuint)"/>
    public static void* Alloc(nuint elementCount, nuint elementSize) =>
        Take((UInt128)elementCount * elementSize, zeroed: false);

    /// <summary>Takes and reports a block of zero bytes.</summary>
    public static void* AllocZeroed(nuint byteCount) => Take(byteCount, zeroed: true);

    /// <inheritdoc cref="AllocZeroed(nuint)"/>
    public static void* AllocZeroed(nuint elementCount, nuint elementSize) =>
        Take((UInt128)elementCount * elementSize, zeroed: true);

    /// <summary>Frees a block. The caller knows its size, and reports it with the next call.</summary>
    /// <seealso cref="RemoveNativeMemoryByte"/>
    public static void Free<T>(T* ptr)
        where T : unmanaged => ProcessHeap.Current.Release(ptr);

    /// <summary>Reports that <paramref name="size"/> more bytes of unmanaged memory are held.</summary>
    public static void AddNativeMemoryByte(long size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        MemoryPressure.Process.Report(size);
    }

    /// <summary>Reports that <paramref name="size"/> bytes of unmanaged memory were given back.</summary>
    public static void RemoveNativeMemoryByte(long size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        MemoryPressure.Process.Report(-size);
    }

    /// <summary>Always 0: the reports are for the collector, and no total is published.</summary>
    public static long GetNativeMemoryBytes() => 0;

    /// <summary>Exchanges a block for one of another size and reports the difference. A failure leaves it be.</summary>
    internal static void* Resize(void* block, long oldByteCount, UInt128 byteCount)
    {
        void* resized = ProcessHeap.Current.Resize(block, CheckSize(byteCount));
        MemoryPressure.Process.Report((long)byteCount - oldByteCount);
        return resized;
    }

    /// <summary>Answers a byte count that one block can have, and throws for any other.</summary>
    internal static nuint CheckSize(UInt128 byteCount)
    {
        if (byteCount > int.MaxValue)
        {
            ThrowHelper.BlockTooLarge(byteCount);
        }

        return (nuint)byteCount;
    }

    private static void* Take(UInt128 byteCount, bool zeroed)
    {
        void* block = ProcessHeap.Current.Take(CheckSize(byteCount), zeroed);
        AddNativeMemoryByte((long)byteCount);
        return block;
    }
}
