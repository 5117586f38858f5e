namespace KivPlayer;

/// <summary>How the player ended. Scripts rely on the numbers.</summary>
public enum ExitCode
{
    Success = 0,

    /// <summary>An option, a folder or a scene was wrong.</summary>
    BadInput = 1,

    /// <summary>No window could be opened.</summary>
    NoDisplay = 2,

    /// <summary>Headless: the start-up ended on the error page.</summary>
    UpdateFailed = 3,

    /// <summary>Headless: the server asks for a newer application.</summary>
    ApplicationOutdated = 4,

    /// <summary>Headless: the start-up handed over, but the content has no entry template, so no game began.</summary>
    NoGame = 5,

    /// <summary>Headless: stopped by a signal before the start-up had ended.</summary>
    Interrupted = 130,
}

/// <summary>What each way of ending means, as the help gives it.</summary>
internal static class ExitCodes
{
    /// <summary>What each code means, in its order.</summary>
    public static IReadOnlyDictionary<ExitCode, string> Meanings => _meanings;

    private static readonly Dictionary<ExitCode, string> _meanings = new()
    {
        [ExitCode.Success] = "the window was closed; headless, the game began: the entry object had its first frame",
        [ExitCode.BadInput] = "an option, a folder or the scene was wrong",
        [ExitCode.NoDisplay] = "no window could be opened",
        [ExitCode.UpdateFailed] = "headless: the start-up ended on the error page",
        [ExitCode.ApplicationOutdated] = "headless: the start-up ended on the store page, for a newer application",
        [ExitCode.NoGame] = "headless: the code was loaded, but the content has no entry template, so no game began",
        [ExitCode.Interrupted] = "headless: stopped by a signal before the start-up had ended",
    };

    public static string Help => "Exit codes:\n" + string.Join(
        '\n', _meanings.Select(code => $"  {(int)code.Key,3}  {code.Value}"));
}
