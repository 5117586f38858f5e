/*
 * Runs the update flow against the local servers and checks the download folder, the requests made
 * and the events reported. The constructor offers a sound package; a test then changes the offer,
 * leaves a file on the disk or scripts an answer, and starts the application. Ranges and the
 * events cover only the latest start, because each start clears both. Some tests put a Disk of
 * their own in place to watch or hinder the file work, and restore the default after the run. The
 * test of slow networks drives SlowNetworkWatch directly, without the flow.
 */
using System.IO.Compression;
using KivEngine;
using KivTesting;
using static KivApp.UpdateStatus;

namespace KivApp.Tests;

public sealed class PackageUpdaterTests : UpdateTest
{
    private const string PackageFile = Downloads + "/update.zip";
    private const string TempFile = PackageFile + ".tmp";
    /// <summary>
    /// Less than half of the package, which holds 400,000 bytes of noise that do not compress, so a
    /// resumed request can be cut after a part as well.
    /// </summary>
    private const int Part = 150_000;

    /// <summary>
    /// The base class has put an empty package manifest on the server; this replaces it before any
    /// test body runs.
    /// </summary>
    public PackageUpdaterTests() => OfferPackage();

    /// <summary>
    /// One item for each request for the package at any address, in order of arrival; null means
    /// that the request named no range.
    /// </summary>
    private long?[] Ranges => [.. Content.RequestsFor("update.zip").Select(request => request.RangeStart)];

    [Fact]
    public void A_package_is_downloaded_unpacked_and_recorded_and_the_next_start_has_nothing_to_do()
    {
        StartAndRun();

        AssertInstalled();
        Assert.Equal([GET_CUR_VERSION, HAVE_UPDATE, UPDATING, START_UNZIP, UNZIPPING, UPDATE_FINISH], Statuses);
        ulong size = (ulong)Package.Length;
        Assert.Equal(("1.0.1", size), (Only(HAVE_UPDATE).Msg, Only(HAVE_UPDATE).Total));
        Assert.Equal((size, size), Progress(UPDATING)[^1]);
        // The archive has two entries, the folder and the bundle, and each counts as one step.
        Assert.Equal([(1, 2), (2, 2)], Progress(UNZIPPING));
        Assert.Equal("no-cache", Assert.Single(Content.RequestsFor("update.zip")).Header("Cache-Control"));
        Assert.Equal(["ResVersion"], ReadRecord<Dictionary<string, string>>(VersionFile).Keys);

        StartAndRun();
        Assert.Equal([GET_CUR_VERSION, NO_UPDATE], Statuses);
    }

    [Fact]
    public void A_download_that_was_terminated_is_resumed_by_the_next_start()
    {
        Content.AnswerFirst(PackagePath, exchange =>
        {
            SendPart(exchange);
            exchange.Stall();
        });
        Start();
        // Waits until something is on the disk, since a termination before that would leave
        // nothing to resume.
        RunUntil(() => File.Exists(Files[TempFile]) && new FileInfo(Files[TempFile]).Length > 0);
        Flow.Terminate();
        int eventCount = Events.Count;
        // Fifty seconds pass, well over the eight after which a silent download is given up, so a
        // request still alive would show itself by new events.
        RunFrames(5, secondsEach: 10);
        Assert.Equal(eventCount, Events.Count);
        // How much of the part reached the disk depends on timing, so the length is measured
        // rather than assumed.
        long kept = new FileInfo(Files[TempFile]).Length;

        StartAndRun();

        AssertInstalled();
        Assert.Equal([kept], Ranges);
        // The announcement counts only what is still to be fetched, while the progress reports
        // below count the whole package, with the kept part included.
        Assert.Equal(Package.Length - kept, (long)Only(HAVE_UPDATE).Total);
        Assert.All(Progress(UPDATING), report => Assert.InRange((long)report.Now, kept + 1, Package.Length));
        Assert.All(Progress(UPDATING), report => Assert.Equal(Package.Length, (long)report.Total));
    }

