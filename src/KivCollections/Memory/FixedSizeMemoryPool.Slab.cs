using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KivCollections;

public unsafe partial struct FixedSizeMemoryPool
{
    /// <summary>The word in front of each item.</summary>
    [StructLayout(LayoutKind.Explicit)]
    public struct ListNode
    {
        /// <summary>While the cell is free: the next free cell of its slab.</summary>
        [FieldOffset(0)]
        public ListNode* Next;

        /// <summary>While the cell is handed out: the slab that holds it.</summary>
        [FieldOffset(0)]
        public Slab* ParentSlab;
    }

    /// <summary>The start of a slab's block. Its cells follow without gaps, each a node and then an item.</summary>
    public struct Slab : IDisposable
    {
        /// <summary>The number of cells.</summary>
        public int BlockSize;

        /// <summary>The number of free cells.</summary>
        public int FreeSize;

        public int ItemSize;
        public ListNode* FreeList;

        /// <summary>The neighbour towards the top of the slab's list.</summary>
        public Slab* Prev;

        /// <summary>The neighbour towards the bottom.</summary>
        public Slab* Next;

        public Slab* Self => (Slab*)Unsafe.AsPointer(ref this);

        public readonly bool IsAllFree => FreeSize == BlockSize;

        public readonly bool IsAllAlloc => FreeSize == 0;

        // Unsigned, so that a negative item size is refused as too large instead of shrinking the block.
        private readonly long CellBytes => sizeof(ListNode) + (long)(uint)ItemSize;

        private readonly long BlockBytes => sizeof(Slab) + (Math.Max(BlockSize, 0) * CellBytes);

        /// <summary>Makes a slab whose cells are all free and are handed out in address order.</summary>
        public static Slab* Create(int blockSize, int itemSize, Slab* prevSlab, Slab* nextSlab)
        {
            var record = new Slab
            {
                BlockSize = blockSize,
                FreeSize = blockSize,
                ItemSize = itemSize,
                Prev = prevSlab,
                Next = nextSlab,
            };
            var slab = (Slab*)Block.Take<byte>(record.BlockBytes);
            for (int index = blockSize; index > 0; index--)
            {
                var cell = (ListNode*)((byte*)(slab + 1) + ((index - 1) * record.CellBytes));
                cell->Next = record.FreeList;
                record.FreeList = cell;
            }

            *slab = record;
            return slab;
        }

        /// <summary>Hands out the item of the first free cell; there must be one.</summary>
        public void* Alloc()
        {
            ListNode* cell = FreeList;
            FreeList = cell->Next;
            FreeSize--;
            cell->ParentSlab = Self;
            return cell + 1;
        }

        /// <summary>Takes a cell back, to be the next one handed out.</summary>
        public void Free(ListNode* node)
        {
            node->Next = FreeList;
            FreeList = node;
            FreeSize++;
        }

        /// <summary>Releases the slab's block, this record included.</summary>
        public void Dispose() => Block.Release((byte*)Self, BlockBytes);
    }
}
