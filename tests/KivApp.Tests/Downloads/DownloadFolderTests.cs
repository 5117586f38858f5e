/*
 * Checks the file rules of DownloadFolder: how its folders are made durable, how a failing file
 * operation becomes a false result, and which paths count as a record's place. The tests work on
 * real files below the test's own folder.
 */
using KivEngine;
using KivLib;
using KivTesting;

namespace KivApp.Tests;

public sealed class DownloadFolderTests : ShellTest
{
    [Fact]
    public void Creating_the_folders_flushes_the_parent_of_each_new_one_and_fails_on_a_file_in_the_way()
    {
        var disk = new RecordingDisk();
        Host.Disk = disk;

        Assert.True(DownloadFolder.Create());

        // Paths are described relative to the data folder. The flushes are sorted before the
        // comparison, so their order is left open.
        string[] flushed =
            [.. disk.Trace.Select(operation => operation.Describe(Files["data"])).Where(line => line.StartsWith("FlushFolder"))];
        Assert.Equal(["FlushFolder .", "FlushFolder Contents"], flushed.Order());
        Host.Disk = Disk.Default;

        Directory.Delete(ResourceManager.DownloadBundlesPath);
        File.WriteAllText(ResourceManager.DownloadBundlesPath, "in the way");
        Assert.False(DownloadFolder.Create());
        Assert.Single(Host.Errors);
    }

    /// <summary>
    /// A NUL in a path makes File.WriteAllText throw an ArgumentException, not an IOException, so
    /// Attempt has to turn that kind into false too.
    /// </summary>
    [Fact]
    public void A_name_that_the_system_refuses_as_an_argument_is_a_failure_and_no_throw() =>
        Assert.False(DownloadFolder.Attempt(() => File.WriteAllText($"{ResourceManager.DownloadPath}/a\0b", "")));

    /// <summary>
    /// A shared beginning is not enough: "ResSetting.jsonx" has no separator after the record's
    /// name, while "RESSETTING.JSON\below" matches in spite of its case and backslash.
    /// </summary>
    [Theory]
    [InlineData("ResSetting.json", true)]
    [InlineData("ResSetting.json/below", true)]
    [InlineData("ResSetting.json\\below", true)]
    [InlineData("RESSETTING.JSON\\below", true)]
    [InlineData("ResSetting.jsonx", false)]
    [InlineData("ResSetting.json.tmp", false)]
    [InlineData(".downloading/0.part", true)]
    public void A_record_place_is_the_record_or_anything_below_it_by_either_separator(string name, bool isRecordPlace) =>
        Assert.Equal(
            isRecordPlace, DownloadFolder.IsRecordPlace(Path.GetFullPath($"{ResourceManager.DownloadPath}/{name}")));
}
