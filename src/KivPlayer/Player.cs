using System.Reflection;
using System.Runtime.InteropServices;
using KivEngine;

namespace KivPlayer;

/// <summary>Runs the engine on a host from its first scene until it quits.</summary>
internal static class Player
{
    // Templates find their components among the code that is loaded, and nothing else would load these in time.
    private static readonly string[] _componentLibraries = ["KivApp", "KivLib", "KivSDK", "KivSceneTools"];

    public static ExitCode Run(PlayerOptions options)
    {
        Array.ForEach(_componentLibraries, name => Assembly.Load(name));
        using WindowHost? window = options.IsHeadless ? null : new WindowHost(options.ShippedRoot, options.DataRoot);
        Host host = window ?? new Host(options.ShippedRoot, options.DataRoot);
        (host.Platform, host.ShowsGizmos) = (options.Platform, options.ShowsGizmos);

        Engine.Start(host);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitInOrder);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitInOrder);
        try
        {
            // The engine has said what is wrong with a scene that it cannot load.
            return Scene.Load(options.Scene) ? RunFrames(options) : ExitCode.BadInput;
        }
        finally
        {
            Engine.Shutdown();
        }
    }

    private static ExitCode RunFrames(PlayerOptions options)
    {
        var limiter = new FrameLimiter(options.FramesPerSecond);
        while (!Engine.IsQuitRequested)
        {
            Engine.RunFrame();
            limiter.WaitForNextFrame();
        }

        return ExitCode.Success;
    }

    private static void QuitInOrder(PosixSignalContext signal)
    {
        // A second signal is for a frame that hangs, and takes its usual course.
        signal.Cancel = !Engine.IsQuitRequested;
        Engine.Quit();
    }
}
