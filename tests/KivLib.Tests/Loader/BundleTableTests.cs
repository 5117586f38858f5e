using KivEngine;
using static KivLib.Tests.SampleTables;

namespace KivLib.Tests;

public sealed class BundleTableTests : BundleTest
{
    private const string Missing = "Bundle配置不存在";
    private const string Damaged = "下载目录的Bundle配置解析异常";

    [Fact]
    public void A_table_from_another_writer_reads_entry_for_entry()
    {
        ABConfig table = ABConfigReader.Read(FiveEntries)!;

        Assert.Equal(7, table.Version);
        Assert.Equal(
            [
                (A, "ui", "h-ui", "M-UI", "common fonts"),
                (B, "ui", "h-ui", "M-UI", "common fonts"),
                (Icon, "uix", "h-uix", null, "common"),
                (Texts, "common", "h-common", "M-COMMON", ""),
                (A, "ui-hd", "h-hd", "M-HD", "common"),
            ],
            table.ABConfigList.Select(entry => (entry.strAssetPath, entry.strBundleName, entry.BundleHash,
                entry.BundleMD5, string.Join(' ', entry.BundleDepList))));
    }

    [Fact]
    public void Queries_answer_from_the_table()
    {
        UseTable();

        Assert.Equal(["ui", "common", "fonts", "ui-hd"], Bundles.GetRequireAssetbundles(A));
        Assert.Empty(Bundles.GetRequireAssetbundles("unknown"));
        Assert.Equal([A, B, Icon], Bundles.GetAssetsInDirectory("Assets/Contents/UI"));
        Assert.Equal([A, B], Bundles.GetAssetsInDirectory("Assets/Contents/UI/"));
        Assert.Equal(("h-hd", ""), (Bundles.GetBundleHash("ui-hd"), Bundles.GetBundleHash("fonts")));
    }

