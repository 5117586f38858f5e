/*
 * Tests the layer that takes native memory for the collections: size limits, byte accounting, the
 * real process heap and the batching of memory reports. Where the accounting matters, the tests
 * compare the figures of the base class's Heap with ReportedBytes. Oversized requests are kept as
 * delegates in a dictionary and run by key, and MemoryPressure is driven alone with a threshold
 * and a callback.
 */
namespace KivCollections.Tests;

public unsafe class NativeMemoryTests : HeapTest
{
    /// <summary>
    /// Several sizes look harmless once wrapped: ((1 &lt;&lt; 29) + 1) * 8 is 2^32 + 8 and leaves 8
    /// in 32 bits, and the 64-bit product leaves 2. In the hash set, 200,000,000 buckets of 4 bytes
    /// take 800 MB, but as many entries of 12 bytes take 2.4 GB.
    /// </summary>
    private static readonly Dictionary<string, Action> Oversized = new()
    {
        ["2 GB"] = () => NativeMemoryHelper.Alloc(1u << 31),
        ["4 GB and a little"] = () => NativeMemoryHelper.AllocZeroed(nuint.CreateChecked((1L << 32) + 8)),
        ["a product that wraps 32 bits"] = () => NativeMemoryHelper.Alloc((1 << 29) + 1, 8),
        ["a product that wraps 64 bits"] = () => NativeMemoryHelper.AllocZeroed((nuint.MaxValue / 2) + 2, 2),
        ["list"] = () => _ = new List<long>((1 << 29) + 1),
        ["stack"] = () => _ = new Stack<int>(1 << 30),
        ["queue"] = () => _ = new Queue<int>(1 << 30),
        ["hash set whose buckets alone would fit"] = () => _ = new HashSet<int>(200_000_000),
        ["unordered map"] = () => _ = new UnOrderMap<int, int>(int.MaxValue),
        ["sorted set"] = () => _ = new SortedSet<int>(1 << 27),
        ["multimap"] = () => _ = new MultiMap<int, int>(nodePoolBlockSize: int.MaxValue),
        ["slab of negative items"] = () => FixedSizeMemoryPool.Create(4, -8),
    };

    /// <summary>
    /// Only the names become test data; the test looks up the delegate by its name.
    /// </summary>
    public static TheoryData<string> OversizedRequests => [.. Oversized.Keys];

    [Theory]
    [MemberData(nameof(OversizedRequests))]
    public void An_oversized_block_fails_before_the_heap_is_asked(string request)
    {
        Assert.Throws<InsufficientMemoryException>(Oversized[request]);
        // Zero requests show that the size is checked before the heap is called, and zero bytes
        // that a refused block is not reported.
        Assert.Equal((0, 0), (Heap.Requests, ReportedBytes));
    }

    [Fact]
    public void An_oversized_growth_leaves_the_collection_as_it_was()
    {
        using var list = new List<long> { 7 };
        UnsafeType.HashSet<long>* set = Own(UnsafeType.HashSet<long>.Create());
        (int, long) before = (Heap.Requests, ReportedBytes);
        Assert.Throws<InsufficientMemoryException>(() => list.Capacity = (1 << 29) + 1);
        Assert.Throws<InsufficientMemoryException>(() => set->EnsureCapacity(1 << 28));
        Assert.Equal(before, (Heap.Requests, ReportedBytes));
        // EnsureCapacity(0) asks for nothing and so serves to read the present capacity.
        Assert.Equal((10, 7, 3), (list.Capacity, list[0], set->EnsureCapacity(0)));
    }

    [Fact]
    public void A_block_is_reported_when_taken_and_its_release_is_left_to_the_caller()
    {
        var block = (byte*)NativeMemoryHelper.AllocZeroed(5, 8);
        Assert.Equal(new byte[40], new Span<byte>(block, 40));
        Assert.Equal((40, 40, 0), (Heap.LiveBytes, ReportedBytes, NativeMemoryHelper.GetNativeMemoryBytes()));

        // Freeing lowers the heap's live bytes but not the reported ones, so whoever frees a block
        // must also take back its exact size, as the last line does.
        NativeMemoryHelper.Free(block);
        Assert.Equal((0, 40), (Heap.LiveBytes, ReportedBytes));
        NativeMemoryHelper.RemoveNativeMemoryByte(40);
    }

    [Fact]
    public void The_real_heap_zeroes_a_used_block_and_keeps_its_contents_through_a_resize()
    {
        var heap = new ProcessHeap();
        // A heap tends to hand a released block out again. Filling it with 7 before release lets
        // later rounds notice a zeroed Take that returns old contents.
        for (int round = 0; round < 10; round++)
        {
            void* block = heap.Take(200, zeroed: true);
            Assert.Equal(new byte[200], new Span<byte>(block, 200));
            new Span<byte>(block, 200).Fill(7);
            block = heap.Resize(block, 5000);
            Assert.Equal(200, new Span<byte>(block, 200).Count((byte)7));
            heap.Release(block);
        }
    }

    /// <summary>
    /// Changes add up until their sum reaches the threshold of 100 in either direction and are then
    /// passed on as one: 60 + 60 goes out as 120, and the third 60 is held back. 99 and -99 cancel
    /// out and never get there.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 99, -99, 99, -99 }, new long[0])]
    [InlineData(new long[] { 60, 60, 60 }, new long[] { 120 })]
    [InlineData(new long[] { 500, -60, -60, -380 }, new long[] { 500, -120, -380 })]
    public void Reports_are_passed_on_in_batches(long[] reports, long[] expected)
    {
        var passedOn = new Model.List<long>();
        Array.ForEach(reports, new MemoryPressure(100, passedOn.Add).Report);
        Assert.Equal(expected, passedOn);
    }

    [Fact]
    public void Reports_from_several_threads_are_neither_lost_nor_repeated()
    {
        long told = 0;
        var pressure = new MemoryPressure(10, change => Interlocked.Add(ref told, change));
        Parallel.For(0, 1_000_000, index => pressure.Report(index % 2 == 0 ? 9 : -6));
        // The threads may leave a remainder too small to pass on; 1000 is far over the threshold
        // and pushes it out. The total is 500,000 * 9 - 500,000 * 6 + 1000 = 1,501,000.
        pressure.Report(1000);
        Assert.Equal((1_501_000, 1_501_000), (pressure.Held, told));
    }
}
