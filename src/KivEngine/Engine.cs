namespace KivEngine;

/// <summary>The frame loop, and the program's view of its host. Main thread only, unless a member says so.</summary>
public static class Engine
{
    private static Host? _host;

    /// <summary>False before <see cref="Start"/> and from the beginning of <see cref="Shutdown"/>.</summary>
    public static bool IsRunning { get; private set; }

    public static bool IsQuitRequested { get; private set; }

    public static PlatformKind Platform => Host.Platform;

    /// <summary>The read-only folder that came with the application.</summary>
    public static string ShippedRoot => Host.ShippedRoot;

    /// <summary>The writable folder that outlives the run.</summary>
    public static string DataRoot => Host.DataRoot;

    /// <summary>The source of all time, the wall clock included. Any thread may use it.</summary>
    public static TimeProvider Time => _host?.Time ?? TimeProvider.System;

    /// <summary>Where the files go; the plain file system when no engine runs. Any thread may use it.</summary>
    public static Disk Disk => _host?.Disk ?? Disk.Default;

    internal static Host Host => _host ?? throw new InvalidOperationException("The engine has not been started.");

    internal static Host? HostIfStarted => _host;

    public static void Start(Host host)
    {
        if (_host is not null)
        {
            throw new InvalidOperationException("The engine has already been started.");
        }

        _host = host;
        IsRunning = true;
        IsQuitRequested = false;
        EngineLog.IsEnabled = true;
        FrameClock.Start();
        Preferences.Load();
    }

    public static void RunFrame()
    {
        FrameClock.Advance();
        ImmediateLayout.BeginFrame();
        SceneLoader.Step();
        Pointer.Deliver();
        HttpTransfers.Deliver();
        Messages.Deliver();

        Lifecycle.StartNewComponents();
        Lifecycle.RunFrameCallbacks();
        Routines.Step();
        Tween.StepAll();
        Lifecycle.Animate();

        DrawList frame = Renderer.DrawFrame();

        // Before the host sees the frame, so that it can let go of what no longer shows in it.
        GlyphAtlas.GiveBackIdle();
        Host.Present(frame);

        Routines.StepEndOfFrame();
        Lifecycle.DestroyPending();
        Preferences.SaveChanges();
    }

    /// <summary>Asks the host to shut down after this frame. Any thread may call it.</summary>
    public static void Quit() => IsQuitRequested = true;

    /// <summary>Runs the quit callbacks, destroys every object and lets go of the host.</summary>
    public static void Shutdown()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Lifecycle.Quit();
        GlyphAtlas.GiveBackIdle();
        SceneLoader.Clear();
        Routines.Clear();
        Tween.Clear();
        Pointer.Clear();
        Messages.Clear();
        HttpTransfers.Clear();
        Bundle.CloseAll();
        BuiltInResources.Clear();
        TemplatePool.LoadTemplate = null;
        Preferences.SaveChanges();
        _host = null;
    }

    public static void OpenUrl(string url) => Host.OpenUrl(url);

    public static void KeepScreenAwake() => Host.KeepScreenAwake();
}
