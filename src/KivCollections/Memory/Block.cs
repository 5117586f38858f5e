namespace KivCollections;

/// <summary>Typed blocks, so that the count reported on release is always worked out as it was on taking.</summary>
internal static unsafe class Block
{
    /// <summary>The most slots that doubling alone gives a list or a queue.</summary>
    public const int MaxDoubledLength = 2_147_483_591;

    // Counts are 64 bits wide so that a doubled capacity reaches the size check whole instead of wrapping first.
    public static T* Take<T>(long count = 1)
        where T : unmanaged => (T*)NativeMemoryHelper.Alloc(nuint.CreateSaturating((ulong)count), (nuint)sizeof(T));

    public static T* TakeZeroed<T>(int count)
        where T : unmanaged => (T*)NativeMemoryHelper.AllocZeroed((nuint)count, (nuint)sizeof(T));

    /// <summary>Exchanges an array, or null, for one of another length that starts with the same slots.</summary>
    /// <remarks>
    /// Left to the heap, growth often needs no copy. It also leaves no trail of outgrown arrays, which the heap would
    /// hand back to the system, only to fault their pages in again for the next collection.
    /// </remarks>
    public static T* Resize<T>(T* block, int oldCount, long count)
        where T : unmanaged =>
        (T*)NativeMemoryHelper.Resize(block, (long)oldCount * sizeof(T), (UInt128)(ulong)count * (uint)sizeof(T));

    public static void Release<T>(T* block, long count = 1)
        where T : unmanaged
    {
        NativeMemoryHelper.Free(block);
        NativeMemoryHelper.RemoveNativeMemoryByte(count * sizeof(T));
    }

    /// <summary>Copies whole elements; the two ranges may overlap.</summary>
    public static void Move<T>(T* source, T* target, int count)
        where T : unmanaged => new ReadOnlySpan<T>(source, count).CopyTo(new Span<T>(target, count));

    /// <summary>Gives a finished core its header block, or disposes the core when there is none to be had.</summary>
    public static TCore* Place<TCore>(TCore core)
        where TCore : unmanaged, IDisposable
    {
        try
        {
            TCore* header = Take<TCore>();
            *header = core;
            return header;
        }
        catch
        {
            core.Dispose();
            throw;
        }
    }

    /// <summary>Disposes a core, if there is one, releases its header block and forgets the pointer.</summary>
    public static void Destroy<TCore>(ref TCore* core)
        where TCore : unmanaged, IDisposable
    {
        if (core != null)
        {
            core->Dispose();
            Release(core);
            core = null;
        }
    }
}
