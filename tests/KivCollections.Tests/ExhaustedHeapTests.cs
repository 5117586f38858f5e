/*
 * Checks that native collections survive running out of memory at any block they request. Each
 * test passes an operation to Survive, which repeats it with a growing Heap.Allowance and compares
 * the byte counts after each failure. Callbacks then check what the counts cannot show, such as
 * contents, tree shape or lists lost from a pool.
 */
namespace KivCollections.Tests;

/// <summary>Fails the first block that an operation asks for, then the second, and so on until it succeeds.</summary>
public unsafe class ExhaustedHeapTests : HeapTest
{
    private const int Elements = 150;

    [Theory]
    [MemberData(nameof(Wrapper.Names), MemberType = typeof(Wrapper))]
    public void A_failed_construction_or_revival_keeps_nothing(string name)
    {
        Wrapper? wrapper = null;
        Survive(() => wrapper = Wrapper.Create(name));
        wrapper!.Collection.Dispose();
        // A failed revival must leave the collection disposed, so that it can be tried again.
        Survive(wrapper.Collection.ReInit, () => Assert.True(wrapper.Collection.IsDisposed));

        // With no block allowed, disposal has to manage without allocating.
        Heap.Allowance = 0;
        wrapper.Collection.Dispose();
    }

    [Theory]
    [MemberData(nameof(Wrapper.Collections), MemberType = typeof(Wrapper))]
    public void A_failed_addition_leaves_the_collection_as_it_was(string name)
    {
        var wrapper = Wrapper.Create(name);
        using INativeCollectionClass collection = wrapper.Collection;
        int failures = 0;
        for (int item = 0; item < Elements; item++)
        {
            // Items go in from 0 upwards, so before this addition the count equals the item.
            failures += Survive(() => wrapper.Add(item), () => Assert.Equal(item, wrapper.Count()));
        }

        // Guards against a run in which no addition asked for a block and nothing was tested.
        Assert.NotEqual(0, failures);
        Assert.Equal(Enumerable.Range(0, Elements), wrapper.Read().ToHashSet().Order());

        // Disposal runs in finalisers too, where an exception would end the process.
        Heap.Allowance = 0;
    }

    [Fact]
    public void A_tree_stays_sound_through_failed_insertions_walks_and_clones()
    {
        UnsafeType.SortedSet<int>* set = Own(UnsafeType.SortedSet<int>.Create(1));
        void Check() => Invariants.CheckTree((Layouts.SortedSet*)set);

        // This leaves a stack in the pool that the grown tree is too high for.
        set->Clear();
        for (int item = 3000; item > 0; item--)
        {
            // The full tree check runs only for the first hundred insertions, 3000 down to 2901;
            // later failures are still checked by their bytes.
            Survive(() => set->Add(item), item > 2900 ? Check : null);
        }

        UnsafeType.SortedSet<int>.Node* subtree = set->FindNode(2990);
        // A clone that fails halfway must give back the nodes it has already made, or the byte
        // counts differ.
        Survive(() => UnsafeType.SortedSet<int>.Node.ReleaseClone(subtree->DeepClone(0)));
        // Exactly one refusal means that clearing the grown tree asks for a single block.
        Assert.Equal(1, Survive(() => set->Clear(), Check));
    }

    [Fact]
    public void A_multimap_loses_no_list_to_a_failed_removal_addition_or_clearing()
    {
        UnsafeType.MultiMap<int, int>* map = Own(UnsafeType.MultiMap<int, int>.Create(1, 200));
        var layout = (Layouts.MultiMap*)map;
        void Check()
        {
            // Each key holds one value here, so Count is also the number of lists in use. Adding
            // the idle ones on the stack must give every list in the pool.
            int lists = map->Count + layout->ListStackPool->Stack->Count;
            Assert.Equal(lists, Invariants.CheckPool(layout->ListPool));
        }

        int failures = 0;
        for (int key = 0; key < 60; key++)
        {
            map->Add(key, key);
        }

        for (int key = 0; key < 30; key++)
        {
            failures += Survive(() => map->Remove(key, key), () => Assert.Equal([key], (*map)[key].ToArray()));
        }

        // Two refusals over thirty removals mean that at least 28 of them needed no block.
        Assert.Equal(2, failures);
        for (int key = 0; key < 30; key++)
        {
            Survive(() => map->Add(key, key), Check);
        }

        Assert.NotEqual(0, Survive(() => map->Clear(), Check));
    }

    [Fact]
    public void A_failed_insertion_of_a_lists_own_range_changes_nothing()
    {
        UnsafeType.List<int>* list = Own(UnsafeType.List<int>.Create());
        list->AddRange([1, 2, 3]);
        // The source is the list's own memory, which growing may move. The span is taken afresh on
        // each attempt.
        Survive(
            () => list->InsertRange(1, list->WrittenSpan),
            () => Assert.Equal([1, 2, 3], list->WrittenSpan.ToArray()));
    }

    /// <summary>
    /// Returns the number of failed attempts, which is the number of blocks needed: an operation
    /// that needs two fails at 0 and 1 and returns 2. The operation is rerun from its start, so it
    /// must be repeatable after a failure.
    /// </summary>
    private int Survive(Action operation, Action? checkUnchanged = null)
    {
        long before = Heap.LiveBytes;
        for (int allowance = 0; ; allowance++)
        {
            Heap.Allowance = allowance;
            Exception? error = Record.Exception(operation);
            // Lifted before the checks, which may need blocks themselves.
            Heap.Allowance = int.MaxValue;
            if (error == null)
            {
                return allowance;
            }

            Assert.IsType<OutOfMemoryException>(error);
            // Both counters must be back at the starting value, so a failed attempt neither leaks
            // a block nor misreports one.
            Assert.Equal((before, before), (Heap.LiveBytes, ReportedBytes));
            checkUnchanged?.Invoke();
        }
    }
}
