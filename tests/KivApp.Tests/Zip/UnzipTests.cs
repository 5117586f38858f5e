/*
 * Checks how ZIPManager unpacks an archive: from a path at once, from a path over several frames,
 * and from a stream. Bad archives go through AssertFailsInBothForms, which gives the same bytes to
 * both path forms and compares what a ZipObserver and the host's error list recorded. The frame
 * form only moves on when a test runs frames, so its results must be read after enough of them.
 * Limits on the entry count are tested on ZipReader itself, whose constructor throws instead of
 * reporting a result.
 */
using System.IO.Compression;
using ICSharpCode.SharpZipLib.Zip;

namespace KivApp.Tests;

public sealed class UnzipTests : ShellTest
{
    /// <summary>
    /// Lies one level down, so that an entry climbing out by one step lands in "data", apart from
    /// the "in.zip" beside it.
    /// </summary>
    private const string Output = "data/out";

    [Fact]
    public void The_per_frame_unzip_spends_one_frame_on_each_file_and_none_on_other_entries()
    {
        byte[] archive = Archive.Of(
            ("./", ""), ("a", "1"), ("empty/", ""), ("skipped", "2"), ("no/folder/entry/b", "3"), ("图/c", ""));
        var observer = new ZipObserver { Skipped = "skipped" };

        // The call itself handles "./" and writes "a" before any frame runs, hence (1, 0) as the
        // first pair.
        ZIPManager.Instance.UnzipFileAsync(Files.Write("in.zip", archive), Files[Output], null, observer);
        List<(int Files, int Results)> frames = [(observer.Written.Count, observer.Results.Count)];
        for (int i = 0; i < 5; i++)
        {
            // The first frame passes "empty/" and "skipped" and writes "b", the second writes "c".
            // The result only comes with the fourth, and the fifth shows that it is not repeated.
            RunFrame();
            frames.Add((observer.Written.Count, observer.Results.Count));
        }

        Assert.Equal([(1, 0), (2, 0), (3, 0), (3, 0), (3, 1), (3, 1)], frames);
        // Progress counts the skipped entry and the folders too, so it reaches 6 though three
        // files are written.
        Assert.Equal([1, 2, 3, 4, 5, 6], observer.Positions);
        Assert.Equal([true], observer.Results);
        Assert.Equal(["a", "no/folder/entry/b", "图/c"], FilesIn(Output));
        Assert.True(Directory.Exists(Files[$"{Output}/empty"]));
        Assert.Equal(6, ZIPManager.FileInZipCount(Files["in.zip"]));
    }

    /// <summary>
    /// "../out-sibling/escape" resolves to "data/out-sibling", which begins with the text of the
    /// output path, so comparing prefixes without a closing separator would let it through. The
    /// last row is a folder entry, which must be refused as well.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("../out-sibling/escape")]
    [InlineData("Bundles/../../escape")]
    [InlineData("..\\escape")]
    [InlineData("{data}/escape")]
    [InlineData("../escape/")]
    public void An_entry_that_leaves_the_output_folder_fails_the_unzip(string name)
    {
        // The placeholder becomes the absolute path of the test's folder, which an attribute
        // cannot hold because it is known only at run time.
        AssertFailsInBothForms(Archive.Of((name.Replace("{data}", Files["data"]), "")));

        Assert.Equal([Files[Output]], Directory.GetFileSystemEntries(Files["data"]));
    }

    [Theory]
    [InlineData(CompressionLevel.NoCompression)]
    [InlineData(CompressionLevel.Optimal)]
    public void An_entry_with_a_wrong_CRC_fails_the_unzip_and_leaves_the_old_file(CompressionLevel level)
    {
        // Noise stays as it is even when deflated, so nothing but the CRC can tell.
        byte[] archive = Archive.Of(level, ("a", Noise(300_000)));
        // Offset 1000 is past the short header of the only entry and well inside its 300,000
        // bytes, so the structure stays readable and only content changes.
        archive[1000] ^= 1;
        string old = Files.Write($"{Output}/a", "old");

        AssertFailsInBothForms(archive);

        Assert.Equal("old", File.ReadAllText(old));
        // The listing also shows that no partly written file stays beside the old one.
        Assert.Equal(["a"], FilesIn(Output));
    }

