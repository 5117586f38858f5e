using System.Diagnostics;

namespace KivPlayer;

/// <summary>Sleeps away what is left of each frame.</summary>
internal sealed class FrameLimiter(int framesPerSecond)
{
    private readonly TimeSpan _period = framesPerSecond > 0 ? TimeSpan.FromSeconds(1.0 / framesPerSecond) : default;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _due;

    public void WaitForNextFrame()
    {
        // Counting from when a frame was due makes up for coarse sleeps; a late frame is not made up for.
        _due += _period;
        TimeSpan left = _due - _clock.Elapsed;
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }
        else
        {
            _due = _clock.Elapsed;
        }
    }
}
