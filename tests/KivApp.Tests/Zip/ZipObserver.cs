/*
 * Collects callbacks from zipping and unzipping in the same lists, as the zip methods forward to
 * their unzip counterparts, so tests can compare order and counts after a run.
 */
using ICSharpCode.SharpZipLib.Zip;

namespace KivApp.Tests;

/// <summary>Records what the <see cref="ZIPManager"/> tells, in either direction.</summary>
internal sealed class ZipObserver : IUnzipCallback, IZipCallback
{
    /// <summary>Entries whose names end in this are skipped.</summary>
    public string Skipped { get; init; } = "nothing";

    /// <summary>
    /// Runs before the entry is accepted or skipped, which lets a test change the disk at that
    /// moment.
    /// </summary>
    public Action<string>? BeforeEntry { get; init; }

    public List<int> Positions { get; } = [];

    public List<string> Written { get; } = [];

    /// <summary>
    /// Gets one item per finished run, so a repeated or absent report shows.
    /// </summary>
    public List<bool> Results { get; } = [];

    public bool OnPreUnzip(ZipEntry entry)
    {
        BeforeEntry?.Invoke(entry.Name);
        return !entry.Name.EndsWith(Skipped, StringComparison.Ordinal);
    }

    public void OnPostUnzip(ZipEntry entry) => Written.Add(entry.Name);

    public void OnFinishedUnzip(bool result) => Results.Add(result);

    public void OnProgressUnzip(ZipEntry entry, int nIndex) => Positions.Add(nIndex);

    public bool OnPreZip(ZipEntry entry) => OnPreUnzip(entry);

    public void OnPostZip(ZipEntry entry) => OnPostUnzip(entry);

    public void OnFinished(bool result) => OnFinishedUnzip(result);
}
