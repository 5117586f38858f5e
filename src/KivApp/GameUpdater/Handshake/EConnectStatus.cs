namespace KivApp;

/// <summary>How the connection to the resource server stands.</summary>
public enum EConnectStatus
{
    BeginConnect,
    Connecting,
    Connected,
    Disconnected,
}
