namespace KivEngine;

/// <summary>The log and the error log. Any thread may write; with no engine started, nobody listens.</summary>
public static class EngineLog
{
    /// <summary>Switches both logs.</summary>
    public static bool IsEnabled { get; set; } = true;

    public static void Log(string? message)
    {
        if (IsEnabled)
        {
            Engine.HostIfStarted?.WriteLog(message ?? "");
        }
    }

    public static void Error(string? message)
    {
        if (IsEnabled)
        {
            Engine.HostIfStarted?.WriteError(message ?? "");
        }
    }

    public static void Error(Exception failure) => Error(failure.ToString());

    /// <summary>Calls into game code: a failure there is logged, and the frame goes on.</summary>
    internal static void Guard<T>(T state, Action<T> call)
    {
        try
        {
            call(state);
        }
        catch (Exception failure)
        {
            Error(failure);
        }
    }
}
