using System.Runtime.InteropServices;

namespace KivCollections;

/// <summary>Where every block comes from. Taking one throws when the heap cannot supply it.</summary>
internal unsafe class ProcessHeap
{
    /// <summary>Replaceable because a real heap neither runs out on request nor notices a stray write.</summary>
    public static ProcessHeap Current { get; set; } = new();

    public virtual void* Take(nuint byteCount, bool zeroed) =>
        zeroed ? NativeMemory.AllocZeroed(byteCount) : NativeMemory.Alloc(byteCount);

    /// <summary>Exchanges a block for one of another size with the same contents, in place if it can.</summary>
    public virtual void* Resize(void* block, nuint byteCount) => NativeMemory.Realloc(block, byteCount);

    public virtual void Release(void* block) => NativeMemory.Free(block);
}
