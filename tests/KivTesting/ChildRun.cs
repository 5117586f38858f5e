using System.Diagnostics;
using System.Globalization;

namespace KivTesting;

/// <summary>
/// Runs an explicit test of a test program in a process of its own: a crash cannot be caught, and work that is never
/// finished with, or that takes the memory of many, must not stop the run.
/// </summary>
public static class ChildRun
{
    private const string SeedsVariable = "KIV_DAMAGE_SEEDS";

    // Only ever reached by a test that is failing anyway.
    private static readonly TimeSpan _patience = TimeSpan.FromMinutes(3);
    private static readonly TimeSpan _look = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// The seeds of the cases to work through: those that the parent process gives, else all of them. Setting the
    /// variable to "first count" runs a few by hand.
    /// </summary>
    public static IEnumerable<int> Seeds(int count)
    {
        string[] range = (Environment.GetEnvironmentVariable(SeedsVariable) ?? $"0 {count}").Split(' ');
        int first = int.Parse(range[0], CultureInfo.InvariantCulture);
        return Enumerable.Range(first, int.Parse(range[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The cases of a list to work through: as <see cref="Seeds"/>, but only those that the list holds, since one may
    /// ask for more seeds of random damage than a list has cases.
    /// </summary>
    public static IEnumerable<int> Cases(int count) => Seeds(count).Where(index => index < count);

    /// <summary>
    /// Runs an explicit test of the program that holds it on that many cases. It has succeeded when the process ended
    /// well, in time and within that much memory; else the failure says why, with the end of what it wrote.
    /// </summary>
    public static (bool Succeeded, string Output, string Failure) Run(
        Type test, string method, int count, long mostMemory)
    {
        string program = Environment.ProcessPath!;
        var launch = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { [SeedsVariable] = $"0 {count}" },
        };
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
        {
            launch.ArgumentList.Add("exec");
            launch.ArgumentList.Add(test.Assembly.Location);
        }

        string[] run = ["-method", $"{test.FullName}.{method}", "-explicit", "only", "-noLogo"];
        Array.ForEach(run, launch.ArgumentList.Add);
        using Process child = Process.Start(launch)!;
        (Task<string> output, Task<string> errors) =
            (child.StandardOutput.ReadToEndAsync(), child.StandardError.ReadToEndAsync());
        (bool finished, long peak) = Watch(child, mostMemory);
        if (!finished)
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }

        string said = $"{output.Result}\n{errors.Result}";
        string end = !finished && peak > mostMemory ? $"took {peak >> 20} MiB"
            : finished ? $"ended with {child.ExitCode}" : "never finished";
        return (finished && child.ExitCode == 0, output.Result, $"It {end}.\n{said[^Math.Min(said.Length, 4000)..]}");
    }

    // Whether the process ended before its patience or its memory ran out, and the most memory that it was seen to
    // hold. The system keeps the most that the process ever held, so a look now and then misses nothing but the end.
    private static (bool Finished, long Peak) Watch(Process child, long mostMemory)
    {
        long peak = 0;
        var clock = Stopwatch.StartNew();
        while (!child.WaitForExit(_look))
        {
            try
            {
                child.Refresh();
                peak = Math.Max(peak, child.PeakWorkingSet64);
            }
            catch (InvalidOperationException)
            {
                // It has just ended.
            }

            if (peak > mostMemory || clock.Elapsed > _patience)
            {
                return (false, peak);
            }
        }

        return (true, peak);
    }
}
