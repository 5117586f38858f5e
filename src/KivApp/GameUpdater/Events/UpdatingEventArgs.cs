namespace KivApp;

/// <summary>
/// The one record behind every update event. An event sets only the fields that its status names; the others hold
/// what earlier events left.
/// </summary>
public sealed class UpdatingEventArgs
{
    public string? Msg;
    public UpdateStatus Status;
    public ulong TotalSize;
    public ulong NowSize;

    /// <summary>0, or <see cref="UpdateManager.ConnectionErrorCode"/>.</summary>
    public int ErrorCode;
}
