using System.Runtime.InteropServices;

namespace KivCollections.Tests;

/// <summary>A heap that runs out on request and notices misuse.</summary>
/// <remarks>
/// A new block is full of junk and ends in a guard. A released one is filled with junk again and held back, so that
/// reading it gives a wrong answer every time and writing to it shows.
/// </remarks>
internal sealed unsafe class TestHeap : ProcessHeap
{
    private const byte Junk = 0xDD;
    private const int GuardBytes = 32;

    private readonly Dictionary<nint, int> _live = [];
    private readonly Dictionary<nint, int> _released = [];
    private readonly Model.List<string> _faults = [];
    private readonly Lock _lock = new();

    public long LiveBytes { get; private set; }

    public int Requests { get; private set; }

    /// <summary>How many more blocks can be had.</summary>
    public int Allowance { get; set; } = int.MaxValue;

    public Action? OnRequest { get; set; }

    public override void* Take(nuint byteCount, bool zeroed)
    {
        OnRequest?.Invoke();
        lock (_lock)
        {
            Requests++;
            if (Allowance-- <= 0)
            {
                throw new OutOfMemoryException();
            }

            void* block = base.Take(byteCount + GuardBytes, zeroed: false);
            NativeMemory.Fill(block, byteCount + GuardBytes, Junk);
            NativeMemory.Clear(block, zeroed ? byteCount : 0);
            _live.Add((nint)block, (int)byteCount);
            LiveBytes += (long)byteCount;
            return block;
        }
    }

    /// <summary>Always moves the block, as the real heap may.</summary>
    public override void* Resize(void* block, nuint byteCount)
    {
        void* resized = Take(byteCount, zeroed: false);
        if (block != null)
        {
            lock (_lock)
            {
                NativeMemory.Copy(block, resized, Math.Min(byteCount, (nuint)_live.GetValueOrDefault((nint)block)));
                Release(block);
            }
        }

        return resized;
    }

    public override void Release(void* block)
    {
        lock (_lock)
        {
            if (!_live.Remove((nint)block, out int size))
            {
                _faults.Add("A block was freed twice, or never came from the heap.");
                return;
            }

            NativeMemory.Fill(block, (nuint)size, Junk);
            _released.Add((nint)block, size);
            LiveBytes -= size;
        }
    }

    /// <summary>Frees what was held back, and answers everything that went wrong.</summary>
    public IEnumerable<string> Close()
    {
        foreach ((nint block, int size) in _released)
        {
            if (new Span<byte>((void*)block, size + GuardBytes).ContainsAnyExcept(Junk))
            {
                _faults.Add($"A block of {size} bytes was written past its end or after its release.");
            }

            base.Release((void*)block);
        }

        return [.. _faults, .. _live.Values.Select(size => $"A block of {size} bytes was never released.")];
    }
}
