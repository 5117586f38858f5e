using KivTesting;
using static KivApp.UpdateStatus;

namespace KivApp.Tests;

public sealed class ConfigFuzzTests : UpdateTest
{
    /// <summary>The most memory that the process may take.</summary>
    /// <remarks>
    /// The cases take it to 260 MiB. A manifest of 85,000 files to fetch, as many as its bound lets it name, takes it
    /// to 460 MiB; one that ran away with the memory would take gigabytes.
    /// </remarks>
    private const long MostMemory = 1L << 30;

    [Fact]
    public void Costly_configuration_files_and_manifests_are_handled_or_refused_within_their_budgets()
    {
        (bool succeeded, string output, string failure) = ChildRun.Run(
            typeof(ConfigFuzzTests), nameof(Reads_costly_configuration_files), CostlyConfigs.All.Length, MostMemory);
        Assert.True(succeeded, failure);
        Assert.Contains($"Read {CostlyConfigs.All.Length} costly configuration files:", output);
    }

    /// <summary>
    /// The work of <see cref="Costly_configuration_files_and_manifests_are_handled_or_refused_within_their_budgets"/>.
    /// </summary>
    [Fact(Explicit = true)]
    public void Reads_costly_configuration_files()
    {
        int[] chosen = [.. ChildRun.Cases(CostlyConfigs.All.Length)];
        int refused = 0;
        foreach ((string name, string file, UpdateStatus end, Func<string> text) in
            chosen.Select(index => CostlyConfigs.All[index]))
        {
            // Said before the work, so that a crash or a hang shows which file it was.
            Console.Error.WriteLine($"Reading {name}.");
            if (Directory.Exists(Files[Downloads]))
            {
                Directory.Delete(Files[Downloads], recursive: true);
            }

            string[] around = Around();
            Content.Put(CostlyConfigs.Bundle, CostlyConfigs.BundleBytes);
            Content.PutRecord($"{Configs}/AppSetting.json", new AppSetting { AppVersion = "2.0" });
            Content.PutRecord($"{Configs}/ResSetting.json", new ResSetting { ResVersion = "1.0.1" });
            Content.Put($"{Configs}/UpdaterManifest.json", "");
            Content.Put($"{Configs}/PackageUpdaterManifest.json", "");
            Content.Put(PackagePath, CostlyConfigs.Package);
            Content.Put(PackagePath.Replace("update.zip", "ResSetting.json"), CostlyConfigs.Package);
            Content.Put(PackagePath.Replace("update.zip", "UpdaterManifest.json"), CostlyConfigs.Package);
            Content.Put(PackagePath.Replace("update.zip", "resSetting.json/update.zip"), CostlyConfigs.Package);
            Content.Put($"{Configs}/{file}", text());
            GC.Collect();
            StartAndRun();

            Assert.Equal(end, Statuses[^1]);
            if (end is ERROR_OCCUR or PROGRAM_VERSION_UNMATCH)
            {
                refused++;
                Assert.False(Flow.HasHandedOver);
                Assert.NotEqual("1.0.1", Flow.CurVersion);
            }
            else
            {
                Assert.False(Saw(ERROR_OCCUR), string.Join('\n', Host.Errors));
                Assert.True(Flow.HasHandedOver);
            }

            // Nothing is written outside the content folder, and nothing but a record at a record's place.
            Assert.Equal(around, Around());
            Assert.False(Directory.Exists(Files[VersionFile]), name);
            Assert.False(Directory.Exists(Files[$"{Downloads}/UpdaterManifest.json"]), name);
            Assert.True(!File.Exists(Files[VersionFile]) || ReadRecord<ResSetting>(VersionFile).ResVersion is not null);
        }

        Console.WriteLine($"Read {chosen.Length} costly configuration files: {refused} refused.");
    }

    // Everything of the test's but the content folder, which is all that an update may write.
    private static string[] Around() =>
    [
        .. Directory.GetFileSystemEntries(Files.Root, "*", SearchOption.AllDirectories)
            .Where(path => path != Files[Downloads]
                && !path.StartsWith(Files[Downloads] + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal),
    ];
}
