namespace KivPlayer;

/// <summary>A reason not to run that the user can mend, and so gets one line instead of a stack trace.</summary>
public sealed class PlayerException(ExitCode code, string message) : Exception(message)
{
    public ExitCode Code { get; } = code;
}
