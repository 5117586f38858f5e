/*
 * Checks ZIPManager's zipping on a small folder tree that the constructor writes anew for each
 * case. Results are read back with the runtime's own ZipArchive or through ZIPManager's unzip, and
 * a ZipObserver records the callbacks.
 */
using System.IO.Compression;

namespace KivApp.Tests;

public sealed class ZipTests : ShellTest
{
    private const string Output = "data/out.zip";

    public ZipTests()
    {
        Files.Write("root/top", "1");
        Files.Write("root/sub/inner", Noise(100_000));
        Files.Write("root/sub/skipped/hidden", "3");
    }

    /// <summary>
    /// Archive order puts a folder before its contents, but its report comes after them, once all
    /// within it is done: "sub/" is stored first and reported after "sub/inner".
    /// </summary>
    [Theory]
    [InlineData(true, "root/ root/top root/sub/ root/sub/inner", "root/top root/sub/inner root/sub/ root/")]
    [InlineData(false, "sub/ sub/inner top", "sub/inner sub/ top")]
    public void A_folder_is_zipped_with_or_without_its_own_name(bool includesRoot, string entries, string reported)
    {
        // Only the folder's name ends in "skipped/", so the absence of "hidden" shows that
        // refusing a folder leaves out its contents.
        var observer = new ZipObserver { Skipped = "skipped/" };

        Assert.True(ZIPManager.Instance.Zip(Files["root/"], Files[Output], includesRoot, 6, "", observer));

        using ZipArchive archive = ZipFile.OpenRead(Files[Output]);
        Assert.Equal(entries.Split(' '), archive.Entries.Select(entry => entry.FullName));
        // Entries carry the host clock's time, not that of the files.
        DateTime now = Host.Clock.GetLocalNow().DateTime;
        Assert.All(archive.Entries, entry => Assert.Equal(now, entry.LastWriteTime.DateTime));
        Assert.Equal(reported.Split(' '), observer.Written);
        Assert.Equal([true], observer.Results);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(9, "secret")]
    public void What_was_zipped_unzips_to_the_same_bytes(int level, string? password)
    {
        string[] items = [Files["root/sub"], Files["root/top"]];

        Assert.True(ZIPManager.Instance.Zip(items, Files[Output], level, password, null));

        // Without a password the unzip must succeed for the plain archive and fail for the
        // protected one.
        Assert.Equal(password is null, ZIPManager.Instance.UnzipFile(Files[Output], Files["without"], null, null));
        Assert.True(ZIPManager.Instance.UnzipFile(Files[Output], Files["copy"], password, null));
        Assert.Equal(FilesIn("root"), FilesIn("copy"));
        Assert.Equal(Noise(100_000), File.ReadAllBytes(Files["copy/sub/inner"]));
    }

    /// <summary>
    /// In the first row "root/top" is already packed when the callback deletes "root/sub/inner", so
    /// a begun output has to be removed.
    /// </summary>
    [Theory]
    [InlineData("root", true)]
    [InlineData("missing", true)]
    [InlineData("missing", false)]
    public void A_zip_that_lacks_anything_fails_and_leaves_no_output(string folder, bool includesRoot)
    {
        // The file goes between the listing of its folder and its reading.
        var observer = new ZipObserver
        {
            BeforeEntry = name => File.Delete(Files[name == "root/sub/inner" ? name : "nothing"]),
        };

        Assert.False(ZIPManager.Instance.Zip(Files[folder], Files[Output], includesRoot, 6, null, observer));

        Assert.Equal([false], observer.Results);
        Assert.Empty(FilesIn("data"));
    }
}
