/*
 * Tests the slab pool that hands out cells of one size, and the two pools of reusable objects,
 * NativePool and NativeStackPool. The slab tests take cells as plain addresses and watch slabs
 * move between the list in use and the list of retired ones; one of them checks the pool's
 * structure at each step of random use. The object pool tests check the limit, the order of reuse,
 * the state of a returned object and its release.
 */
using KivCollections.UnsafeType;

namespace KivCollections.Tests;

public unsafe class PoolTests : HeapTest
{
    [Fact]
    public void A_slab_hands_out_its_cells_in_address_order_and_the_last_one_freed_first()
    {
        FixedSizeMemoryPool* pool = OwnPool(FixedSizeMemoryPool.Create(4, 12));
        FixedSizeMemoryPool.Slab* slab = pool->InUsedSlabs.Top;
        // The pool takes 64 bytes and a slab header 40. A cell is the 12 bytes asked for plus 8 in
        // front of them, so the first item starts at 48 and the next ones follow 20 apart. Create
        // already takes the first slab.
        Assert.Equal(64 + 40 + (4 * 20), ReportedBytes);

        nint[] items = Take(pool, 3);
        Assert.Equal([48, 68, 88], items.Select(item => item - (nint)slab));
        pool->Free((void*)items[0]);
        pool->Free((void*)items[2]);
        Assert.Equal([items[2], items[0]], Take(pool, 2));

        pool->Alloc();
        // Taking the fourth and last cell sends the full slab to the bottom and puts a fresh one
        // on top at once, without waiting for the next request.
        Assert.True(pool->InUsedSlabs.Bottom == slab && pool->InUsedSlabs.Top->IsAllFree);
    }

    [Fact]
    public void Only_a_free_top_slab_is_retired_and_retired_slabs_are_capped_and_never_reused()
    {
        FixedSizeMemoryPool* pool = OwnPool(FixedSizeMemoryPool.Create(1, 8));
        (int, int) Slabs() => (pool->InUsedSlabs.SlabCount, pool->UnUsedSlabs.SlabCount);
        nint[] items = Take(pool, 5);
        // With one cell per slab, five items fill five slabs, and a free sixth is waiting on top.
        Assert.Equal((6, 0), Slabs());

        // The first three frees each retire one slab. From (3, 3) to (2, 3) the total drops from
        // six to five: the retired list is at its limit of three, so one slab is released to the
        // heap.
        Assert.Equal([(5, 1), (4, 2), (3, 3), (2, 3), (1, 3)], items.Select(item =>
        {
            pool->Free((void*)item);
            return Slabs();
        }));
        // Going back 48 bytes, the header of 40 and the 8 before the item, turns an item's address
        // into that of its slab.
        Assert.Equal(items[1] - 48, (nint)pool->UnUsedSlabs.Bottom);

        // The cell fills the one slab in use, and a new slab is taken although three retired ones
        // lie idle.
        pool->Alloc();
        Assert.Equal((2, 3), Slabs());
        pool->ReleaseUnUsedSlabs();
        Assert.Equal(((2, 0), 64 + (2 * 56)), (Slabs(), Heap.LiveBytes));
    }

    [Fact]
    public void A_slab_that_frees_a_cell_serves_next_and_a_slab_with_room_below_spares_a_new_one()
    {
        FixedSizeMemoryPool* pool = OwnPool(FixedSizeMemoryPool.Create(2, 8));
        FixedSizeMemoryPool.Slab* first = pool->InUsedSlabs.Top;
        // The first slab is now full, and the second holds one item and one free cell.
        nint[] items = Take(pool, 3);
        FixedSizeMemoryPool.Slab* second = pool->InUsedSlabs.Top;

        // The second slab still has a free cell, and yet the first one moves above it.
        pool->Free((void*)items[0]);
        Assert.True(pool->InUsedSlabs.Top == first && pool->InUsedSlabs.Bottom == second);
        Assert.Equal(items[0], (nint)pool->Alloc());

        // The first slab is full again and sinks below the second, whose free cell makes a third
        // slab unnecessary.
        Assert.True(pool->InUsedSlabs.Top == second && pool->InUsedSlabs.Bottom == first);
        Assert.Equal((2, 0), (pool->InUsedSlabs.SlabCount, pool->UnUsedSlabs.SlabCount));
    }

