namespace KivEngine;

public enum HttpTransferState
{
    Unsent,
    Running,

    /// <summary>The server answered, with whatever status, and the body of a success arrived whole.</summary>
    Finished,

    /// <summary>The URL was unusable, the connection failed or the body was cut short.</summary>
    Error,
    Aborted,
    ConnectionTimedOut,
    TimedOut,
}
