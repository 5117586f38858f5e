namespace KivLib;

/// <summary>What an update answers. Statuses are plain integers, so that a game can add its own.</summary>
public static class KivRunningStatus
{
    public const int EXECUTING = 0;
    public const int FINISHED = 1;

    /// <summary>What an interrupted action is told as it exits.</summary>
    public const int TRANSITION = 2;

    /// <summary>The first of a game's own executing statuses, which go up to 999.</summary>
    public const int USER_EXECUTING = 100;

    /// <summary>The first of a game's own successes.</summary>
    public const int USER_FINISHED = 1000;

    /// <summary>Whether the node finished successfully.</summary>
    public static bool IsOK(int status) => status is FINISHED or >= USER_FINISHED;

    /// <summary>Whether the node failed: every negative status is an error.</summary>
    public static bool IsError(int status) => status < 0;

    /// <summary>Whether the node is done, successfully or not.</summary>
    public static bool IsFinished(int status) => IsOK(status) || IsError(status);

    public static bool IsExecuting(int status) => !IsFinished(status);
}
