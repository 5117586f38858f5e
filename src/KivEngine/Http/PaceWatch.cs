namespace KivEngine;

/// <summary>
/// Measures a body against its floor of speed, window after window from its first byte. It judges when bytes arrive,
/// so a body below the floor ends at most one silence after its window. Only the worker's reading calls it.
/// </summary>
internal sealed class PaceWatch(HttpSpeedFloor floor, TimeProvider time)
{
    private long _windowStart = time.GetTimestamp();
    private long _windowBytes;

    /// <summary>Counts bytes that have arrived; false once a window has passed with fewer than the floor.</summary>
    public bool Keeps(int arrived)
    {
        _windowBytes += arrived;
        TimeSpan elapsed = time.GetElapsedTime(_windowStart);
        if (elapsed < floor.Window)
        {
            return true;
        }

        if (_windowBytes < floor.BytesPerSecond * elapsed.TotalSeconds)
        {
            return false;
        }

        (_windowStart, _windowBytes) = (time.GetTimestamp(), 0);
        return true;
    }

    /// <summary>Leaves out a time in which the consumer, and not the server, held the body up.</summary>
    public void Exclude(long since) => _windowStart += time.GetTimestamp() - since;
}
