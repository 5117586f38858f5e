using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace EndToEnd.Tests;

/// <summary>A program whose output is collected line by line. It is killed if the test leaves it running.</summary>
public sealed class ChildProcess : IDisposable
{
    // Only ever reached by a test that is failing anyway.
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(120);

    private readonly Process _process;
    private readonly Thread[] _readers;

    /// <param name="display">The X display to use. With null it has none, whatever this machine has.</param>
    public ChildProcess(ProcessStartInfo launch, string? display = null)
    {
        launch.RedirectStandardOutput = launch.RedirectStandardError = true;
        launch.StandardOutputEncoding = launch.StandardErrorEncoding = Encoding.UTF8;
        launch.Environment["DISPLAY"] = display;
        launch.Environment["WAYLAND_DISPLAY"] = launch.Environment["XDG_RUNTIME_DIR"] = null;
        _process = Process.Start(launch)!;
        _readers = [Collect(_process.StandardOutput, Output), Collect(_process.StandardError, Errors)];
    }

    public ConcurrentQueue<string> Output { get; } = new();

    public ConcurrentQueue<string> Errors { get; } = new();

    /// <summary>The update statuses that a headless player has printed, on one line.</summary>
    public string Statuses => string.Join(
        ", ", Output.Where(line => line.StartsWith("update: ", StringComparison.Ordinal)).Select(line => line[8..]));

    public bool HasExited => _process.HasExited;

    public static ChildProcess Run(ProcessStartInfo launch, int exitCode = 0, string? display = null) =>
        new ChildProcess(launch, display).EndsWith(exitCode);

    public static string[] Words(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Waits for the end and checks the exit code.</summary>
    public ChildProcess EndsWith(int exitCode)
    {
        if (!_process.WaitForExit(_patience))
        {
            Dispose();
            Assert.Fail($"It did not end.\n{this}");
        }

        Array.ForEach(_readers, reader => reader.Join());
        Assert.True(_process.ExitCode == exitCode, $"It ended with {_process.ExitCode} and not {exitCode}.\n{this}");
        return this;
    }

    /// <summary>Waits for a line of the output that holds the text, and returns it.</summary>
    public string WaitFor(string text)
    {
        WaitUntil(() => Output.Any(line => line.Contains(text)));
        return Output.First(line => line.Contains(text));
    }

    public void WaitUntil(Func<bool> condition)
    {
        // The message is made only on failure: the output it copies is still growing while we wait.
        if (!Reaches(condition))
        {
            Assert.Fail($"It never got there.\n{this}");
        }
    }

    /// <summary>Waits until the condition holds, and says whether it did before the patience or the output ran out.</summary>
    public bool Reaches(Func<bool> condition)
    {
        for (var waited = Stopwatch.StartNew(); !condition(); Thread.Sleep(10))
        {
            if ((waited.Elapsed >= _patience || !_readers[0].IsAlive) && !condition())
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Sends a signal that asks a process to end in order: TERM, or INT as Ctrl+C does.</summary>
    public void Terminate(string signal = "TERM")
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Windows has no signals.");

        // A program started in the background of a script ignores Ctrl+C, and hands that on to its children.
        Assert.SkipWhen(
            signal == "INT" && IgnoresInterrupts(), "This test run ignores Ctrl+C, and so would the program.");
        Run(new ProcessStartInfo("sh", ["-c", $"kill -{signal} {_process.Id}"]));
    }

    /// <summary>Kills it, giving it no chance to tidy up.</summary>
    public void Dispose()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    // A snapshot of each queue, since the readers may still be adding lines.
    public override string ToString() => string.Join('\n', [.. Output.ToArray(), "Errors:", .. Errors.ToArray()]);

    // Linux lists the ignored signals as a mask in hexadecimal, in which SIGINT, signal 2, is the second bit.
    private static bool IgnoresInterrupts() => OperatingSystem.IsLinux() && File.ReadLines("/proc/self/status")
        .Where(line => line.StartsWith("SigIgn:", StringComparison.Ordinal))
        .Any(line => (ulong.Parse(line[7..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) & 2) != 0);

    private static Thread Collect(StreamReader stream, ConcurrentQueue<string> lines)
    {
        var reader = new Thread(() =>
        {
            while (stream.ReadLine() is { } line)
            {
                lines.Enqueue(line);
            }
        })
        {
            IsBackground = true,
        };
        reader.Start();
        return reader;
    }
}
