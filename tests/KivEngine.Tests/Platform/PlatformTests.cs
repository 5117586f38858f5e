/*
 * Checks what the engine asks of its platform: preferences, files replaced as a whole, passes that
 * flush many files, the logs and the Java bridge. Several tests put a Disk of their own in
 * Host.Disk, let AtomicFile and FlushPass work on it, and then read what it recorded, held back or
 * made fail. A FlushPass takes on files as they are written, may already work on large ones from
 * another thread, and on Flush must leave the last version of each on the disk. The disks at the
 * end are therefore used from two threads, and keep their counts with Interlocked and Volatile.
 */
namespace KivEngine.Tests;

public sealed class PlatformTests : EngineTest
{
    [Fact]
    public void Preferences_are_on_disk_by_the_end_of_the_frame_and_keep_their_types()
    {
        Preferences.SetInt("number", -3);
        Preferences.SetString("text", "华东");
        RunFrame();
        // The file is looked for before the restart, so that a save on shutting down cannot stand
        // in for the one at the end of the frame.
        Assert.True(File.Exists(Files[$"data/{Preferences.FileName}"]));

        RestartEngine();

        Assert.Equal((-3, "华东"), (Preferences.GetInt("number"), Preferences.GetString("text")));
        // Reading a value as the other type gives the caller's default; the text is not parsed,
        // nor the number turned into text.
        Assert.Equal((7, "none"), (Preferences.GetInt("text", 7), Preferences.GetString("number", "none")));
    }

    /// <summary>
    /// The cases are an empty file, one that breaks off, one that is no object, a key given twice,
    /// and half a surrogate pair in a key and in a value. In most of them a number could be read
    /// before the fault, but nothing of a damaged file is kept.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("""{"number": 1""")]
    [InlineData("[1]")]
    [InlineData("""{"number": 1, "number": 2}""")]
    [InlineData("""{"number": 1, "\ud800": 2}""")]
    [InlineData("""{"number": 1, "text": "\ud800"}""")]
    public void Damaged_preferences_are_reported_and_read_as_empty(string text)
    {
        Files.Write($"data/{Preferences.FileName}", text);

        RestartEngine();

        Assert.False(Preferences.HasKey("number"));
        Assert.Contains(Preferences.FileName, Assert.Single(Host.Errors));
    }

