using System.Diagnostics;
using System.Drawing;
using System.Globalization;

namespace EndToEnd.Tests;

/// <summary>An X server of the test's own, with the means to work a window on it.</summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly ChildProcess _server;
    private readonly TempFolder _frameBuffer;

    public VirtualScreen()
    {
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator);
        foreach (string tool in new[] { "Xvfb", "xdotool" })
        {
            bool isInstalled = folders.Any(folder => File.Exists(Path.Combine(folder, tool)));
            Assert.SkipWhen(
                !isInstalled && Environment.GetEnvironmentVariable("CI") is null, $"{tool} is not installed.");
            Assert.True(isInstalled, $"CI needs {tool}.");
        }

        // It picks a free display and prints the number once it is ready. It keeps what the screen shows in a file
        // of its folder, where a test can read the pixels.
        _frameBuffer = new TempFolder();
        string[] options = ["-displayfd", "1", "-screen", "0", "1600x1000x24", "-fbdir", _frameBuffer.Root];
        _server = new ChildProcess(new ProcessStartInfo("Xvfb", [.. options, "-nolisten", "tcp", "-noreset"]));
        Display = $":{_server.WaitFor("")}";
    }

    public string Display { get; }

    /// <summary>Runs xdotool commands on the player's window, once it is there.</summary>
    public ChildProcess OnWindow(string commands) => ChildProcess.Run(
        new ProcessStartInfo("xdotool", $"search --sync --onlyvisible --name ^Kiv$ {commands}"), display: Display);

    /// <summary>Where the player's window lies on the screen.</summary>
    public Rectangle WindowArea()
    {
        Dictionary<string, int> geometry = OnWindow("getwindowgeometry --shell %1").Output
            .Select(line => line.Split('='))
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], CultureInfo.InvariantCulture));
        return new Rectangle(geometry["X"], geometry["Y"], geometry["WIDTH"], geometry["HEIGHT"]);
    }

    /// <summary>Asks the player's window to close, as its close button would.</summary>
    public void CloseWindow() => WindowManagerRequest.Close(
        Display, ulong.Parse(OnWindow("").Output.First(), CultureInfo.InvariantCulture));

    /// <summary>What the screen shows at this moment.</summary>
    public ScreenShot TakeShot() => new(Path.Combine(_frameBuffer.Root, "Xvfb_screen0"));

    /// <summary>Clicks a pixel of the window, counted from its top left, until that has the wanted effect.</summary>
    public void ClickUntil(ChildProcess player, int x, int y, Func<bool> hasWorked)
    {
        if (!ClicksThrough(player, x, y, hasWorked))
        {
            Assert.Fail($"It never got there.\n{player}");
        }
    }

    /// <summary>Clicks at the place until the click has worked, and says whether it did before the patience ran out.</summary>
    public bool ClicksThrough(ChildProcess player, int x, int y, Func<bool> hasWorked) => player.Reaches(() =>
    {
        // Nothing outside the player tells when its frames have caught up with the window.
        if (!hasWorked())
        {
            OnWindow($"mousemove --window %1 {x} {y} click 1");
        }

        return SpinWait.SpinUntil(hasWorked, TimeSpan.FromSeconds(3));
    });

    public void Dispose()
    {
        _server.Terminate();
        _server.EndsWith(0);
        _frameBuffer.Dispose();
    }
}
