namespace KivEngine;

/// <summary>Time in seconds, as it stood when the current frame began.</summary>
public static class FrameClock
{
    private static long _origin;
    private static double _now;
    private static double _sceneLoadedAt;

    /// <summary>The number of the current frame; 0 before the first.</summary>
    public static long Frame { get; private set; }

    /// <summary>Seconds since the engine started.</summary>
    public static float Time => (float)_now;

    /// <summary>Seconds between the previous frame and this one.</summary>
    public static float DeltaTime { get; private set; }

    public static float TimeSinceSceneLoad => (float)(_now - _sceneLoadedAt);

    internal static void Start()
    {
        _origin = Engine.Time.GetTimestamp();
        _now = _sceneLoadedAt = Frame = 0;
        DeltaTime = 0;
    }

    internal static void Advance()
    {
        // Start-up happens before the first frame and must not count as its duration, or a fade would be over unseen.
        if (Frame == 0)
        {
            _origin = Engine.Time.GetTimestamp();
        }

        double now = Engine.Time.GetElapsedTime(_origin).TotalSeconds;
        DeltaTime = (float)(now - _now);
        _now = now;
        Frame++;
    }

    internal static void MarkSceneLoad() => _sceneLoadedAt = _now;
}
