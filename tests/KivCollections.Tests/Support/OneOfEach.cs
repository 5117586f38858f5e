/*
 * Holds eight wrappers with one shared lifetime: the property initializers make them and Dispose
 * ends them in the same order, so a wrapper added here must also join the array in Dispose.
 */
namespace KivCollections.Tests;

/// <summary>One empty wrapper of each collection, made with its defaults.</summary>
internal sealed class OneOfEach : IDisposable
{
    public List<int> List { get; } = new();

    public Stack<int> Stack { get; } = new();

    public Queue<int> Queue { get; } = new();

    public HashSet<int> Set { get; } = new();

    public UnOrderMap<int, int> Hashed { get; } = new();

    public SortedSet<int> Sorted { get; } = new();

    public Map<int, int> Map { get; } = new();

    public MultiMap<int, int> Multi { get; } = new();

    public void Dispose()
    {
        INativeCollectionClass[] all = [List, Stack, Queue, Set, Hashed, Sorted, Map, Multi];
        Array.ForEach(all, collection => collection.Dispose());
    }
}
