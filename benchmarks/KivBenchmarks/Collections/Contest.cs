namespace KivBenchmarks;

/// <summary>One operation at one size, timed on our side and on the base library's.</summary>
public sealed record Contest(string Collection, string Operation, int Size, Side Ours, Side Theirs)
{
    /// <summary>Whether the operation uses up what it was prepared with, and so is prepared before each timing.</summary>
    /// <remarks>Such an operation is timed once; any other is repeated until a timing is long enough.</remarks>
    public bool PrepareEachTime { get; init; }
}

/// <summary>What is done before the clock starts, and what it times. The result keeps the work from being dropped.</summary>
public sealed record Side(Action Prepare, Func<long> Measure);
