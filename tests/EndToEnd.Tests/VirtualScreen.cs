using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>An X server of the test's own, with the means to work a window on it.</summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly ChildProcess _server;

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

        // It picks a free display and prints the number once it is ready.
        _server = new ChildProcess(
            new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1600x1000x24 -nolisten tcp -noreset"));
        Display = $":{_server.WaitFor("")}";
    }

    public string Display { get; }

    /// <summary>Runs xdotool commands on the player's window, once it is there.</summary>
    public void OnWindow(string commands) => ChildProcess.Run(
        new ProcessStartInfo("xdotool", $"search --sync --onlyvisible --name ^Kiv$ {commands}"), display: Display);

    /// <summary>Clicks a pixel of the window, counted from its top left, until that has the wanted effect.</summary>
    public void ClickUntil(ChildProcess player, int x, int y, Func<bool> hasWorked) => player.WaitUntil(() =>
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
    }
}
