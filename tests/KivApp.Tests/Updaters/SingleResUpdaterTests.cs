/*
 * Runs the updater against a scripted server that offers files one by one, and checks what is
 * requested, what lands on disk and which statuses are raised. In the usual path PutBundle serves
 * content and returns its manifest entry, OfferFiles publishes the entries, and StartAndRun plays
 * the flow to its end. Tests that act in mid-transfer use Start and RunUntil, with a semaphore or
 * a stalled exchange holding a response back. Several start again on the same folder, where the
 * bundles requested show what the earlier run had recorded.
 */
using KivEngine;
using KivLib;
using static KivApp.UpdateStatus;

namespace KivApp.Tests;

public sealed class SingleResUpdaterTests : UpdateTest
{
    private const string ManifestFile = Downloads + "/UpdaterManifest.json";

    /// <summary>
    /// Keeps the last part of each path, so "/primary/Bundles/hash-a" gives "hash-a". Sorting hides
    /// the order of arrival, while repeats stay visible, so a file fetched twice fails a
    /// comparison.
    /// </summary>
    private string[] BundlesRequested =>
        [.. Content.PathsRequested("/Bundles/").Select(path => path.Split('/')[^1]).Order()];

    [Fact]
    public void New_and_changed_files_are_fetched_from_their_places_and_recorded()
    {
        UpdateFileEntity same = PutBundle("same", Noise(10));
        UpdateFileEntity changed = PutBundle("changed", Noise(200));
        // The bytes served are right, so a checksum comparison that minded letter case would fail
        // this file.
        changed.MD5 = changed.MD5!.ToLowerInvariant();
        Content.Put("/primary/Bundles/deep/unhashed", "");
        Content.Put($"{Configs}/table.bytes", "table");
        // With no hash the file is served under its own name, and with no size it adds nothing to
        // the totals.
        var unhashed = new UpdateFileEntity { FileName = "deep/unhashed" };
        // Type 1 comes from the configs address and lands beside the records, not under Bundles.
        var config = new UpdateFileEntity { FileType = 1, FileName = "table.bytes", FileHash = "t", FileSize = 5 };
        // Differs from the offered entry in size and in the case of its hash, and must count as
        // changed.
        var outdated = new UpdateFileEntity { FileName = "changed", FileHash = "HASH-CHANGED", FileSize = 50 };
        Ship(
            "UpdaterManifest.json",
            new UpdaterManifest { TotalFileCount = 2, TotalFileSize = 60, Files = [same, outdated] });
        OfferFiles(threadCount: 1, same, changed, unhashed, config);
        StartAndRun();

        AssertUpdated();
        Assert.Equal([GET_CUR_VERSION, HAVE_UPDATE, UPDATING, UPDATE_FINISH, UPDATE_FINISH], Statuses);
        Assert.Equal(Events[^2].Frame + 1, Events[^1].Frame);
        // 205 is what has to be fetched: 200 for the changed file, 0 for the unhashed one and 5
        // for the table. The 10 bytes already shipped are left out.
        Assert.Equal(("1.0.1", 205ul), (Only(HAVE_UPDATE).Msg, Only(HAVE_UPDATE).Total));
        Assert.Equal((205ul, 205ul), (Events[^3].Now, Events[^3].Total));
        Assert.Equal(
            ["Bundles/changed", "Bundles/deep/unhashed", "ResSetting.json", "UpdaterManifest.json", "table.bytes"],
            FilesIn(Downloads));
        Assert.Equal(Noise(200), File.ReadAllBytes(Files[$"{Downloads}/Bundles/changed"]));
        // The totals are worked out anew from the merged list, not added to the shipped ones: 10 +
        // 200 + 0 + 5 = 215 over 4 files.
        Assert.Equivalent(
            new UpdaterManifest
            {
                Version = "1.0.1",
                ResManifestType = 2,
                TotalFileCount = 4,
                TotalFileSize = 215,
                Files = [same, changed, unhashed, config],
            },
            ReadRecord<UpdaterManifest>(ManifestFile),
            strict: true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_no_file_to_fetch_only_the_version_is_recorded(bool isManifestEmpty)
    {
        UpdateFileEntity file = PutBundle("same", Noise(10));
        Ship("UpdaterManifest.json", new UpdaterManifest { Files = [file] });
        if (!isManifestEmpty)
        {
            OfferFiles(file);
        }

        StartAndRun();

        AssertUpdated();
        Assert.Equal([GET_CUR_VERSION, NO_UPDATE], Statuses);
        // The downloaded manifest is absent: with nothing fetched, the shipped one still describes
        // the files.
        Assert.Equal(["ResSetting.json"], FilesIn(Downloads));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("wrong size")]
    [InlineData("wrong MD5")]
    public void One_failed_file_fails_the_run_and_the_next_start_fetches_only_that(string fault)
    {
        UpdateFileEntity bad = PutBundle("bad", Noise(10));
        // Without a checksum, the size is left as the one thing that can reject the 9 bytes sent
        // for 10.
        bad.MD5 = fault == "wrong size" ? null : bad.MD5;
        OfferFiles(PutBundle("first", Noise(10)), bad, PutBundle("last", Noise(10)));
        Files.Write($"{Downloads}/Bundles/bad", "the old one");
        Content.Scripts["/primary/Bundles/hash-bad"] = exchange =>
            exchange.SendFile(fault == "missing" ? null : fault == "wrong size" ? Noise(9) : Noise(10, seed: 2));
        StartAndRun();

        AssertFailed();
        // A missing file is asked for 15 times before the run gives up, but a complete answer with
        // the wrong content is not asked for again.
        Assert.Equal(fault == "missing" ? 15 : 1, Content.RequestsFor("hash-bad").Length);
        Assert.Equal("the old one", File.ReadAllText(Files[$"{Downloads}/Bundles/bad"]));

        Content.Scripts.Clear();
        StartAndRun();
        AssertUpdated();
        // The files before and after the bad one were recorded although the run failed, so they
        // are not fetched twice.
        Assert.Equal(["hash-bad"], BundlesRequested);
    }

    // Held in memory, a large file would cost the player three times its size whatever the server's manifest says.
    [Theory]
    [InlineData("honest", true, 1)]
    [InlineData("no size given", true, 1)]
    [InlineData("cut once", true, 2)]
    [InlineData("longer than its size", false, 15)]
    [InlineData("wrong MD5", false, 1)]
    [InlineData("no size given and past the bound", false, 15)]
    public void A_file_too_large_for_memory_comes_through_a_partial_file_that_is_renamed_into_place_only_when_right(
        string answer, bool installs, int requests)
    {
        // Just past the bound for holding a file in memory, so that the download has to go through
        // the disk.
        byte[] large = Noise((int)ServerFile.MostHeldInMemory + 1000);
        UpdateFileEntity file = PutBundle("large", large);
        // A size of 0 means that the manifest gives none, which leaves the updater without a
        // length to check against.
        file.FileSize = answer.StartsWith("no size given", StringComparison.Ordinal) ? 0 : file.FileSize;
        OfferFiles(PutBundle("small", Noise(10)), file);
        Files.Write($"{Downloads}/Bundles/large", "the old one");
        string partial = Files[$"{Downloads}/.downloading/0.part"];
        using var gate = new SemaphoreSlim(0);
        int answered = 0;
        Content.Scripts["/primary/Bundles/hash-large"] = exchange =>
        {
            bool isFirst = Interlocked.Increment(ref answered) == 1;
            byte[] body = answer switch
            {
                "longer than its size" => [.. large, 0],
                "wrong MD5" => Noise(large.Length, seed: 2),
                "no size given and past the bound" => [.. large, .. new byte[HttpTransfer.DefaultMaxBodyLength]],
                _ => large,
            };
            exchange.SendHead(200, body.Length, []);
            exchange.SendBytes(body.AsSpan(0, large.Length / 2));
            // The gate is released once, so a repeated request that waited here too would hang.
            if (isFirst)
            {
                // The first half waits on the disk until the test has seen it there.
                exchange.WaitFor(gate);
            }

            // The head promised the full length, so ending here leaves a short body. The second
            // request gets everything, which makes 2 requests.
            if (answer == "cut once" && isFirst)
            {
                return;
            }

            exchange.SendBytes(body.AsSpan(large.Length / 2));
        };
        Start();
        // Half the body has been sent, but a quarter on disk is enough, since the rest may still
        // sit in buffers.
        RunUntil(() => File.Exists(partial) && new FileInfo(partial).Length >= large.Length / 4);
        gate.Release();
        RunToEnd();

        Assert.Equal(requests, Content.RequestsFor("hash-large").Length);
        // The folder itself may stay behind, but no partial file may, whether the install worked
        // or not.
        Assert.False(Directory.Exists(Files[$"{Downloads}/.downloading"]) && FilesIn($"{Downloads}/.downloading").Length > 0);
        if (installs)
        {
            AssertUpdated();
            Assert.Equal(large, File.ReadAllBytes(Files[$"{Downloads}/Bundles/large"]));
            return;
        }

        AssertFailed();
        Assert.Equal("the old one", File.ReadAllText(Files[$"{Downloads}/Bundles/large"]));
        Content.Scripts.Clear();
        StartAndRun();
        AssertUpdated();
        Assert.Equal(["hash-large"], BundlesRequested);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\0\0\0\0\0\0\0\0")]
    [InlineData("""{"Files": [{"FileN""")]
    [InlineData("""{"Files": [null, {}, {"FileName": "a", "FileHash": "1"}, {"FileName": "a", "FileHash": "2"}]}""")]
    public void A_damaged_local_manifest_or_a_repeated_name_fetches_the_file_once(string localManifest)
    {
        UpdateFileEntity file = PutBundle("a", Noise(10));
        Ship("UpdaterManifest.json", new UpdaterManifest { Files = [file] });
        // The shipped manifest lists this very file, yet a fetch is expected: a damaged downloaded
        // manifest does not fall back to the shipped one.
        Files.Write(ManifestFile, localManifest);
        // Of three entries with one name the first stands, so "hash-a" is requested once and
        // "other" not at all.
        OfferFiles(file, file, new UpdateFileEntity { FileName = "a", FileHash = "other" });
        StartAndRun();
        AssertUpdated();
        Assert.Equal(["hash-a"], BundlesRequested);

        // Without the version record the next start has to compare manifests again, and finds that
        // the one just written agrees with the server's.
        File.Delete(Files[VersionFile]);
        StartAndRun();
        Assert.Equal([GET_CUR_VERSION, NO_UPDATE], Statuses);
    }

    [Theory]
    [InlineData(0, "../ResSetting.json")]
    [InlineData(0, "{data}/escape")]
    [InlineData(1, "../escape")]
    [InlineData(1, "")]
    public void A_name_that_leaves_its_folder_fails_the_run_before_anything_is_fetched(int fileType, string name)
    {
        UpdateFileEntity escape = PutBundle("escape", Noise(10));
        (escape.FileType, escape.FileName) = (fileType, name.Replace("{data}", Files["data"]));
        OfferFiles(PutBundle("harmless", Noise(10)), escape);
        StartAndRun();

        AssertFailed();
        // The harmless file is offered first, so an empty folder shows that all names are checked
        // before the first download.
        Assert.Empty(FilesIn("data"));
    }

    [Theory]
    [InlineData(-1, 1, 2)]
    [InlineData(0, 1, 2)]
    [InlineData(5, 5, 6)]
    [InlineData(8, 8, 9)]
    [InlineData(255, 8, 9)]
    [InlineData(int.MaxValue, 8, 9)]
    public void The_thread_count_limits_how_many_files_are_on_their_way(int threadCount, int running, int connections)
    {
        using var gate = new SemaphoreSlim(0);
        // Ten files are more than the highest limit of 8, so it is the limit that holds the others
        // back.
        UpdateFileEntity[] files = [.. Enumerable.Range(0, 10).Select(i => PutBundle($"{i}", Noise(10)))];
        (int onTheirWay, int most) = (0, 0);
        foreach (UpdateFileEntity file in files)
        {
            Content.Scripts[$"/primary/Bundles/{file.FileHash}"] = exchange =>
            {
                // Exchanges overlap, so the array serves as the lock for both counters; the peak
                // must be taken together with the increment.
                lock (files)
                {
                    most = Math.Max(most, ++onTheirWay);
                }

                exchange.WaitFor(gate);
                lock (files)
                {
                    onTheirWay--;
                }

                Content.SendFile(exchange);
            };
        }

        OfferFiles(threadCount, files);
        Start();
        RunUntil(() => Volatile.Read(ref onTheirWay) >= running);
        // Files start in the order offered: with a limit of 5, "hash-0" to "hash-4" are on their
        // way and the rest have not been asked for.
        Assert.Equal(files[..running].Select(file => file.FileHash), BundlesRequested);
        gate.Release(files.Length);
        RunToEnd();

        AssertUpdated();
        // The limit is held between 1 and 8, so -1 gives 1 and 255 gives 8, with one connection
        // more than that. The peak also covers the files started after the gate opened.
        Assert.Equal((running, connections), (most, HttpTransfer.MaxConnectionsPerServer));
    }

    [Fact]
    public void Files_are_looked_for_from_the_first_address_even_when_the_manifest_came_from_another()
    {
        // The first address fails for the manifest alone; its bundles are still served.
        Content.Scripts[$"{Configs}/UpdaterManifest.json"] = exchange => exchange.Send(500, []);
        Content.PutRecord(
            "/settings/1.0.1/UpdaterManifest.json", new UpdaterManifest { Files = [PutBundle("a", Noise(10))] });
        StartAndRun();

        AssertUpdated();
        Assert.Equal(["/primary/Bundles/hash-a"], Content.PathsRequested("hash-a"));
        Assert.Equal(100, Flow.ServerAddresses.CurrentAddress!.Priority);
        Assert.Contains($"[DEFAULT]:try argin 3: Internal Server Error, file:{Content.Url}{Configs} ", Host.Log);
    }

    [Fact]
    public void A_file_replaced_just_before_a_kill_is_fetched_again_when_the_server_takes_the_change_back()
    {
        UpdateFileEntity original = PutBundle("a", Noise(10));
        UpdateFileEntity change = PutBundle("changed-a", Noise(20));
        change.FileName = "a";
        Files.Write(ManifestFile, JsonHelper.Serialize(new UpdaterManifest { Files = [original] }));
        // With one thread, a request for "b" means that "a" has already been put in place.
        OfferFiles(threadCount: 1, change, PutBundle("b", Noise(10)));
        Content.AnswerFirst("/primary/Bundles/hash-b", exchange => exchange.Stall());
        Start();
        RunUntil(() => BundlesRequested.Length == 2);

        // A killed process saves nothing on its way out.
        string leftByKill = File.ReadAllText(Files[ManifestFile]);
        Flow.Terminate();
        Files.Write(ManifestFile, leftByKill);
        // Had the manifest left by the kill still listed the original for "a", this offer would
        // look up to date and the 20 changed bytes would stay.
        OfferFiles(original);
        StartAndRun();

        AssertUpdated();
        Assert.Equal(Noise(10), File.ReadAllBytes(Files[$"{Downloads}/Bundles/a"]));
    }

    [Fact]
    public void A_file_or_record_that_is_replaced_is_never_written_into()
    {
        // A reader keeps the old bytes only if the new ones went into another file, which a kill would leave alone.
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Windows renames nothing over a file that is open.");
        string[] paths = [$"{Downloads}/Bundles/a", ManifestFile, VersionFile];
        string[] old = ["old bundle", "{}", """{"ResVersion": "1.0.0"}"""];
        // Opened before the run and shared for writing and deletion, so that the readers
        // themselves do not stand in the way of a replacement.
        FileStream[] readers =
        [
            .. paths.Select((path, i) => new FileStream(
                Files.Write(path, old[i]), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete)),
        ];
        OfferFiles(PutBundle("a", Noise(10)));
        StartAndRun();

        AssertUpdated();
        Assert.Equal(Noise(10), File.ReadAllBytes(Files[paths[0]]));
        // The readers still hold the files they opened, so the old text shows that the new bytes
        // went elsewhere and took over the name.
        Assert.Equal(old, readers.Select(reader => new StreamReader(reader).ReadToEnd()));
        Array.ForEach(readers, reader => reader.Dispose());
    }

    [Fact]
    public void A_terminated_run_says_no_more_and_keeps_what_has_arrived()
    {
        // One thread fixes the state at the stop: "a" has arrived, "b" is stalled and "c" has not
        // begun.
        OfferFiles(threadCount: 1, PutBundle("a", Noise(10)), PutBundle("b", Noise(10)), PutBundle("c", Noise(10)));
        Content.AnswerFirst("/primary/Bundles/hash-b", exchange => exchange.Stall());
        Start();
        RunUntil(() => BundlesRequested.Length == 2);
        Flow.Terminate();
        int eventCount = Events.Count;
        // Fifty seconds of game time give a late timeout or retry the chance to raise an event.
        RunFrames(5, secondsEach: 10);
        Assert.Equal(eventCount, Events.Count);

        StartAndRun();
        AssertUpdated();
        Assert.Equal(["hash-b", "hash-c"], BundlesRequested);
    }
}