    [Fact]
    public void A_file_is_the_old_one_until_the_new_one_is_whole()
    {
        string path = Files.Write("data/record", "old");

        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("half"u8);
            // The writer is halfway through here, and a reader of the path must still find the old
            // content.
            Assert.Equal("old", File.ReadAllText(path));
            throw new IOException("The disk is full.");
        }));

        // The folder holds nothing but the record, so the half-written file was removed when the
        // writer threw.
        Assert.Equal([path], Directory.GetFiles(Files["data"]));
        Assert.Equal("old", File.ReadAllText(path));
    }

    [Fact]
    public void A_records_data_is_flushed_before_its_name_and_its_name_before_the_write_returns()
    {
        var disk = new RecordingDisk();
        Host.Disk = disk;
        AtomicFile.Write(Files["data/new/record"], "record");

        // The six bytes are flushed before the move, so the name never leads to data that may be
        // lost. The outer folder is flushed because the folder new was itself made there, and new
        // because the record's name is in it.
        Assert.Equal(
            [
                "CreateFolder new", "open new/record.writing (Create)", "write new/record.writing @0 +6",
                "Flush new/record.writing", "move new/record.writing -> new/record", "FlushFolder .", "FlushFolder new",
            ],
            disk.Trace.Select(operation => operation.Describe(Files["data"])));
    }

    // A file of at least this size is flushed behind its writer.
    private static readonly byte[] _large = new byte[1 << 20];

    [Fact]
    public void A_pass_writes_each_large_file_behind_the_writer_and_flushes_every_last_version_when_it_runs()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Elsewhere a file written behind is flushed.");
        var disk = new RecordingDisk();
        Host.Disk = disk;
        var pass = new FlushPass();
        AtomicFile.Write(Files["data/small"], "small"u8.ToArray(), pass);
        AtomicFile.Write(Files["data/a"], _large, pass);
        // Another thread does this write, so the test has to wait for it. The time limit matters
        // only when the test is failing.
        Assert.True(
            SpinWait.SpinUntil(() => Described(disk).Contains("WriteBehind a"), TimeSpan.FromSeconds(30)),
            "The file was not written before the pass ran.");

        // Files are written behind in the order they come: a small one waits for the pass, with many others. Nothing
        // is flushed behind, for each flush would commit the journal while the next file is being made.
        Assert.DoesNotContain("WriteBehind small", Described(disk));
        Assert.DoesNotContain(Described(disk), operation => operation.StartsWith("Flush ", StringComparison.Ordinal));
        AtomicFile.Write(Files["data/b"], _large, pass);
        // This second version is one byte longer and replaces a file that was already written
        // behind. That earlier work must not count for it.
        AtomicFile.Write(Files["data/a"], [.. _large, 1], pass);

        pass.Flush();

        string[] trace = Described(disk);
        Assert.Equal("FlushFolder .", trace[^1]);
        foreach (string file in new[] { "small", "a", "b" })
        {
            int written = Array.LastIndexOf(trace, $"move {file}.writing -> {file}");
            // The last flush of a file has to come after the move that gave it its last content,
            // and before the folder's flush at the very end. A file that was never flushed gives
            // -1, which is outside the range too.
            Assert.InRange(Array.LastIndexOf(trace, $"Flush {file}"), written + 1, trace.Length - 2);
        }

        Assert.True(pass.IsEmpty);
    }

    /// <summary>Which flushes of the file fail, counted from 1; the file is written twice, the pass then runs.</summary>
    [Theory]
    [InlineData(new[] { 1 }, false)]
    [InlineData(new[] { 2 }, false)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, true)]
    public void A_flush_that_fails_behind_the_writer_is_made_again_by_the_pass(int[] failing, bool passFails)
    {
        // The disk compares paths as text, so it gets the full path.
        var disk = new FailingFlushes(Path.GetFullPath(Files["data/a"]), failing);
        Host.Disk = disk;
        var pass = new FlushPass();
        AtomicFile.Write(Files["data/a"], _large, pass);
        // Waiting for each flush behind fixes the numbers: 1 belongs to the first version, 2 to
        // the second, and 3 onwards to the pass. If 1 fails, the second flush makes up for it; if
        // 2 fails, the pass has to flush again; if all five fail, so must the pass.
        Assert.True(SpinWait.SpinUntil(() => disk.Ended >= 1, TimeSpan.FromSeconds(30)));
        AtomicFile.Write(Files["data/a"], [.. _large, 1], pass);
        Assert.True(SpinWait.SpinUntil(() => disk.Ended >= 2, TimeSpan.FromSeconds(30)));

        if (passFails)
        {
            Assert.Throws<IOException>(pass.Flush);
            // The file stays in the pass after the failure, so it is not taken for flushed.
            Assert.False(pass.IsEmpty);
        }
        else
        {
            pass.Flush();
            Assert.True(pass.IsEmpty);
        }

        // The last version's data is on the disk only if some flush after its write succeeded.
        Assert.Equal(!passFails, disk.FlushedSinceWrite);
    }

    [Fact]
    public async Task A_pass_waits_for_a_flush_behind_that_is_under_way_and_counts_it()
    {
        using var disk = new HeldFlush(Path.GetFullPath(Files["data/a"]));
        Host.Disk = disk;
        var pass = new FlushPass();
        AtomicFile.Write(Files["data/a"], _large, pass);
        CancellationToken ended = TestContext.Current.CancellationToken;
        Assert.True(disk.Started.Wait(TimeSpan.FromSeconds(30), ended), "The file was not flushed behind the writer.");

        var passing = Task.Run(pass.Flush, ended);

        // A pass that does not wait either ends at once or flushes the file again itself.
        SpinWait.SpinUntil(() => passing.IsCompleted || disk.Calls > 0, TimeSpan.FromMilliseconds(200));
        Assert.False(passing.IsCompleted, "The pass ended while a flush of its file was under way.");
        disk.Release();
        await passing;

        // The one flush is the held one, made behind the writer. A pass that did not count it
        // would have flushed the file a second time.
        Assert.Equal(1, disk.Calls);
        Assert.True(pass.IsEmpty);
    }

    [Fact]
    public void A_file_that_is_gone_fails_the_pass_and_not_the_taking_on()
    {
        var pass = new FlushPass();
        // Add does not look for the file, so the failure appears only in Flush, and the pass keeps
        // the entry.
        pass.Add(Files["data/gone"]);

        Assert.Throws<FileNotFoundException>(pass.Flush);
        Assert.False(pass.IsEmpty);
    }

    [Fact]
    public void A_pass_used_again_flushes_the_files_and_folders_taken_on_after_its_last_run()
    {
        // Without flushes behind, the trace holds only what the pass does itself, in a fixed
        // order.
        var disk = new RecordingDisk(flushesBehind: false);
        Host.Disk = disk;
        var pass = new FlushPass();
        string file = Files.Write("data/a", "a");
        pass.Add(file);
        pass.Flush();
        int first = disk.Trace.Length;

        pass.Add(file);
        pass.Flush();

        // The same file taken on again needs its flush and its folder's flush again; the pass must
        // not remember them from its first run.
        Assert.Equal(["Flush a", "FlushFolder ."], Described(disk)[first..]);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Only_a_disk_that_lets_it_is_written_behind_and_then_by_one_thread_for_the_pass(
        bool flushesBehind, int mostAtOnce)
    {
        var disk = new CountedWritesBehind(flushesBehind);
        Host.Disk = disk;
        var pass = new FlushPass();
        // Four files that are large enough would overlap if more than one thread wrote them
        // behind.
        for (int i = 0; i < 4; i++)
        {
            pass.Add(Files.Write($"data/{i}", _large));
        }

        pass.Flush();

        Assert.Equal((mostAtOnce, flushesBehind ? 4 : 0), (disk.MostAtOnce, disk.Calls));
    }

    // The system refuses to flush a device that keeps no data, as it would a file whose data it lost; the runtime's own
    // flush takes that refusal for success.
    [Fact]
    public void A_flush_that_the_system_refuses_throws_and_names_the_file()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The refusal is the system's own, and this one is Linux's.");
        const string device = "/dev/null";

        Assert.Contains(device, Assert.Throws<IOException>(() => Disk.Default.Flush(device)).Message);
        Assert.Contains(device, Assert.Throws<IOException>(() => Disk.Default.WriteBehind(device)).Message);
        Assert.Contains(device, Assert.Throws<IOException>(() => Disk.Default.FlushFolder(device)).Message);
    }

    [Fact]
    public void Deleting_behind_takes_the_name_at_once_and_finds_nothing_to_do_for_a_missing_file()
    {
        string path = Files.Write("data/package", "package");
        Disk.Default.DeleteBehind(path);
        Assert.False(File.Exists(path));

        // The name is already gone, and the second call must pass without an exception.
        Disk.Default.DeleteBehind(path);
    }

    [Fact]
    public void The_switch_silences_both_logs()
    {
        EngineLog.IsEnabled = false;
        EngineLog.Log("a");
        EngineLog.Error("b");

        Assert.Empty(Host.Log.Concat(Host.Errors));
    }

    [Fact]
    public void Without_a_Java_side_a_call_fails_as_a_missing_class_would() => Assert.Equal(
        "java.lang.ClassNotFoundException: a.B", Assert.Throws<JavaException>(() => JavaBridge.New("a.B")).Message);

    /// <summary>
    /// Paths are given relative to the data folder, so that the expected lines do not depend on
    /// where the test runs.
    /// </summary>
    private string[] Described(RecordingDisk disk) =>
        [.. disk.Trace.Select(operation => operation.Describe(Files["data"]))];

    /// <summary>
    /// A disk whose write behind is a whole flush; it holds the first one of a file until it is released, and counts
    /// that file's flushes.
    /// </summary>
    private sealed class HeldFlush(string file) : Disk, IDisposable
    {
        private readonly ManualResetEventSlim _released = new();
        private int _calls;
        /// <summary>
        /// It is 0 until the first write behind of the file. The exchange gives back the old value,
        /// so just one caller sees 0 and is held.
        /// </summary>
        private int _held;

        public ManualResetEventSlim Started { get; } = new();

        public int Calls => Volatile.Read(ref _calls);

        public void Release() => _released.Set();

        public override bool WriteBehind(string path)
        {
            if (path == file && Interlocked.Exchange(ref _held, 1) == 0)
            {
                Started.Set();
                _released.Wait();
            }

            Flush(path);
            return true;
        }

        public override void Flush(string path)
        {
            if (path == file)
            {
                // Both ways come through here, the write behind and the pass's own flush. The held
                // one is counted only after its release, so a count above 0 before that is the
                // pass's own.
                Interlocked.Increment(ref _calls);
            }

            base.Flush(path);
        }

        public void Dispose()
        {
            // Set before disposing, so that a thread still waiting goes on when a test fails
            // before its release.
            _released.Set();
            _released.Dispose();
            Started.Dispose();
        }
    }

    /// <summary>Counts the writes behind, and how many ran at once; each takes a while.</summary>
    private sealed class CountedWritesBehind(bool flushesBehind) : Disk
    {
        private int _running;
        private int _mostAtOnce;
        private int _calls;

        public override bool FlushesBehind => flushesBehind;

        public int MostAtOnce => Volatile.Read(ref _mostAtOnce);

        public int Calls => Volatile.Read(ref _calls);

        public override bool WriteBehind(string path)
        {
            Interlocked.Increment(ref _calls);
            int running = Interlocked.Increment(ref _running);
            InterlockedMax(ref _mostAtOnce, running);
            // The pause makes each write last long enough for a second thread to be seen running
            // beside it.
            Thread.Sleep(20);
            Interlocked.Decrement(ref _running);
            // Nothing was flushed here, so unlike the other two disks it answers false, and the
            // pass has the flush still to do.
            return false;
        }

        private static void InterlockedMax(ref int most, int value)
        {
            for (int seen = Volatile.Read(ref most); value > seen; seen = Volatile.Read(ref most))
            {
                // The exchange happens only if the value is still the one that was seen. If
                // another thread has raised it from 1 to 3 while this one brings 2, the exchange
                // fails, 3 is read, and the loop ends without lowering it.
                Interlocked.CompareExchange(ref most, value, seen);
            }
        }
    }

    /// <summary>Fails the flushes of one file whose numbers it is given. Its write behind is a whole flush.</summary>
    private sealed class FailingFlushes(string file, int[] failing) : Disk
    {
        private int _calls;
        private int _ended;

        /// <summary>How many flushes of the file have returned or thrown.</summary>
        public int Ended => Volatile.Read(ref _ended);

        public bool FlushedSinceWrite { get; private set; }

        public override bool WriteBehind(string path)
        {
            Flush(path);
            return true;
        }

        public override void Move(string source, string target)
        {
            base.Move(source, target);
            // A move onto the file gives it new content, so an earlier flush no longer counts.
            // Moves to other targets leave the flag as it is.
            FlushedSinceWrite &= target != file;
        }

        public override void Flush(string path)
        {
            if (path != file)
            {
                base.Flush(path);
                return;
            }

            int call = Interlocked.Increment(ref _calls);
            try
            {
                if (failing.Contains(call))
                {
                    throw new IOException($"Flush {call} of {path} fails.");
                }

                base.Flush(path);
                // Reached only when the real flush has returned, so a failing one leaves the flag
                // as the last move set it.
                FlushedSinceWrite = true;
            }
            finally
            {
                // Failed flushes are counted as well, because the test waits for each of them to
                // be over, whichever way it went.
                Interlocked.Increment(ref _ended);
            }
        }
    }
}
