using KivEngine;

namespace SDK;

/// <summary>The only way from an answer to the engine's logs. It hides the login ticket of every answer.</summary>
internal static class VeyraLog
{
    /// <summary>Logs a line of our own, which holds no answer.</summary>
    public static void Log(string line) => EngineLog.Log(line);

    /// <summary>Logs a label followed by an answer's JSON, with its ticket hidden.</summary>
    public static void Log(string label, string? answer) => EngineLog.Log(label + TicketMask.Apply(answer ?? ""));

    /// <inheritdoc cref="Log(string, string?)"/>
    public static void Error(string label, string? answer) =>
        EngineLog.Error(label + TicketMask.Apply(answer ?? ""));

    /// <summary>Logs an error line of our own, which holds no answer.</summary>
    public static void Error(string line) => EngineLog.Error(line);

    /// <summary>Marks the branch that an answer takes.</summary>
    public static void Banner(string branch) => Log($"---------------Veyra {branch} ---------------------");
}
