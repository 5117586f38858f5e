using KivEngine;

namespace KivLib;

/// <summary>The logger's default listener: it passes lines on to the engine's log and error log.</summary>
public sealed class EngineLogListener : IKivLoggerListener
{
    public void Log(string message) => EngineLog.Log(message);

    public void LogError(string message) => EngineLog.Error(message);
}
