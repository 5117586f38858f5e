using System.Runtime.InteropServices;

namespace KivCollections;

/// <summary>Where every block comes from. Taking one throws when the heap cannot supply it.</summary>
internal unsafe class ProcessHeap
{
    /// <summary>Replaceable because a real heap neither runs out on request nor notices a stray write.</summary>
    public static ProcessHeap Current { get; set; } = new();

    public virtual void* Take(nuint byteCount, bool zeroed) =>
        zeroed ? NativeMemory.AllocZeroed(byteCount) : NativeMemory.Alloc(byteCount);

    public virtual void Release(void* block) => NativeMemory.Free(block);
}