    [Fact]
    public void An_archive_that_is_cut_anywhere_fails_the_unzip()
    {
        // The end record closes the archive, so even a cut of one byte damages it. Length 0 covers
        // the empty file.
        byte[] archive = Archive.Of(("a", "first"), ("b", "second"));
        for (int length = 0; length < archive.Length; length++)
        {
            AssertFailsInBothForms(archive[..length]);
        }
    }

    [Fact]
    public void A_file_that_is_no_archive_or_a_target_that_cannot_be_written_fails_the_unzip()
    {
        AssertFailsInBothForms(Noise(5000));
        // Given a stream, the static form lets the ZipException out, where the path form turns it
        // into false.
        Assert.ThrowsAny<ZipException>(
            () => ZIPManager.UnzipFile(new MemoryStream(Noise(5000)), Files[Output], null, null));

        // A folder named "a" that is not empty now stands where the entry's file should go.
        Files.Write($"{Output}/a/in the way", "");
        AssertFailsInBothForms(Archive.Of(("a", "1")));
    }

    /// <summary>
    /// With a password set, key size 0 selects the classic zip encryption and 256 selects AES, so
    /// both ways of detecting a wrong password are covered.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(256)]
    public void A_protected_archive_opens_with_its_password_only(int aesKeySize)
    {
        using var bytes = new MemoryStream();
        // The inner block ends before the bytes are used, since disposing the writer is what
        // completes the archive. ToArray still works on the closed MemoryStream.
        using (var writer = new ZipOutputStream(bytes) { Password = "right" })
        {
            writer.PutNextEntry(new ZipEntry("a") { AESKeySize = aesKeySize });
            writer.Write(Noise(300_000));
        }

        AssertFailsInBothForms(bytes.ToArray(), password: "wrong");
        AssertFailsInBothForms(bytes.ToArray(), password: "");

        Assert.True(ZIPManager.UnzipFile(new MemoryStream(bytes.ToArray()), Files[Output], "right", null));
        Assert.Equal(Noise(300_000), File.ReadAllBytes(Files[$"{Output}/a"]));
    }

    [Fact]
    public void A_stream_that_cannot_seek_is_unzipped_and_closed()
    {
        using var packed = new MemoryStream();
        // Disposing the packer flushes the end of the compressed data, and leaveOpen keeps the
        // buffer usable for the reading below.
        using (var packer = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            packer.Write(Archive.Of(("a", "1")));
        }

        packed.Position = 0;
        var unseekable = new GZipStream(packed, CompressionMode.Decompress);
        var observer = new ZipObserver();

        Assert.True(ZIPManager.UnzipFile(unseekable, Files[Output], "", observer));

        Assert.Equal("1", File.ReadAllText(Files[$"{Output}/a"]));
        // No positions are reported here, but the result is. The buffer can no longer be read
        // because closing the GZipStream closes the stream under it.
        Assert.Equal((0, 1, false), (observer.Positions.Count, observer.Results.Count, packed.CanRead));
    }

    // The runtime's reader is opened once for the archive: opened for each entry, it reads the whole directory again.
    [Fact]
    public void Unpacking_many_small_entries_allocates_in_line_with_their_number()
    {
        const int Entries = 2_000;
        byte[] archive = Archive.Of(
            CompressionLevel.Fastest, [.. Enumerable.Range(0, Entries).Select(i => ($"f/{i}", Noise(100, seed: i)))]);
        // A first run keeps one-time costs, such as compilation and static set-up, out of the
        // measurement.
        Assert.True(ZIPManager.UnzipFile(new MemoryStream(archive), Files[Output], password: null, unzipCallback: null));

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(ZIPManager.UnzipFile(new MemoryStream(archive), Files[Output], password: null, unzipCallback: null));
        long perEntry = (GC.GetAllocatedBytesForCurrentThread() - before) / Entries;

        // The limit is 16 KiB an entry. Rereading a directory of 2,000 for each entry would have
        // to cost about 8 bytes per listed entry to stay below it.
        Assert.InRange(perEntry, 0, 16 << 10);
    }

