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

    /// <summary>Headless: stopped by a signal before the start-up had ended.</summary>
    Interrupted = 130,
}