    [Fact]
    public void A_slab_without_cells_is_refused_before_anything_is_taken()
    {
        Action[] misuses =
        [
            () => FixedSizeMemoryPool.Create(0, 8),
            () => _ = new SortedSet<int>(0),
            () => _ = new Map<int, int>(-1),
            () => _ = new MultiMap<int, int>(nodePoolBlockSize: 0),
        ];

        Assert.All(misuses, misuse => Assert.Throws<ArgumentOutOfRangeException>(misuse));
        // An object whose constructor threw is still finalized if it has a finalizer, so a
        // collection is forced first; a release of memory that was not taken would then show in
        // the figures.
        CollectGarbage();
        Assert.Equal((0, 0L), (Heap.LiveBytes, ReportedBytes));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 3)]
    [InlineData(16, 1)]
    public void Random_use_keeps_the_slabs_sound_and_the_items_apart(int blockSize, int maxUnUsedSlabs)
    {
        FixedSizeMemoryPool* pool = OwnPool(FixedSizeMemoryPool.Create(blockSize, sizeof(nint), maxUnUsedSlabs));
        var random = new Random(blockSize);
        var items = new Model.List<nint>();
        for (int step = 0; step < 5000; step++)
        {
            if (items.Count == 0 || ShouldAdd(random, step))
            {
                var item = (nint*)pool->Alloc();
                // Each item stores its own address, so overlapping cells, or a pool that writes
                // into a cell in use, would change the value checked before the item is freed.
                items.Add(*item = (nint)item);
            }
            else
            {
                nint item = items[random.Next(items.Count)];
                Assert.Equal(item, *(nint*)item);
                *(nint*)item = 0;
                pool->Free((void*)item);
                items.Remove(item);
            }

            Assert.Equal(items.Count, Invariants.CheckPool(pool));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(25)]
    public void An_object_pool_keeps_up_to_its_limit_and_hands_out_the_latest_first(int limit)
    {
        using var pool = new NativePool<PoolRecord>(limit);
        // Two records more than the limit are returned. The pool must turn away the last two, so
        // with a limit of 2 records 0 and 1 stay and come out as 1, then 0.
        nint[] records = [.. Enumerable.Range(0, limit + 2).Select(_ => (nint)PoolRecord.Create())];
        Array.ForEach(records, record => pool.Return((PoolRecord*)record));

        foreach (nint expected in records.Take(limit).Reverse())
        {
            PoolRecord* record = pool.Alloc();
            // A record taken from the pool belongs to the caller, so Own registers it with the
            // test. The counters show that the record was told once of its return and once of
            // being handed out.
            Assert.Equal((expected, 1, 1), ((nint)Own(record), record->Returns, record->Gets));
        }

        // An empty pool answers null and does not create a record.
        Assert.True(pool.Alloc() == null);
    }

    [Fact]
    public void A_pooled_list_comes_back_empty_with_its_capacity_and_clearing_releases_it()
    {
        NativeStackPool<UnsafeType.List<int>>* pool = Own(NativeStackPool<UnsafeType.List<int>>.Create(1));
        // Measured after the pool exists, so only the list's header and array are counted on top.
        long empty = Heap.LiveBytes;
        UnsafeType.List<int>* list = UnsafeType.List<int>.Create(9);
        list->Add(1);
        pool->Return(list);
        // The list now belongs to the pool, but it may still be read here because the pool keeps
        // it alive until Clear.
        Assert.Equal((true, 0, 9), (pool->IsPoolMax, list->Count, list->Capacity));

        pool->Clear();
        Assert.Equal((false, empty), (pool->IsPoolMax, Heap.LiveBytes));
    }

    /// <summary>
    /// The collection expression runs the query at once, so the cells are taken in order before the
    /// method returns.
    /// </summary>
    private static nint[] Take(FixedSizeMemoryPool* pool, int count) =>
        [.. Enumerable.Range(0, count).Select(_ => (nint)pool->Alloc())];
}
