using SDK;

namespace KivApp;

/// <summary>The update's entries in the game event log, which differ only in their id and level.</summary>
internal static class UpdateEventLog
{
    public static void Milestone(GameLogEventId id) => Log(id, "d");

    public static void Failure(GameLogEventId id) => Log(id, "e");

    private static void Log(GameLogEventId id, string level) =>
        DataLogMain.LogEvent(id, "First Pack", level, "0", onlyOnce: true, onlyMini: false);
}
