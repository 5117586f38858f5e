namespace KivCollections.Tests;

/// <summary>Runs each test on a fresh <see cref="TestHeap"/>, and fails it for a leak or a wrong report.</summary>
/// <remarks>The heap and the accounting are process-wide, so these tests run one at a time.</remarks>
[Collection(nameof(HeapTest))]
public abstract unsafe class HeapTest : IDisposable
{
    private readonly ProcessHeap _realHeap = ProcessHeap.Current;
    private readonly long _heldBefore = MemoryPressure.Process.Held;
    private readonly Model.List<Action> _endings = [];

    protected HeapTest() => ProcessHeap.Current = Heap;

    public static TheoryData<int> Seeds => [1, 2, 3];

    private protected TestHeap Heap { get; } = new();

    protected long ReportedBytes => MemoryPressure.Process.Held - _heldBefore;

    public void Dispose()
    {
        _endings.ForEach(end => end());
        CollectGarbage();
        ProcessHeap.Current = _realHeap;
        Assert.Empty(Heap.Close());
        Assert.Equal(0, ReportedBytes);
    }

    protected static void CollectGarbage()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>Whether a random run should add rather than remove: it swells and drains in turns.</summary>
    protected static bool ShouldAdd(Random random, int step) => random.Next(100) < (step / 600 % 2 == 0 ? 75 : 15);

    /// <summary>Checks the kind of an error and the key that it carries.</summary>
    protected static void AssertFails<TError>(string? key, Action action)
        where TError : Exception
    {
        TError error = Assert.Throws<TError>(action);
        Assert.Equal(key, error is ArgumentOutOfRangeException range ? range.ParamName : error.Message);
    }

    /// <summary>Ends the core with the test, as its owner would.</summary>
    protected TCore* Own<TCore>(TCore* core)
        where TCore : unmanaged, IDisposable
    {
        _endings.Add(() => Block.Destroy(ref core));
        return core;
    }

    protected FixedSizeMemoryPool* OwnPool(FixedSizeMemoryPool* pool)
    {
        _endings.Add(() => pool->Dispose());
        return pool;
    }
}
