using System.Numerics;

namespace KivEngine;

/// <summary>All that the engine takes from the world. As it stands here it has no screen, input or Java side.</summary>
public class Host(string shippedRoot, string dataRoot)
{
    public string ShippedRoot { get; } = shippedRoot;

    public string DataRoot { get; } = dataRoot;

    public PlatformKind Platform { get; set; } = PlatformKind.Desktop;

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Where the files go. Every change to a file passes through it.</summary>
    public Disk Disk { get; set; } = Disk.Default;

    /// <summary>The Java side of the application, or null where there is none.</summary>
    public IJavaSide? Java { get; set; }

    /// <summary>The size of the drawing surface in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Whether components are asked for their gizmos, as they would be in an editor.</summary>
    public bool ShowsGizmos { get; set; }

    /// <summary>Hands over the oldest unread pointer input. The engine reads it all as a frame begins.</summary>
    public virtual bool TryReadPointer(out PointerInput input)
    {
        input = default;
        return false;
    }

    /// <summary>Shows a frame. The list is valid until the next one begins.</summary>
    public virtual void Present(DrawList frame)
    {
    }

    /// <summary>Writes to the log, on whichever thread is logging.</summary>
    public virtual void WriteLog(string message) => Console.Out.WriteLine(message);

    /// <summary>Writes to the error log, on whichever thread is logging.</summary>
    public virtual void WriteError(string message) => Console.Error.WriteLine(message);

    public virtual void OpenUrl(string url) => WriteLog($"There is no browser here to open {url}");

    public virtual void KeepScreenAwake()
    {
    }
}
