/*
 * Installs one small update with a recording disk, derives from the trace the disk states an
 * interruption can leave, and starts the updater on them, expecting the finished install back.
 * TraceInstall prepares a route and returns the state before, the trace and the state after;
 * PowerCut.States turns the first two into cuts, and StartOn writes a cut to the data folder, runs
 * and compares. The second theory drops one file's flushes and expects a cut that stays broken.
 * All of this shares one data folder, so the trace must be complete before StartOn overwrites it.
 */
using System.IO.Compression;
using System.Text.Json;
using KivEngine;
using KivLib;
using KivTesting;

namespace KivApp.Tests;

/// <summary>
/// A first install on each route, traced; then a start on every disk that a power cut during it can leave.
/// </summary>
public sealed class PowerCutTests : UpdateTest
{
    private const string PackageRoute = "package";
    private const string FileRoute = "single files";

    /// <summary>
    /// Spelled like the keys of DiskState.Files, relative to the data folder, because StartOn
    /// matches it against them to pick the looser comparison.
    /// </summary>
    private const string ManifestFile = "Contents/UpdaterManifest.json";

    private static readonly byte[] _small = Noise(100, seed: 2);

    private static readonly UpdateFileEntity[] _bundles =
    [
        Entry("game", Bundle),
        Entry("small", _small),
    ];

    [Theory]
    [InlineData(PackageRoute)]
    [InlineData(FileRoute)]
    public void Every_disk_that_a_power_cut_leaves_is_mended_by_the_next_start(string route)
    {
        (DiskState before, DiskOperation[] trace, DiskState installed) = TraceInstall(route);
        TestContext.Current.TestOutputHelper?.WriteLine(string.Join(
            '\n', trace.Select((operation, i) => $"{i + 1}. {operation.Describe(Files["data"])}")));

        List<DiskState> cuts = PowerCut.States(Files["data"], before, trace);
        // StartOn gives null for a mended cut and OfType drops the nulls, so the message lists all
        // the failures and not just the first.
        string[] unmended = [.. cuts.Select(cut => StartOn(cut, installed)).OfType<string>()];

        Assert.True(unmended.Length == 0, $"{unmended.Length} of {cuts.Count}:\n{string.Join('\n', unmended)}");
    }

    /// <summary>Shows that the test above would see the flush of a record or of a file go missing.</summary>
    [Theory]
    [InlineData(PackageRoute, "Contents/Bundles/game")]
    [InlineData(PackageRoute, "Contents/UpdaterManifest.json")]
    [InlineData(PackageRoute, "Contents/ResSetting.json.writing")]
    [InlineData(FileRoute, "Contents/Bundles/small")]
    [InlineData(FileRoute, "Contents/UpdaterManifest.json.writing")]
    [InlineData(FileRoute, "Contents/ResSetting.json.writing")]
    public void Without_the_flush_of_one_file_some_cut_is_not_mended(string route, string file)
    {
        (DiskState before, DiskOperation[] trace, DiskState installed) = TraceInstall(route);
        // Made a full path because it is compared as plain text with the paths in the trace.
        string path = Path.GetFullPath(Files[$"data/{file}"]);
        // If the file had no flush in the trace, the filter below would remove nothing and the
        // test would prove nothing.
        Assert.Contains(trace, operation => operation.Change == DiskChange.Flush && operation.Path == path);

        DiskOperation[] unflushed =
            [.. trace.Where(operation => operation.Change != DiskChange.Flush || operation.Path != path)];

        // From the end, where the records are, so that the first failure comes soon.
        Assert.Contains(
            PowerCut.States(Files["data"], before, unflushed).AsEnumerable().Reverse(),
            cut => StartOn(cut, installed) is not null);
    }

    // Parallel downloads record their files in the order in which they arrive.
    private static bool SameManifest(byte[] expected, byte[] actual)
    {
        // Gives one canonical text per manifest: entries in ordinal name order, written again by
        // the same serializer, so layout does not count. Damaged JSON and a JSON null both give
        // null.
        static string? Sorted(byte[] bytes)
        {
            try
            {
                UpdaterManifest? manifest = JsonHelper.Deserialize<UpdaterManifest>(Utf8Text.Decode(bytes));
                manifest?.Files?.Sort((a, b) => string.CompareOrdinal(a.FileName, b.FileName));
                return manifest is null ? null : JsonHelper.Serialize(manifest);
            }
            catch (JsonException)
            {
                return null;
            }
        }

        // An unreadable expected manifest matches nothing, not even another unreadable one, so two
        // nulls do not pass as equal.
        return Sorted(expected) is { } sorted && sorted == Sorted(actual);
    }

    private static UpdateFileEntity Entry(string name, byte[] bytes) => new()
    {
        FileName = name,
        FileHash = $"hash-{name}",
        FileSize = bytes.Length,
        MD5 = Md5(bytes),
    };

    private (DiskState Before, DiskOperation[] Trace, DiskState Installed) TraceInstall(string route)
    {
        var manifest = new UpdaterManifest { Version = "1.0.1", ResManifestType = 2, Files = [.. _bundles] };
        if (route == PackageRoute)
        {
            // The file count takes in the folder entry: one folder, two bundles and the manifest
            // make 4.
            OfferPackage(
                Archive.Of(
                    CompressionLevel.Fastest,
                    ("Bundles/", []),
                    ("Bundles/game", Bundle),
                    ("Bundles/small", _small),
                    ("UpdaterManifest.json", System.Text.Encoding.UTF8.GetBytes(JsonHelper.Serialize(manifest)))),
                entity => entity.FileCount = 4);
        }
        else
        {
            PutBundle("game", Bundle);
            PutBundle("small", _small);
            OfferFiles([.. _bundles]);
        }

        // Read after the server is set up but before the start, so that replaying the trace on it
        // must end at the installed state.
        var before = DiskState.Read(Files["data"]);
        var disk = new RecordingDisk(flushesBehind: false);
        Host.Disk = disk;
        StartAndRun();
        // The default disk is put back so that the later starts in StartOn run unrecorded.
        Host.Disk = Disk.Default;
        AssertUpdated();
        DiskOperation[] trace = disk.Trace;
        var installed = DiskState.Read(Files["data"]);

        // Anything that changed the disk without the trace would be missing from every cut.
        Assert.Equal(installed.Files, PowerCut.Replay(Files["data"], before, trace).Files);
        return (before, trace, installed);
    }

    /// <summary>Null when the start on the disk mends the install; else what went wrong.</summary>
    private string? StartOn(DiskState cut, DiskState installed)
    {
        cut.WriteTo(Files["data"]);
        StartAndRun();
        var now = DiskState.Read(Files["data"]);
        // The union of both key sets catches a file that is missing and one that is left over,
        // such as a ".writing" file, as well as one with other bytes.
        string[] wrong =
        [
            .. installed.Files.Keys.Union(now.Files.Keys).Where(name =>
                !installed.Files.TryGetValue(name, out byte[]? expected)
                || !now.Files.TryGetValue(name, out byte[]? actual)
                || !(name == ManifestFile ? SameManifest(expected, actual) : expected.AsSpan().SequenceEqual(actual))),
        ];
        // Right files alone are not enough: the flow must also have handed over and raised no
        // error on the way.
        return !Flow.HasHandedOver || Saw(UpdateStatus.ERROR_OCCUR) || wrong.Length > 0
            ? $"{cut}: {string.Join(", ", Statuses)}; wrong files: {string.Join(", ", wrong)}"
            : null;
    }
}
