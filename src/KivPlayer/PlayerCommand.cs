/*
 * Turns the command line into PlayerOptions and runs the player with them, returning the number
 * that the process exits with. Run builds the command from the static options; its action has
 * ReadOptions check and convert the values, and only then calls Player.Run. A refusal on the way,
 * whether from the checks here or from the window host, travels as a PlayerException to the catch
 * in Run, which prints one line and returns its code.
 */
using System.CommandLine;
using KivEngine;
using KivLib;

namespace KivPlayer;

/// <summary>The command line.</summary>
internal static class PlayerCommand
{
    /// <summary>The built-in scene where the player starts, unless it is told another.</summary>
    internal const string FirstScene = "splash";

    // What a build's shipped folder holds: the built-in resources, and the content that ships with the application.
    private static readonly string[] _shippedParts = [BuiltInResources.Folder, ResourceManager.ResourceDirctory];

    private static readonly Option<string> _shipped = new("--shipped")
    {
        Description = "The shipped-content root, with Contents/ and the built-in resources.",
        HelpName = "DIR",
        Required = true,
    };

    private static readonly Option<string> _data = new("--data")
    {
        Description = "The persistent-data root. It is created if it is not there.",
        HelpName = "DIR",
        Required = true,
    };

    private static readonly Option<bool> _headless = new("--headless")
    {
        Description = "Open no window, print the update status and end with the start-up.",
    };

    /// <summary>
    /// With 0 the FrameLimiter's period is zero, so it never sleeps; 60 gives about 16.7 ms a
    /// frame. The parser lets negative numbers through, and ReadOptions refuses them.
    /// </summary>
    private static readonly Option<int> _fps = new("--fps")
    {
        Description = "The frame cap; 0 for none.",
        HelpName = "N",
        DefaultValueFactory = _ => 60,
    };

    /// <summary>
    /// ReadOptions parses these names into PlatformKind, ignoring case, so each needs a member of
    /// the same name there. One without would make Enum.Parse throw an ArgumentException, which Run
    /// does not catch.
    /// </summary>
    private static readonly Option<string> _platform = new Option<string>("--platform")
    {
        Description = "The platform that the engine reports.",
        DefaultValueFactory = _ => "desktop",
    }.AcceptOnlyFromAmong("android", "ios", "desktop");

    private static readonly Option<string> _scene = new("--scene")
    {
        Description = "The first scene.",
        HelpName = "NAME",
        DefaultValueFactory = _ => FirstScene,
    };

    private static readonly Option<bool> _gizmos =
        new("--gizmos") { Description = "Draw the level designer's guides." };

    /// <summary>
    /// ReadOptions negates this into PlayerOptions.Flushes, and Player then gives the host a disk
    /// whose flushes do nothing.
    /// </summary>
    private static readonly Option<bool> _noFlush = new("--no-flush")
    {
        Description = "Leave out the flushes that put files on the disk, to see what they cost. A power cut may then"
            + " break the install.",
    };

    public static int Run(string[] args)
    {
        var command = new RootCommand($"Runs a Kiv application.\n\n{ExitCodes.Help}")
        {
            _shipped, _data, _headless, _fps, _platform, _scene, _gizmos, _noFlush,
        };
        // The action's result becomes that of Invoke, so the ExitCode numbers reach the shell as
        // they are.
        command.SetAction(parsed => (int)Player.Run(ReadOptions(parsed)));

        // With the library's own exception handler on, a PlayerException would not reach the catch
        // below. Without a termination timeout the library leaves SIGINT and SIGTERM alone, and
        // the handlers that Player registers can end the run in order.
        try
        {
            // A wrong option is told as .NET tools tell it: the faults on standard error, then the help.
            return command.Parse(args).Invoke(new InvocationConfiguration
            {
                EnableDefaultExceptionHandler = false,
                ProcessTerminationTimeout = null,
            });
        }
        catch (PlayerException refusal)
        {
            Console.Error.WriteLine(refusal.Message);
            return (int)refusal.Code;
        }
    }

    private static PlayerOptions ReadOptions(ParseResult parsed)
    {
        string shipped = parsed.GetRequiredValue(_shipped);
        CheckShipped(shipped);

        if (parsed.GetValue(_fps) < 0)
        {
            throw new PlayerException(ExitCode.BadInput, "--fps cannot be negative.");
        }

        // The data folder is created here, after the other checks, so a refused command line
        // leaves no new folder behind. Both roots become absolute paths.
        return new PlayerOptions(
            Path.GetFullPath(shipped),
            CreateDataRoot(parsed.GetRequiredValue(_data)),
            parsed.GetValue(_headless),
            parsed.GetValue(_fps),
            Enum.Parse<PlatformKind>(parsed.GetRequiredValue(_platform), ignoreCase: true),
            parsed.GetRequiredValue(_scene),
            parsed.GetValue(_gizmos),
            !parsed.GetValue(_noFlush));
    }

    // The scene that it would fail to find first says nothing of the folder that it was looked for in.
    private static void CheckShipped(string folder)
    {
        if (!Directory.Exists(folder))
        {
            throw new PlayerException(ExitCode.BadInput, $"The shipped-content folder '{folder}' does not exist.");
        }

        // Collects every missing part rather than stopping at the first, so that one message can
        // name them all, joined by "or".
        string[] lacking = [.. _shippedParts.Where(part => !Directory.Exists(Path.Combine(folder, part)))];
        if (lacking.Length == 0)
        {
            return;
        }

        // A likely slip is to pass the build's output folder instead of the shipped folder inside
        // it. If that inner folder exists, the message gives its path to pass instead.
        string inside = Path.Combine(folder, "shipped");
        string instead = Directory.Exists(inside)
            ? $"It holds a build's {inside}: pass --shipped that."
            : "Pass --shipped the shipped folder of a build, DIR/shipped after \"KivDev build --out DIR\".";
        throw new PlayerException(
            ExitCode.BadInput,
            $"'{folder}' is not a shipped build: it has no {string.Join(" or ", lacking.Select(part => $"{part}/"))}. "
            + instead);
    }

    private static string CreateDataRoot(string path)
    {
        try
        {
            // An existing folder is accepted as it is, and missing parents are created too. A file
            // of that name raises an IOException, which becomes a BadInput refusal.
            return Directory.CreateDirectory(path).FullName;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new PlayerException(
                ExitCode.BadInput, $"The data folder '{path}' cannot be created: {failure.Message}");
        }
    }
}
