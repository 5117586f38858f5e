using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace KivEngine.Tests;

/// <summary>
/// Works through randomly damaged copies of a file in a process of its own, the test run's program: a crash cannot be
/// caught, and a copy that is never finished with must not stop the run.
/// </summary>
public static class DamagedCopies
{
    private const string SeedsVariable = "KIV_DAMAGE_SEEDS";

    // Only ever reached by a test that is failing anyway.
    private static readonly TimeSpan _patience = TimeSpan.FromMinutes(3);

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
    /// <remarks>Fails unless the process ends well and in time; the failure shows the end of what it wrote.</remarks>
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
        bool finished = child.WaitForExit(_patience);
        if (!finished)
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }

        string said = $"{output.Result}\n{errors.Result}";
        string end = finished ? $"ended with {child.ExitCode}" : "never finished";
        Assert.True(finished && child.ExitCode == 0, $"It {end}.\n{said[^Math.Min(said.Length, 4000)..]}");
        return output.Result;
    }
}
