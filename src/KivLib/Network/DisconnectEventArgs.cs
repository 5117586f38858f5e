namespace KivLib;

/// <summary>Why a connection failed, ended or fell silent.</summary>
public sealed class DisconnectEventArgs(string info, int errorId) : HUEventArgs
{
    /// <summary>100 when an established connection was found closed or refused a write; otherwise -1.</summary>
    public int ErrorId { get; } = errorId;

    public string ErrorInfo { get; } = info;
}
