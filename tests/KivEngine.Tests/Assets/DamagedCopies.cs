using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace KivEngine.Tests;

/// <summary>
/// Works through damaged or costly copies of a file in a process of its own, the test run's program: a crash cannot be
/// caught, and a copy that is never finished with, or that takes the memory of many, must not stop the run.
/// </summary>
public static class DamagedCopies
{
    /// <summary>The most memory that the process may take.</summary>
    /// <remarks>
    /// The costliest picture that loads takes it to 700 MiB, and to 1 GiB while other tests run; a file that ran away
    /// with the memory took gigabytes.
    /// </remarks>
    public const long MostMemory = 2L << 30;

    private const string SeedsVariable = "KIV_DAMAGE_SEEDS";

    // Only ever reached by a test that is failing anyway.
    private static readonly TimeSpan _patience = TimeSpan.FromMinutes(3);
    private static readonly TimeSpan _look = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// The seeds of the copies to work through: those that the parent process gives, else all of them. Setting the
    /// variable to "first count" runs a few by hand.
    /// </summary>
    public static IEnumerable<int> Seeds(int count)
    {
        string[] range = (Environment.GetEnvironmentVariable(SeedsVariable) ?? $"0 {count}").Split(' ');
        int first = int.Parse(range[0], CultureInfo.InvariantCulture);
        return Enumerable.Range(first, int.Parse(range[1], CultureInfo.InvariantCulture));
    }

    /// <summary>A copy cut short, as a broken download leaves a file, or else with a few bytes changed.</summary>
    public static byte[] CutOrFlipped(byte[] bytes, Random random) =>
        random.Next(3) == 0 ? bytes[..random.Next(bytes.Length)] : Flipped(bytes, random);

    /// <summary>A copy with one to eight bytes changed.</summary>
    public static byte[] Flipped(byte[] bytes, Random random)
    {
        byte[] flipped = [.. bytes];
        for (int flips = random.Next(1, 9); flips > 0 && flipped.Length > 0; flips--)
        {
            flipped[random.Next(flipped.Length)] ^= (byte)random.Next(1, 256);
        }

        return flipped;
    }

    /// <summary>Runs an explicit test of this program on that many copies, and gives what it wrote.</summary>
    /// <remarks>
    /// Fails unless the process ends well, in time and within <see cref="MostMemory"/>; the failure shows the end of
    /// what it wrote.
    /// </remarks>
    public static string WorkThroughInChild(Type test, string method, int count)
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
            launch.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        }

        string[] run = ["-method", $"{test.FullName}.{method}", "-explicit", "only", "-noLogo"];
        Array.ForEach(run, launch.ArgumentList.Add);
        using Process child = Process.Start(launch)!;
        (Task<string> output, Task<string> errors) =
            (child.StandardOutput.ReadToEndAsync(), child.StandardError.ReadToEndAsync());
        (bool finished, long peak) = Watch(child);
        if (!finished)
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }

        string said = $"{output.Result}\n{errors.Result}";
        string end = !finished && peak > MostMemory ? $"took {peak >> 20} MiB"
            : finished ? $"ended with {child.ExitCode}" : "never finished";
        Assert.True(finished && child.ExitCode == 0, $"It {end}.\n{said[^Math.Min(said.Length, 4000)..]}");
        return output.Result;
    }

    // Whether the process ended before its patience or its memory ran out, and the most memory that it was seen to
    // hold. The system keeps the most that the process ever held, so a look now and then misses nothing but the end.
    private static (bool Finished, long Peak) Watch(Process child)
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

            if (peak > MostMemory || clock.Elapsed > _patience)
            {
                return (false, peak);
            }
        }

        return (true, peak);
    }
}
