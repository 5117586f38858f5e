using KivTesting;
using static KivApp.UpdateStatus;

namespace KivApp.Tests;

public sealed class PackageFuzzTests : UpdateTest
{
    /// <summary>The most memory that the process may take.</summary>
    /// <remarks>
    /// The cases take it to 290 MiB; a reader that held an entry whole, or went by its data rather than by what the
    /// directory promises, would take about as much again for the bomb alone.
    /// </remarks>
    private const long MostMemory = 1L << 30;

    [Fact]
    public void Costly_packages_are_installed_or_refused_within_their_budgets()
    {
        (bool succeeded, string output, string failure) = ChildRun.Run(
            typeof(PackageFuzzTests), nameof(Unpacks_costly_packages), CostlyPackages.All.Length, MostMemory);
        Assert.True(succeeded, failure);
        Assert.Contains($"Unpacked {CostlyPackages.All.Length} costly packages:", output);
    }

    /// <summary>The work of <see cref="Costly_packages_are_installed_or_refused_within_their_budgets"/>.</summary>
    [Fact(Explicit = true)]
    public void Unpacks_costly_packages()
    {
        int[] chosen = [.. ChildRun.Cases(CostlyPackages.All.Length)];
        int refused = 0;
        foreach ((string name, bool installs, Func<string, byte[]> package) in
            chosen.Select(index => CostlyPackages.All[index]))
        {
            // Said before the work, so that a crash or a hang shows which package it was.
            Console.Error.WriteLine($"Unpacking {name}.");
            if (Directory.Exists(Files[Downloads]))
            {
                Directory.Delete(Files[Downloads], recursive: true);
            }

            string[] around = Around();
            OfferPackage(package(Files["data"]));
            GC.Collect();
            StartAndRun();

            if (installs)
            {
                AssertUpdated();
                Assert.True(File.Exists(Files[$"{Downloads}/Bundles/game"]), name);
                Assert.False(File.Exists(Files[$"{Downloads}/update.zip"]), name);
                Assert.False(Directory.Exists(Files[$"{Downloads}/UpdaterManifest.json"]), name);
                StartAndRun();
                Assert.Equal([GET_CUR_VERSION, NO_UPDATE], Statuses);
            }
            else
            {
                refused++;
                AssertFailed(text: "Local_Pre_12");
            }

            Assert.Equal(around, Around());
        }

        Console.WriteLine($"Unpacked {chosen.Length} costly packages: {refused} refused.");
    }

    // Everything of the test's but the content folder, which is all that an unzip may write.
    private static string[] Around() =>
    [
        .. Directory.GetFileSystemEntries(Files.Root, "*", SearchOption.AllDirectories)
            .Where(path => path != Files[Downloads]
                && !path.StartsWith(Files[Downloads] + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal),
    ];
}