    /// <summary>
    /// The last argument lists where each request starts, with -1 for one without a range. A
    /// resumed download that is cut goes on from 1000 + 150,000 = 151,000, but a fresh one that is
    /// cut is asked for again from the beginning. Most bad answers to a resumed request leave the
    /// 1000 bytes as they were, so the retry starts at 1000 again.
    /// </summary>
    [Theory]
    [InlineData(false, "cut", new[] { -1L, -1 })]
    [InlineData(false, "error page", new[] { -1L, -1 })]
    [InlineData(false, "other offset", new[] { -1L, -1 })]
    [InlineData(true, "cut", new[] { 1000L, 1000 + Part })]
    [InlineData(true, "error page", new[] { 1000L, 1000 })]
    [InlineData(true, "other offset", new[] { 1000L, 1000 })]
    [InlineData(true, "no offset", new[] { 1000L, 1000 })]
    [InlineData(true, "whole file", new[] { 1000L })]
    [InlineData(true, "page", new[] { 1000L, 1000 })]
    [InlineData(true, "short part", new[] { 1000L, 1000 })]
    [InlineData(true, "range refused", new[] { 1000L, -1 })]
    [InlineData(true, "no content", new[] { 1000L, 1000 })]
    [InlineData(true, "empty whole", new[] { 1000L, 1000 })]
    [InlineData(true, "page without length", new[] { 1000L, 1000 })]
    [InlineData(true, "long page without length", new[] { 1000L, 1000 })]
    public void One_bad_answer_does_not_spoil_the_package(bool isResume, string answer, long[] expectedRanges)
    {
        if (isResume)
        {
            Files.Write(TempFile, Package[..1000]);
        }

        // Only the first request gets the bad answer; later ones are served the sound file, so the
        // run can still succeed.
        Content.AnswerFirst(PackagePath, answer switch
        {
            "cut" => SendPart,
            "error page" => exchange => exchange.Send(503, "<html>Come back later.</html>"u8),
            "other offset" => exchange => exchange.Send(
                206, Package.AsSpan(7), $"Content-Range: bytes 7-{Package.Length - 1}/{Package.Length}"),
            "no offset" => exchange => exchange.Send(206, Package.AsSpan(7)),
            "whole file" => exchange => exchange.Send(200, Package),
            "page" => exchange => exchange.Send(200, "<html>Sign in to go on.</html>"u8),
            "short part" => exchange => exchange.Send(
                206, Package.AsSpan(1000, 40), $"Content-Range: bytes 1000-1039/{Package.Length}"),
            "no content" => exchange => exchange.SendBytes("HTTP/1.1 204 No Content\r\n\r\n"u8),
            "empty whole" => exchange => exchange.SendBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8),
            "page without length" => exchange => exchange.SendBytes(
                "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n<html>Sign in to go on.</html>"u8),
            "long page without length" => exchange =>
            {
                exchange.SendBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8);
                // One byte more than the package has, and no length announced, so the excess shows
                // only as the body arrives.
                exchange.SendBytes(Noise(Package.Length + 1, seed: 3));
            }
            ,
            _ => exchange => exchange.Send(416, []),
        });
        StartAndRun();

        AssertInstalled();
        // The attributes above hold plain long arrays, so a missing range is turned into -1 for
        // the comparison.
        Assert.Equal(expectedRanges, Ranges.Select(start => start ?? -1));
        Assert.All(Progress(UPDATING), report => Assert.True(report.Now <= report.Total));
    }

    [Fact]
    public void A_server_that_ignores_the_range_and_gives_no_length_still_brings_the_package()
    {
        // Its body ends where it hangs up: nothing shows that it is no package, so it is taken as the whole.
        Files.Write(TempFile, Package[..1000]);
        // This answer stands for all requests, so the single range expected below shows that the
        // first one was accepted without a retry.
        Content.Scripts[PackagePath] = exchange =>
        {
            exchange.SendBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8);
            exchange.SendBytes(Package);
        };
        StartAndRun();

        AssertInstalled();
        Assert.Equal([1000L], Ranges.Select(start => start ?? -1));
    }

    [Theory]
    [InlineData("whole file")]
    [InlineData("range refused")]
    public void A_part_on_the_disk_that_the_server_does_not_go_on_from_counts_for_nothing(string answer)
    {
        // Noise instead of the package's beginning: if any of it were kept, the digest could not
        // match.
        Files.Write(TempFile, Noise(1000, seed: 2));
        Content.AnswerFirst(PackagePath, answer == "whole file"
            ? exchange => exchange.Send(200, Package)
            : exchange => exchange.Send(416, []));
        StartAndRun();

        AssertInstalled();
    }

    [Fact]
    public void A_stalled_download_is_asked_for_again_after_eight_silent_seconds()
    {
        Content.AnswerFirst(PackagePath, exchange =>
        {
            SendPart(exchange);
            exchange.Stall();
        });
        Start();
        // All 150,000 bytes sent must have been counted first, or data arriving later would end
        // the silence that is being timed.
        RunUntil(() => Events.Exists(seen => seen is { Status: UPDATING, Now: Part }));
        RunFrame(seconds: 8);
        RunToEnd();

        AssertInstalled();
        Assert.Contains("[ERROR]:download failure,abort request TimedOut: unknown", Host.Errors);
    }

    /// <summary>
    /// Five requests go to the primary address. With a backup the sixth succeeds under the
    /// settings' root; without one, ten more are made elsewhere before the error, 15 in all.
    /// </summary>
    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 15)]
    public void The_next_address_is_tried_after_five_requests(bool hasBackup, int expectedRequests)
    {
        Content.Scripts[PackagePath] = exchange => exchange.SendFile(null);
        Content.Scripts["/settings/PackageFiles/update.zip"] =
            exchange => exchange.SendFile(hasBackup ? Package : null);
        StartAndRun();

        Assert.Equal((5, expectedRequests), (Content.RequestsFor(PackagePath).Length, Ranges.Length));
        Assert.Equal(hasBackup ? UPDATE_FINISH : ERROR_OCCUR, Statuses[^1]);
    }

    [Theory]
    [InlineData("short", true)]
    [InlineData("endless", false)]
    [InlineData("altered", false)]
    public void A_wrong_package_fails_at_once_and_the_next_start_recovers(string fault, bool keepsTempFile)
    {
        Content.AnswerFirst(PackagePath, exchange =>
        {
            if (fault == "endless")
            {
                // The announced length is far beyond the manifest's size and the server never
                // finishes, so the run can end only if the client stops by itself.
                exchange.SendHead(200, long.MaxValue);
                exchange.SendBytes(Noise(2 * Package.Length));
                exchange.Stall();
            }
            else
            {
                // A zip begins with the letter P, so a zero in its place alters the content and
                // leaves the length as it was.
                exchange.SendFile(fault == "short" ? Package[..^1] : [0, .. Package[1..]]);
            }
        });
        StartAndRun();

        AssertFailed();
        Assert.Single(Ranges);
        Assert.Equal(keepsTempFile ? ["update.zip.tmp"] : [], FilesIn(Downloads));

        StartAndRun();
        AssertInstalled();
        // The short file lacks one byte, so its kept part is resumed at the last position; after
        // the other faults nothing is left and the whole is requested.
        Assert.Equal([keepsTempFile ? Package.Length - 1 : null], Ranges);
    }

    [Theory]
    [InlineData("other package", 1000)]
    [InlineData("other package", 500_000)]
    [InlineData("zeroed", 1000)]
    [InlineData("zeroed", -1)]
    [InlineData("zeroed tail", 8192)]
    public void A_part_left_by_an_earlier_run_that_fails_the_check_is_fetched_again_whole_in_that_start(
        string left, int length)
    {
        // What a power cut leaves of a part whose data had not reached the disk, or of some other package.
        byte[] part = left switch
        {
            "other package" => Noise(length, seed: 2),
            "zeroed" => new byte[length < 0 ? Package.Length : length],
            _ => [.. Package[..4096], .. new byte[length - 4096]],
        };
        Files.Write(TempFile, part);
        StartAndRun();

        AssertInstalled();
        // A leftover at least as long as the package is checked without a request and then fetched
        // whole. A shorter one is first completed from its own length, fails the digest, and only
        // then is fetched whole, which is why HAVE_UPDATE and UPDATING appear twice.
        bool isWhole = part.Length >= Package.Length;
        Assert.Equal(isWhole ? [null] : [part.Length, null], Ranges);
        Assert.Equal(
            isWhole ? [GET_CUR_VERSION, CONTINUE_UNZIP, HAVE_UPDATE, UPDATING, START_UNZIP, UNZIPPING, UPDATE_FINISH]
            : [GET_CUR_VERSION, HAVE_UPDATE, UPDATING, HAVE_UPDATE, UPDATING, START_UNZIP, UNZIPPING, UPDATE_FINISH],
            Statuses);
        Assert.Equal((ulong)Package.Length, Events.Last(seen => seen.Status == HAVE_UPDATE).Total);
    }

    [Fact]
    public void A_part_left_by_an_earlier_run_is_fetched_again_only_once()
    {
        Files.Write(TempFile, Package[..1000]);
        // The last byte is inverted, so the length is right but no download can pass the digest,
        // neither the resumed one nor the full one after it.
        Content.Put(PackagePath, [.. Package[..^1], (byte)~Package[^1]]);
        StartAndRun();

        AssertFailed();
        Assert.Equal([1000, null], Ranges);
        Assert.Empty(FilesIn(Downloads));
    }

    [Fact]
    public void The_MD5_of_a_package_must_be_in_upper_case()
    {
        OfferPackage(Package, entity => entity.MD5 = entity.MD5!.ToLowerInvariant());
        StartAndRun();

        AssertFailed();
    }

    [Theory]
    [InlineData(TempFile, true, CONTINUE_UNZIP)]
    [InlineData(PackageFile, true, CONTINUE_UNZIP)]
    [InlineData(PackageFile, false, HAVE_UPDATE)]
    public void Only_an_intact_local_package_spares_the_download(string file, bool isIntact, UpdateStatus second)
    {
        // The damaged file lacks its first byte, so both its length and its digest are wrong.
        Files.Write(file, isIntact ? Package : Package[1..]);
        StartAndRun();

        AssertInstalled();
        Assert.Equal(second, Statuses[1]);
        Assert.Equal(isIntact ? 0 : 1, Ranges.Length);
    }

    [Fact]
    public void Sizes_and_resume_positions_have_64_bits()
    {
        // Chosen to go wrong in 32 bits: 3 GiB is more than a signed number holds, and 10 GiB
        // would wrap to 2 GiB in an unsigned one. The announced rest must be 10 - 3 = 7 GiB.
        const long Gibibyte = 1L << 30;
        OfferPackage(Package, entity => entity.FileSize = 10 * Gibibyte);
        Content.Scripts[PackagePath] = exchange => exchange.Stall();
        using (FileStream sparse = File.OpenWrite(Files.Write(TempFile, [])))
        {
            // Setting the length gives the file its size without writing 3 GiB of data.
            sparse.SetLength(3 * Gibibyte);
        }

        Start();
        RunUntil(() => Ranges.Length > 0);

        Assert.Equal([3 * Gibibyte], Ranges);
        Assert.Equal(7 * Gibibyte, (long)Only(HAVE_UPDATE).Total);
    }

    [Theory]
    [InlineData("../victim")]
    [InlineData("Bundles/../../victim")]
    [InlineData("{data}/victim")]
    [InlineData("ResSetting.json")]
    [InlineData("resSetting.json/update.zip")]
    [InlineData("UpdaterManifest.json")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData(null)]
    public void A_package_name_that_leaves_the_download_folder_touches_nothing(string? name)
    {
        Files.Write("data/victim", "precious");
        // The placeholder becomes the data folder's path at run time, as an attribute can hold
        // only constants; a null name stays null.
        OfferPackage(Package, entity => entity.FileName = name?.Replace("{data}", Files["data"]));
        StartAndRun();

        AssertFailed();
        // No HAVE_UPDATE comes between the two, so the name is refused before a download is
        // offered.
        Assert.Equal([GET_CUR_VERSION, ERROR_OCCUR], Statuses);
        Assert.Equal(["victim"], FilesIn("data"));
    }

    // Unpacked, such an entry would replace the package, and the delete after the unpacking would take the entry.
    [Theory]
    [InlineData("AssetBundleConfig.bytes", "AssetBundleConfig.bytes")]
    [InlineData("Bundles/code", "Bundles/code")]
    [InlineData("Bundles/code", "Bundles/../Bundles/code")]
    [InlineData("Bundles/code", "Bundles/code/below")]
    public void A_package_that_holds_an_entry_at_its_own_place_is_refused_before_anything_is_unpacked(
        string name, string entry)
    {
        byte[] package = Archive.Of(CompressionLevel.Optimal, ("Bundles/game", Bundle), (entry, Noise(100)));
        OfferPackage(package, entity => entity.FileName = name);
        // The changed name also changes the address, so the package has to be served there for the
        // run to get as far as unpacking.
        Content.Put($"/primary/PackageFiles/{name}", package);
        StartAndRun();

        AssertFailed(text: "Local_Pre_12");
        // The bundle stands before the offending entry in the archive, so its absence shows that
        // the entries are checked before the first is written.
        Assert.False(File.Exists(Files[$"{Downloads}/Bundles/game"]));
        Assert.Equal(package, File.ReadAllBytes(Files[$"{Downloads}/{name}"]));
    }

    [Fact]
    public void A_package_that_does_not_unzip_has_its_own_error_and_gives_way_to_a_mended_one()
    {
        // Size and digest are taken from the cut bytes, so the download passes its check. The cut
        // removes the end record that a zip reader needs, and only the unpacking fails.
        OfferPackage(Package[..^30]);
        StartAndRun();
        AssertFailed(text: "Local_Pre_12");
        Assert.Equal(["update.zip"], FilesIn(Downloads));

        OfferPackage();
        StartAndRun();
        AssertInstalled();
    }

    [Fact]
    public void A_terminated_unzip_says_and_writes_no_more_and_is_repeated_by_the_next_start()
    {
        OfferPackage(Archive.Of(("a", "1"), ("b", "2"), ("c", "3")));
        Start();
        RunUntil(() => Saw(UNZIPPING));
        Flow.Terminate();
        int eventCount = Events.Count;
        RunFrames(10);

        Assert.Equal(eventCount, Events.Count);
        // Only the first entry was written before the stop, and the package stays, so the next
        // start can unpack it again without a request.
        Assert.Equal(["a", "update.zip"], FilesIn(Downloads));

        StartAndRun();
        AssertUpdated();
        Assert.Equal(["ResSetting.json", "a", "b", "c"], FilesIn(Downloads));
        Assert.Empty(Ranges);
    }

    [Fact]
    public void A_large_package_is_put_on_the_disk_while_it_comes()
    {
        byte[] package = Archive.Of(CompressionLevel.NoCompression, ("Bundles/game", Noise(20 << 20)));
        OfferPackage(package);
        var disk = new WriteBehindWatch(Path.GetFullPath(Files[TempFile]));
        bool hasBegun = false;
        Content.AnswerFirst(PackagePath, exchange =>
        {
            // The last bytes wait for the disk, for less time than a silent server is given.
            exchange.SendHead(200, package.Length, []);
            // All but the last 1000 bytes go out, and those wait until the disk watch reports a
            // write. If none comes within five seconds the answer is still completed, and the
            // assertion at the end fails instead of the download.
            exchange.SendBytes(package.AsSpan(0, package.Length - 1000));
            hasBegun = disk.HasBegun.Wait(TimeSpan.FromSeconds(5));
            exchange.SendBytes(package.AsSpan(package.Length - 1000));
        });
        Host.Disk = disk;
        StartAndRun();
        Host.Disk = Disk.Default;

        AssertUpdated();
        Assert.True(hasBegun, "Nothing of the package was written before its last bytes came.");
    }

    [Fact]
    public void The_package_is_still_open_when_its_name_goes_so_that_its_space_is_freed_off_the_main_thread()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The open files are looked up where Linux lists them.");
        // The watch compares full paths, so the relative test path is resolved first.
        string package = Path.GetFullPath(Files[PackageFile]);
        var disk = new DeletionWatch(package);
        Host.Disk = disk;
        StartAndRun();
        Host.Disk = Disk.Default;

        AssertInstalled();
        Assert.True(disk.WasOpenAsItsNameWent);
        // The handle is closed on another thread, possibly after the run has ended, so the check
        // waits for it.
        Assert.True(
            SpinWait.SpinUntil(() => !DeletionWatch.IsOpen(package), TimeSpan.FromSeconds(30)),
            "The package was never closed.");
    }

    [Fact]
    public void A_poor_network_is_noticed_once_after_ten_slow_mebibytes()
    {
        var watch = new SlowNetworkWatch();
        (long received, float now) = (0, 0);
        // Adds to the running totals that the watch is given, and returns all notices logged so
        // far, not just those from this step.
        int NoticesAfter(int kibibytes, float seconds)
        {
            watch.OnProgress(received += kibibytes * 1024L, 1L << 30, now += seconds);
            return Host.Log.Count(line => line == "[DEFAULT]:Poor Network DataLogMain");
        }

        // Only slow steps add up. These 10,200 KiB at 100 KiB a second count; the 101 KiB in one
        // second and the 50 in no time do not. The 39 and 1 after the new request bring the sum to
        // 10,240 KiB, which is ten mebibytes, and the notice comes.
        Assert.Equal(0, NoticesAfter(10_200, seconds: 102));
        Assert.Equal(0, NoticesAfter(101, seconds: 1));
        Assert.Equal(0, NoticesAfter(50, seconds: 0));
        // A new request starts its byte count from zero, but the slow bytes of the one before it
        // still count.
        watch.BeginRequest(now);
        received = 0;
        Assert.Equal(0, NoticesAfter(39, seconds: 1));
        Assert.Equal(1, NoticesAfter(1, seconds: 1));
        // Another 20,000 KiB at 50 KiB a second add no second notice.
        Assert.Equal(1, NoticesAfter(20_000, seconds: 400));
    }

    /// <summary>Announces all that was asked for, and sends only the beginning of it.</summary>
    private static void SendPart(HttpExchange exchange)
    {
        int start = (int)(exchange.RangeStart ?? 0);
        string range = $"Content-Range: bytes {start}-{Package.Length - 1}/{Package.Length}";
        exchange.SendHead(start > 0 ? 206 : 200, Package.Length - start, start > 0 ? [range] : []);
        // Needs at least 150,000 bytes after the start, or the span throws. The head has promised
        // everything up to the package's end, so the client sees the body break off.
        exchange.SendBytes(Package.AsSpan(start, Part));
    }

    private (ulong Now, ulong Total)[] Progress(UpdateStatus status) =>
        [.. Events.Where(seen => seen.Status == status).Select(seen => (seen.Now, seen.Total))];

    // The package's space comes back only when its last handle closes, a moment after its name has gone.
    [Fact]
    public void On_a_disk_that_has_room_for_the_version_only_once_the_package_is_freed_the_version_is_recorded()
    {
        Host.Disk = new HeldSpace(Path.GetFullPath(Files[VersionFile]));
        StartAndRun();
        Host.Disk = Disk.Default;

        AssertInstalled();
    }

    private void AssertInstalled()
    {
        AssertUpdated();
        // The list is exact, so a package or temporary file left behind fails here too.
        Assert.Equal(["Bundles/game", "ResSetting.json"], FilesIn(Downloads));
        Assert.Equal(Md5(Bundle), PackageUpdater.GenerateMD5(Files[$"{Downloads}/Bundles/game"]));
    }

    /// <summary>Notes whether the process holds a file open at the moment that its name is removed.</summary>
    /// <summary>Frees a file deleted behind slowly, and has no room for the record until it has.</summary>
    private sealed class HeldSpace(string record) : Disk
    {
        /// <summary>
        /// Counts deleted packages whose space is not yet free. Deleting and freeing may happen on
        /// different threads, hence the interlocked changes and the volatile read.
        /// </summary>
        private int _holding;

        public override Stream OpenWrite(string path, FileMode mode, FileShare share) =>
            Volatile.Read(ref _holding) > 0 && path.StartsWith(record, StringComparison.Ordinal)
                ? throw new IOException("No space left on device")
                : base.OpenWrite(path, mode, share);

        // From the moment the name goes, which is before the thread that frees the space begins.
        public override void Delete(string path)
        {
            base.Delete(path);
            if (path.EndsWith("update.zip", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref _holding);
            }
        }

        protected override void Free(FileStream held)
        {
            // Keeps the space taken long enough that a version record written without waiting for
            // it would meet the full disk.
            Thread.Sleep(100);
            Interlocked.Decrement(ref _holding);
            base.Free(held);
        }
    }

    /// <summary>
    /// Looks for an open handle to one file just as that file is deleted; the path must be a full
    /// one, because it is compared with full paths.
    /// </summary>
    private sealed class DeletionWatch(string path) : Disk
    {
        public bool WasOpenAsItsNameWent { get; private set; }

        public static bool IsOpen(string path) => Directory.GetFiles("/proc/self/fd").Any(descriptor =>
        {
            try
            {
                // Each entry is a link to the open file. Linux adds a suffix to the target once
                // the name is deleted, so comparing the beginning finds the file both before and
                // after.
                return new FileInfo(descriptor).LinkTarget?.StartsWith(path, StringComparison.Ordinal) == true;
            }
            catch (IOException)
            {
                // It was closed while the list was read.
                return false;
            }
        });

        public override void Delete(string file)
        {
            // The look comes before the delete, and a later delete of the same path cannot undo a
            // true result.
            WasOpenAsItsNameWent |= Path.GetFullPath(file) == path && IsOpen(path);
            base.Delete(file);
        }
    }

    /// <summary>Says when one file begins to be written behind its writer.</summary>
    private sealed class WriteBehindWatch(string path) : Disk
    {
        public ManualResetEventSlim HasBegun { get; } = new();

        public override bool WriteBehind(string file)
        {
            if (Path.GetFullPath(file) == path)
            {
                // Releases the server's answer, which waits on this event in another thread;
                // setting it again changes nothing.
                HasBegun.Set();
            }

            return base.WriteBehind(file);
        }
    }
}
