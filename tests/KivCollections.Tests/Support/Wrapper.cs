/*
 * Gives each wrapper the same few delegates, so that one test can run over all of them by name.
 * Create looks the name up in Makers, which builds an empty collection, and binds Add, Count and
 * Read to it. The record does not dispose the collection; that is left to its user.
 */
namespace KivCollections.Tests;

/// <summary>Any of the wrappers, seen as a collection of numbers.</summary>
/// <param name="Read">Answers the elements; it empties a stack or a queue.</param>
internal sealed record Wrapper(
    INativeCollectionClass Collection, Action<int> Add, Func<int> Count, Func<IEnumerable<int>> Read)
{
    private static readonly Dictionary<string, Func<INativeCollectionClass>> Makers = new()
    {
        ["List"] = () => new List<int>(),
        ["Stack"] = () => new Stack<int>(),
        ["Queue"] = () => new Queue<int>(),
        ["HashSet"] = () => new HashSet<int>(),
        ["UnOrderMap"] = () => new UnOrderMap<int, int>(),
        ["SortedSet"] = () => new SortedSet<int>(),
        ["Map"] = () => new Map<int, int>(),
        ["MultiMap"] = () => new MultiMap<int, int>(),
        ["NativePool"] = () => new NativePool<PoolRecord>(),
    };

    public static TheoryData<string> Names => [.. Makers.Keys];

    public static TheoryData<string> Collections => [.. Makers.Keys.Except(["NativePool"])];

    public static TheoryData<string> Enumerables => [.. Makers.Keys.Except(["NativePool", "Stack", "Queue"])];

    public static TheoryData<string> Finalisables => [.. Makers.Keys.Except(["NativePool", "SortedSet"])];

    /// <summary>
    /// An unknown name already fails in the Makers lookup; the last arm is for a maker whose type
    /// has no arm. For a NativePool, Count takes an item out through Alloc, so asking twice can
    /// give two answers.
    /// </summary>
    public static unsafe Wrapper Create(string name) => Makers[name]() switch
    {
        Stack<int> stack => new(stack, item => stack.Push(item), () => stack.Count, () => Take(stack.Count, stack.Pop)),
        Queue<int> queue =>
            new(queue, item => queue.Enqueue(item), () => queue.Count, () => Take(queue.Count, queue.Dequeue)),
        UnOrderMap<int, int> map =>
            new(map, item => map.Add(item, item), () => map.Count, () => map.Select(pair => pair.Value)),
        Map<int, int> map => new(map, item => map.Add(item, item), () => map.Count, () => map.Select(p => p.Value)),
        MultiMap<int, int> map =>
            new(map, item => map.Add(item, item), () => map.Count, () => map.Select(pair => pair.Value[0])),
        NativePool<PoolRecord> pool =>
            new(pool, _ => pool.Return(PoolRecord.Create()), () => pool.Alloc() == null ? 0 : 1, () => []),
        ICollection<int> items => new((INativeCollectionClass)items, items.Add, () => items.Count, () => items),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// The count is fixed before the first take, since each take lowers it. Filling an array at
    /// once means that reading the result again takes nothing more.
    /// </summary>
    private static int[] Take(int count, Func<int> take) => [.. Enumerable.Range(0, count).Select(_ => take())];
}
