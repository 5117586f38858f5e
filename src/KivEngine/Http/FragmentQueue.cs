using System.Collections.Concurrent;

namespace KivEngine;

/// <summary>Carries fragments to the main thread in bounded buffers: a slow consumer slows the socket.</summary>
internal sealed class FragmentQueue(int fragmentSize)
{
    // What one frame can take; at 60 frames a second that is more than any network brings.
    private const int ByteBudget = 12 << 20;

    private readonly ConcurrentQueue<(byte[] Buffer, int Length)> _filled = new();
    private readonly ConcurrentQueue<byte[]> _spare = new();
    private readonly SemaphoreSlim _room = new(Math.Clamp(ByteBudget / Math.Max(fragmentSize, 1), 2, 1024));

    public int Count => _filled.Count;

    public async ValueTask<byte[]> RentAsync(CancellationToken cancellation)
    {
        await _room.WaitAsync(cancellation).ConfigureAwait(false);
        return _spare.TryDequeue(out byte[]? buffer) ? buffer : new byte[fragmentSize];
    }

    public void Add(byte[] buffer, int length) => _filled.Enqueue((buffer, length));

    public (byte[] Buffer, int Length) Take() =>
        _filled.TryDequeue(out var fragment) ? fragment : throw new InvalidOperationException("No fragment waits.");

    /// <summary>Makes room for another fragment; null says that the consumer has kept the buffer.</summary>
    public void Release(byte[]? buffer)
    {
        if (buffer is not null)
        {
            _spare.Enqueue(buffer);
        }

        _room.Release();
    }
}