    // The count is the end record's claim, and reading the directory it sizes is the cost that the bound is for.
    [Theory]
    [InlineData(ZipReader.MostEntries + 1, null)]
    [InlineData(2, ZipReader.MostEntries + 1L)]
    [InlineData(2, 1L << 40)]
    [InlineData(2, long.MaxValue)]
    public void An_archive_that_lists_too_many_entries_is_refused_by_its_count_before_its_directory_is_read(
        int entries, long? claimed)
    {
        // A null claim leaves the true count in the end record; otherwise the archive holds two
        // entries and only claims more.
        var package = new MemoryStream(CostlyPackages.Listing(entries, claimed));

        var refusal = Assert.Throws<ZipException>(() => new ZipReader(package, password: null));

        Assert.Contains($"lists {claimed ?? entries} entries, more than {ZipReader.MostEntries}", refusal.Message);
        // The constructor closes the stream even when it throws, as the caller gets no reader to
        // dispose.
        Assert.False(package.CanRead);
    }

    // The directory's reader looks for the locator some way before the end record, where the count would be unread.
    [Fact]
    public void An_archive_whose_64_bit_locator_is_away_from_its_end_record_is_refused_by_a_count_that_cannot_be_read()
    {
        var package = new MemoryStream(CostlyPackages.Listing(2, 1L << 40, gapBeforeEnd: 100));

        var refusal = Assert.Throws<ZipException>(() => new ZipReader(package, password: null));

        // The text tells this refusal apart from the one for too many entries.
        Assert.Contains("64-bit locator", refusal.Message);
    }

    [Fact]
    public void Missing_input_is_a_failure()
    {
        var observer = new ZipObserver();

        // An empty output folder fails within the call: no frame is run before the results are
        // compared.
        ZIPManager.Instance.UnzipFileAsync(Files.Write("in.zip", Archive.Of(("a", "1"))), "", null, observer);
        Assert.False(ZIPManager.Instance.UnzipFile(Files["missing.zip"], Files[Output], null, observer));
        Assert.False(ZIPManager.UnzipFile((Stream?)null, Files[Output], null, observer));

        Assert.Equal([false, false, false], observer.Results);
        Assert.Equal(0, ZIPManager.FileInZipCount(Files["missing.zip"]));
        // Length throws for a file that does not exist, so this shows that the calls above have
        // left an empty file at the missing path.
        Assert.Equal(0, new FileInfo(Files["missing.zip"]).Length);
        Assert.Contains("[ERROR]:获取压缩包内资源数量出错", Host.Errors);
    }

    /// <summary>
    /// Requires one false result and one logged error from each form, for an archive that five
    /// frames are enough to finish.
    /// </summary>
    private void AssertFailsInBothForms(byte[] archive, string? password = null)
    {
        string path = Files.Write("in.zip", archive);
        var observer = new ZipObserver();
        // Some tests call this repeatedly, and the count of two below must cover this call alone.
        Host.Errors.Clear();

        Assert.False(ZIPManager.Instance.UnzipFile(path, Files[Output], password, observer));
        ZIPManager.Instance.UnzipFileAsync(path, Files[Output], password, observer);
        RunFrames(5);

        Assert.Equal([false, false], observer.Results);
        Assert.Equal(2, Host.Errors.Count(line => line.Contains("[ERROR]:[ZipUtility.UnzipFile]: ")));
        // Exclusive access is refused while a handle is still open, so this proves that both forms
        // released the archive.
        File.Open(path, FileMode.Open, FileAccess.Write, FileShare.None).Dispose();
    }
}
