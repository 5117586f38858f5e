using KivEngine;

namespace SDK;

/// <summary>The bridges' logger: straight to the engine's logs, with no channels, listeners or prefix.</summary>
public class KivLogger : KivSingleton<KivLogger>
{
    /// <summary>Does nothing: this logger works from the start.</summary>
    public void Init()
    {
    }

    public static void Log(string? msg) => EngineLog.Log(msg);

    public static void LogError(string? msg) => EngineLog.Error(msg);

    /// <summary>Logs the message inside a colour tag.</summary>
    public static void LogEditorInternal(string? msg, Color color) => Log($"<color=#{color.ToHex()}>{msg}</color>");

    /// <summary>Does nothing: the player drops what is meant for an editor.</summary>
    public static void LogEditor(string? msg, Color color)
    {
    }
}
