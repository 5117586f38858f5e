using System.Runtime.CompilerServices;

namespace KivCollections;

/// <summary>Hands out items of one size from slabs, so that many small records share a few large blocks.</summary>
public unsafe partial struct FixedSizeMemoryPool : IDisposable
{
    /// <summary>How many retired slabs are kept before the oldest is released.</summary>
    public int MaxUnUsedSlabs;

    /// <summary>Bytes of one item.</summary>
    public int ItemSize;

    /// <summary>Items in one slab.</summary>
    public int BlockSize;

    /// <summary>The slabs in use. Items come from the top one, which always has a free cell.</summary>
    public SlabLinkedList InUsedSlabs;

    /// <summary>Retired slabs, entirely free, the newest on top. They are never put back into use.</summary>
    public SlabLinkedList UnUsedSlabs;

    public FixedSizeMemoryPool* Self => (FixedSizeMemoryPool*)Unsafe.AsPointer(ref this);

    /// <summary>Makes a pool with one slab. Both sizes must be 1 or more; a smaller block size is refused.</summary>
    public static FixedSizeMemoryPool* Create(int blockSize, int itemSize, int maxUnUsedSlabs = 3)
    {
        // A slab without cells would hand out memory past its end, and the ordered collections pass their
        // callers' block sizes straight on.
        ArgumentOutOfRangeException.ThrowIfLessThan(blockSize, 1);
        Slab* slab = Slab.Create(blockSize, itemSize, null, null);
        try
        {
            FixedSizeMemoryPool* pool = Block.Take<FixedSizeMemoryPool>();
            *pool = new FixedSizeMemoryPool
            {
                MaxUnUsedSlabs = maxUnUsedSlabs,
                ItemSize = itemSize,
                BlockSize = blockSize,
                InUsedSlabs = new SlabLinkedList(slab),
            };
            return pool;
        }
        catch
        {
            slab->Dispose();
            throw;
        }
    }

    /// <summary>Hands out <see cref="ItemSize"/> bytes that hold whatever they held before.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void* Alloc()
    {
        Slab* top = InUsedSlabs.Top;
        return top->FreeSize > 1 ? top->Alloc() : AllocLastCellOf(top);
    }

    /// <summary>Takes back an item that this pool handed out.</summary>
    public void Free(void* ptr)
    {
        ListNode* cell = (ListNode*)ptr - 1;
        Slab* slab = cell->ParentSlab;
        slab->Free(cell);
        if (slab == InUsedSlabs.Top)
        {
            return;
        }

        if (InUsedSlabs.Top->IsAllFree)
        {
            RetireTopSlab();
        }

        if (slab != InUsedSlabs.Top)
        {
            InUsedSlabs.SplitOut(slab);
            InUsedSlabs.AddToTop(slab);
        }
    }

    /// <summary>Gives every retired slab back to the heap.</summary>
    public void ReleaseUnUsedSlabs() => UnUsedSlabs.DisposeSlabs();

    /// <summary>Releases every slab and, unlike a collection's core, the pool's own header too.</summary>
    public void Dispose()
    {
        InUsedSlabs.DisposeSlabs();
        ReleaseUnUsedSlabs();
        Block.Release(Self);
    }

    /// <summary>Disposes a pool, if there is one, and forgets the pointer.</summary>
    internal static void Destroy(ref FixedSizeMemoryPool* pool)
    {
        if (pool != null)
        {
            pool->Dispose();
            pool = null;
        }
    }

    private void* AllocLastCellOf(Slab* top)
    {
        // The new slab is made before anything moves, so that a heap without room leaves the pool as it was.
        bool nextHasRoom = top->Next != null && !top->Next->IsAllAlloc;
        Slab* fresh = nextHasRoom ? null : Slab.Create(BlockSize, ItemSize, null, null);

        void* item = top->Alloc();
        InUsedSlabs.MoveTopToBottom();
        if (fresh != null)
        {
            InUsedSlabs.AddToTop(fresh);
        }

        return item;
    }

    private void RetireTopSlab()
    {
        Slab* top = InUsedSlabs.Top;
        InUsedSlabs.SplitOut(top);
        UnUsedSlabs.AddToTop(top);
        if (UnUsedSlabs.SlabCount > MaxUnUsedSlabs)
        {
            Slab* oldest = UnUsedSlabs.Bottom;
            UnUsedSlabs.SplitOut(oldest);
            oldest->Dispose();
        }
    }
}
