namespace KivBenchmarks;

/// <summary>The operations of one collection, each as a contest of ours against the base library's.</summary>
public interface ICollectionBenchmarks
{
    string Name { get; }

    /// <summary>Makes the keys for <paramref name="size"/> elements and hands out one contest at a time.</summary>
    /// <remarks>A contest's sides may be used only until the next one is handed out.</remarks>
    IEnumerable<Contest> Contests(int size);
}
