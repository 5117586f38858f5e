namespace KivLib;

/// <summary>The base of the socket client's event arguments.</summary>
public class HUEventArgs
{
    public static readonly HUEventArgs Empty = new();
}
