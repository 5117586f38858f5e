namespace KivLib;

/// <summary>The game's front to an outside profiler. None is attached, so every operation does nothing.</summary>
public static class UWAHelper
{
    public static void Start(int mode)
    {
    }

    public static void Stop()
    {
    }

    public static void PushSample(string name)
    {
    }

    public static void PopSample()
    {
    }

    public static void AddMarker(string name)
    {
    }

    public static void RecordValue<T>(string name, T value)
    {
    }
}