    [Theory]
    [InlineData("downloaded shipped built-in", "downloaded")]
    [InlineData("shipped built-in", "shipped")]
    [InlineData("built-in", "built-in")]
    public void The_downloaded_table_goes_before_the_shipped_and_that_before_the_built_in(string copies, string used)
    {
        Dictionary<string, string> folders = new()
        {
            ["downloaded"] = Downloaded,
            ["shipped"] = Shipped,
            ["built-in"] = $"shipped/{BuiltInResources.Folder}/Config",
        };
        Array.ForEach(copies.Split(' '), copy => WriteTable(folders[copy], FiveEntries.WithString("h-ui", copy)));

        Bundles.Initialize();

        Assert.Equal((true, used), (Bundles.IsInitialize, Bundles.GetBundleHash("ui")));
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_downloaded_copy_that_cannot_be_read_leaves_no_table_and_the_shipped_one_is_not_tried()
    {
        using FileStream locked =
            File.Open(WriteTable(Downloaded, Named("empty")), FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        UseTable();

        Assert.Equal((false, ""), (Bundles.IsInitialize, Bundles.GetBundleHash("ui")));
        string[] errors = [.. Host.Errors];
        Assert.Contains("cannot be read", errors[0]);
        Assert.Equal([Missing], errors[1..]);
    }

    [Theory]
    [InlineData("cut", new[] { Damaged, Missing })]
    [InlineData("no bytes", new[] { Damaged, Missing })]
    [InlineData("size beyond the array", new[] { Damaged, Missing })]
    [InlineData("a billion empty slots", new[] { Damaged, Missing })]
    [InlineData("bytes after the end", new[] { Damaged, Missing })]
    [InlineData("another root", new[] { Missing })]
    [InlineData("another module", new[] { Missing })]
    public void A_bad_download_leaves_no_table_and_the_shipped_one_is_not_tried(string damage, string[] errors)
    {
        UseTable();
        WriteTable(Downloaded, damage switch
        {
            "cut" => FiveEntries[..^1],
            "no bytes" => [],
            "size beyond the array" => FiveEntries.WithBytes("090400000005000000", "090400000009000000"),
            "a billion empty slots" =>
                FiveEntries.WithBytes("0100000008000000", "0100000005000040").WithBytes("0D0305", "0E0000004005"),
            "bytes after the end" => [.. FiveEntries, .. FiveEntries],
            "another root" => Named("wrong-root"),
            _ => FiveEntries.WithBytes("436F72654D6F64", "436F72654E6F64"),
        });
        long allocated = GC.GetAllocatedBytesForCurrentThread();

        Bundles.ReInitialize();

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 10_000_000);
        Assert.Equal(errors, Host.Errors);
        Assert.False(Bundles.IsInitialize);
        Assert.Empty(Bundles.GetAssetsInDirectory(""));
    }

    [Fact]
    public void A_downloaded_copy_larger_than_a_table_may_be_is_refused_unread()
    {
        UseTable();
        using (FileStream huge = File.Create(WriteTable(Downloaded, FiveEntries)))
        {
            huge.SetLength(ABConfigReader.MaxLength + 1);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread();

        Bundles.ReInitialize();

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 1_000_000);
        Assert.False(Bundles.IsInitialize);
        string[] errors = [.. Host.Errors];
        Assert.Contains($"{ABConfigReader.MaxLength + 1:N0} bytes", errors[0]);
        Assert.Equal([Missing], errors[1..]);
    }

    [Fact]
    public void No_damaged_byte_makes_an_exception_leave_the_initialisation()
    {
        byte[] intact = FiveEntries;
        int refused = 0;
        for (int i = 0; i < intact.Length; i++)
        {
            // A null record, a member reference, and a huge count or an unknown kind.
            foreach (byte damage in (byte[])[0x0A, 0x09, 0xFF])
            {
                WriteTable(Downloaded, [.. intact[..i], damage, .. intact[(i + 1)..]]);
                Bundles.Initialize();
                refused += Bundles.IsInitialize ? 0 : 1;
            }
        }

        Assert.Equal(refused, Host.Errors.Count(line => line == Missing));
    }

    [Theory]
    [InlineData("0907000000")]
    [InlineData("06140000001E4173736574732F436F6E74656E74732F5549582FE59BBEE6A0872E706E67")]
    public void A_null_entry_or_path_is_skipped_with_an_error_line(string recordOfTheIcon)
    {
        UseTable(FiveEntries.WithBytes(recordOfTheIcon, "0A"));

        Assert.Equal([A, B, Texts], Bundles.GetAssetsInDirectory(""));
        Assert.Contains("Entry 2", Assert.Single(Host.Errors));
    }

    [Theory]
    [InlineData("five-entries", true, "def01482f82929a7")]
    [InlineData("five-entries", false, null)]
    [InlineData("empty", true, null)]
    public void Reading_the_table_sets_the_key_for_its_version(string table, bool hasHook, string? key)
    {
        Bundle.DecryptionKey = "earlier";
        Bundles.OnDecrypthCallback = hasHook ? ABRandomMaker.KeyForVersion : null;

        UseTable(Named(table));

        Assert.Equal((true, key), (Bundles.IsInitialize, Bundle.DecryptionKey));
    }

    [Fact]
    public void A_table_that_an_update_brings_is_read_even_though_there_was_none_at_start()
    {
        AddBuiltIn("Config/AssetBundleConfig.bytes", []);
        Bundles.Initialize();
        Assert.Equal([Missing], Host.Errors);
        Assert.Empty(Bundles.GetAssetsInDirectory("Assets"));

        WriteTable(Downloaded, FiveEntries);
        Bundles.ReInitialize();

        Assert.Equal([A, B, Icon, Texts], Bundles.GetAssetsInDirectory("Assets"));
    }
    [Theory]
    [InlineData("one path", 2_000)]
    [InlineData("one path", 8_000)]
    [InlineData("one shared list", 200)]
    public void Indexing_allocates_in_line_with_the_table(string shape, int entries)
    {
        byte[] table = shape == "one path" ? LargeTables.OnePathRepeated(entries) : LargeTables.OneListShared(entries);
        WriteTable(Shipped, table);
        long allocated = GC.GetAllocatedBytesForCurrentThread();

        Bundles.Initialize();

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 100L * table.Length);
        Assert.True(Bundles.IsInitialize);
        if (shape == "one path")
        {
            List<string> required = Bundles.GetRequireAssetbundles("Assets/Contents/UI/a.png");
            Assert.Equal(2 * entries + 1, required.Count);
            Assert.Equal(["b0", "d0", "common", "b1", "d1"], required[..5]);
        }
        else
        {
            Assert.Equal(["ui", "d0", "d1"], Bundles.GetRequireAssetbundles("Assets/Contents/9.png")[..3]);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void A_path_needs_each_bundle_once_however_often_its_entries_name_it(int names)
    {
        List<string> dependencies = [.. Enumerable.Range(0, names).Select(i => $"d{i % (names / 3)}"), "ui"];
        UseTable(LargeTables.Write([new("a", "ui", dependencies), new("a", "ui", ["d0", "more"])]));

        Assert.Equal(["ui", .. Enumerable.Range(0, names / 3).Select(i => $"d{i}"), "more"],
            Bundles.GetRequireAssetbundles("a"));
    }

    [Theory]
    [InlineData("paths")]
    [InlineData("one path")]
    public void A_table_that_needs_more_names_than_its_size_allows_is_refused_with_the_reason(string sharedBy)
    {
        byte[] table = LargeTables.OneListShared(3_000, onePath: sharedBy == "one path");
        WriteTable(Shipped, table);
        long allocated = GC.GetAllocatedBytesForCurrentThread();

        Bundles.Initialize();

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 100L * table.Length);
        Assert.False(Bundles.IsInitialize);
        Assert.Empty(Bundles.GetRequireAssetbundles("Assets/Contents/9.png"));
        string[] errors = [.. Host.Errors];
        Assert.Equal(2, errors.Length);
        Assert.Contains($"{table.Length:N0} bytes", errors[0]);
        Assert.Contains("9,003,000 bundle names", errors[0]);
        Assert.Equal(Missing, errors[1]);
    }
}
