using System.Runtime.InteropServices;
using KivEngine;

namespace KivPlayer;

/// <summary>Runs the engine on a host from its first scene until it quits.</summary>
internal static class Player
{
    public static ExitCode Run(PlayerOptions options)
    {
        ComponentLibraries.Load();
        using WindowHost? window = options.IsHeadless ? null : new WindowHost(options.ShippedRoot, options.DataRoot);
        Host host = window ?? new Host(options.ShippedRoot, options.DataRoot);
        (host.Platform, host.ShowsGizmos) = (options.Platform, options.ShowsGizmos);
        if (!options.Flushes)
        {
            host.Disk = new UnflushedDisk();
        }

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
        HeadlessWatch? watch = options.IsHeadless ? new HeadlessWatch() : null;
        var limiter = new FrameLimiter(options.FramesPerSecond);
        while (!Engine.IsQuitRequested)
        {
            // One frame follows the outcome: the entry object's first.
            bool isLastFrame = watch?.Outcome is not null;
            Engine.RunFrame();
            if (isLastFrame)
            {
                break;
            }

            limiter.WaitForNextFrame();
        }

        return watch is null ? ExitCode.Success : watch.Outcome ?? ExitCode.Interrupted;
    }

    private static void QuitInOrder(PosixSignalContext signal)
    {
        // A second signal is for a frame that hangs, and takes its usual course.
        signal.Cancel = !Engine.IsQuitRequested;
        Engine.Quit();
    }

    /// <summary>The file system without its flushes.</summary>
    private sealed class UnflushedDisk : Disk
    {
        public override bool FlushesBehind => false;

        public override void Flush(string path)
        {
        }

        public override void FlushFolder(string path)
        {
        }
    }
}
