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

    /// <summary>
    /// The seeds of the copies to work through: those that the parent process gives, else all of them. Setting the
    /// variable to "first count" runs a few by hand.
    /// </summary>
    public static IEnumerable<int> Seeds(int count) => ChildRun.Seeds(count);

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
        (bool succeeded, string output, string failure) = ChildRun.Run(test, method, count, MostMemory);
        Assert.True(succeeded, failure);
        return output;
    }
}
