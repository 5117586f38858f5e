namespace KivCollections;

/// <summary>Sums reported bytes from any thread, and passes the change on once it amounts to a batch.</summary>
/// <remarks>
/// The runtime's hint is slow, and answers a stream of small reports with full collections even when every block is
/// given back at once. In a sum, blocks that come and go cancel out.
/// </remarks>
internal sealed class MemoryPressure(long batchBytes, Action<long> passOn)
{
    private long _held;
    private long _passedOn;

    /// <summary>The sum that feeds the runtime's memory-pressure hint.</summary>
    public static MemoryPressure Process { get; } = new(4 << 20, TellRuntime);

    public long Held => Volatile.Read(ref _held);

    /// <summary>Counts bytes as taken (positive) or given back (negative).</summary>
    public void Report(long change)
    {
        long held = Interlocked.Add(ref _held, change);
        long passedOn = Volatile.Read(ref _passedOn);

        // Only the thread that moves the mark passes the step on, so no byte is told twice. What a losing thread
        // leaves is picked up by the next report.
        if (Math.Abs(held - passedOn) >= batchBytes
            && Interlocked.CompareExchange(ref _passedOn, held, passedOn) == passedOn)
        {
            passOn(held - passedOn);
        }
    }

    private static void TellRuntime(long change)
    {
        if (change > 0)
        {
            GC.AddMemoryPressure(change);
        }
        else
        {
            GC.RemoveMemoryPressure(-change);
        }
    }
}
