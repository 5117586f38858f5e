/*
 * Walks the raw memory of slab pools, trees and hash tables and asserts that their links and
 * counters agree. CheckTree counts nodes through BlackHeight and compares the number with the
 * set's count and with the items its pool has handed out, which CheckPool gets from CheckSlabs.
 * CheckTable stands alone and covers bucket chains and the free list. The checks only read, so a
 * test can run them after each step.
 */
using static KivCollections.FixedSizeMemoryPool;

namespace KivCollections.Tests;

internal static unsafe class Invariants
{
    /// <summary>Checks every list of a slab pool, and answers how many items are handed out.</summary>
    public static int CheckPool(FixedSizeMemoryPool* pool)
    {
        // The slab at the head of the list in use must have a free cell. Top is read without a
        // null test, so that list may not be empty.
        Assert.False(pool->InUsedSlabs.Top->IsAllAlloc);
        Assert.InRange(pool->UnUsedSlabs.SlabCount, 0, pool->MaxUnUsedSlabs);
        Assert.Equal(0, CheckSlabs(pool->UnUsedSlabs));
        return CheckSlabs(pool->InUsedSlabs);
    }

    /// <summary>Checks the red-black rules, and that the tree holds just the nodes taken from its pool.</summary>
    public static void CheckTree(Layouts.SortedSet* set)
    {
        int nodes = 0;
        BlackHeight(set->Root, mayBeRed: false, ref nodes);
        Assert.Equal(set->Count, nodes);
        Assert.Equal(nodes, CheckPool(set->NodePool));
    }

    /// <summary>
    /// Checks that every live entry lies on the chain of its bucket, once, and every freed one on the free list.
    /// </summary>
    public static void CheckTable(Layouts.HashTable* table, int entryBytes)
    {
        Assert.True(table->BucketLength == table->EntryLength);
        Assert.InRange(table->FreeCount, 0, table->Count);
        Assert.InRange(table->Count, 0, table->EntryLength);
        // An entry begins with its hash and its link. Its full size depends on the element types,
        // so the caller gives the stride in bytes.
        int HashOf(int slot) => *(int*)((byte*)table->Entries + (slot * entryBytes));
        int NextOf(int slot) => *(int*)((byte*)table->Entries + (slot * entryBytes) + sizeof(int));
        var seen = new bool[table->Count];
        int live = 0;
        for (int bucket = 0; bucket < table->BucketLength; bucket++)
        {
            // Buckets hold slot + 1, so 3 means slot 2 and 0 an empty bucket. Links hold the slot
            // itself, and -1 ends the chain.
            for (int slot = table->Buckets[bucket] - 1; slot >= 0; slot = NextOf(slot), live++)
            {
                Assert.True(slot < table->Count && !seen[slot] && NextOf(slot) >= -1);
                // The hash is taken as unsigned: -1 with 7 buckets belongs in bucket 3, where a
                // signed remainder would be negative.
                Assert.Equal(bucket, (int)((uint)HashOf(slot) % (uint)table->BucketLength));
                seen[slot] = true;
            }
        }

        int freed = 0;
        // A freed entry stores -3 - next: -7 leads to slot 4, and -2 gives -1, the end.
        for (int slot = table->FreeList; slot >= 0; slot = -3 - NextOf(slot), freed++)
        {
            Assert.True(slot < table->Count && !seen[slot] && NextOf(slot) <= -2);
            seen[slot] = true;
        }

        Assert.Equal((table->Count - table->FreeCount, table->FreeCount), (live, freed));
    }

    private static int CheckSlabs(SlabLinkedList list)
    {
        int slabs = 0;
        int handedOut = 0;
        Slab* previous = null;
        for (Slab* slab = list.Top; slab != null; previous = slab, slab = slab->Next)
        {
            int free = 0;
            // The bound stops a free list that loops, at BlockSize + 1 cells.
            for (ListNode* cell = slab->FreeList; cell != null && free <= slab->BlockSize; cell = cell->Next)
            {
                free++;
            }

            Assert.True(slab->Prev == previous && slab->FreeSize == free);
            handedOut += slab->BlockSize - free;
            slabs++;
        }

        Assert.True(list.Bottom == previous && list.SlabCount == slabs);
        return handedOut;
    }

    /// <summary>
    /// Answers the number of black nodes on a path down to null, such as 1 for (1* 2 3*). Both
    /// sides must agree at each node, so either can be passed up.
    /// </summary>
    private static int BlackHeight(Layouts.Node* node, bool mayBeRed, ref int nodes)
    {
        if (node == null)
        {
            return 0;
        }

        nodes++;
        Assert.True(mayBeRed || !node->IsRed, "A red node is the root or has a red parent.");
        int left = BlackHeight(node->Left, !node->IsRed, ref nodes);
        Assert.True(left == BlackHeight(node->Right, !node->IsRed, ref nodes), "Two paths differ in black nodes.");
        return node->IsRed ? left : left + 1;
    }
}
