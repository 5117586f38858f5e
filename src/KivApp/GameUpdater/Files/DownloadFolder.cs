using KivEngine;
using KivLib;

namespace KivApp;

/// <summary>The update's dealings with the disk. A failure here is logged and returned, never thrown.</summary>
internal static class DownloadFolder
{
    /// <summary>Runs work on files; false when the file system would not have it.</summary>
    public static bool Attempt(Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception failure) when (failure
            is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            KivLogger.LogError($"The download folder cannot be used: {failure.Message}");
            return false;
        }
    }

    // The folder of files on their way, which nothing vouches for: a start removes what an earlier run left there.
    private const string PartialsFolder = ".downloading";

    // The places that the shell keeps for itself: the files in which it keeps what the device has, which only it
    // writes and only it can mend, and the folder of files on their way. Nothing from outside goes there.
    private static readonly string[] _records =
        [UpdateManager.RESSETTING_FILENAME, UpdateManager.UPDATER_MANIFEST_FILE_NAME, PartialsFolder];

    /// <summary>
    /// Makes sure of the folder, of its folder for bundles, and of their names on the disk, and that no folder stands
    /// where a record goes.
    /// </summary>
    public static bool Create() => Attempt(() =>
    {
        var flushes = new FlushPass();
        flushes.CreateFolder(ResourceManager.DownloadBundlesPath);
        flushes.Flush();
        Array.ForEach(_records, record => ClearPlace(PathOf(record)));
    });

    public static bool HasRecord(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>The place of a file on its way, by a number that no other file of the run has.</summary>
    public static string PartialPath(int number) => PathOf($"{PartialsFolder}/{number}.part");

    /// <summary>
    /// Whether a resolved path is the place of one of our records or lies below it, in any case that a file system
    /// folds. A name from outside that is must create nothing.
    /// </summary>
    /// <param name="mayReplace">A record that the path may replace as a whole, though nothing may go below it.</param>
    public static bool IsRecordPlace(string path, string? mayReplace = null) => Array.Exists(
        _records, record => IsAtOrBelow(path, PathOf(record), mayBeAt: record == mayReplace));

    /// <summary>Whether a resolved path is the place or lies below it, in any case that a file system folds.</summary>
    /// <param name="mayBeAt">Only a path below the place counts.</param>
    public static bool IsAtOrBelow(string path, string place, bool mayBeAt = false)
    {
        (string folded, string foldedPlace) = (Fold(path), Fold(Path.GetFullPath(place)));
        return (folded == foldedPlace && !mayBeAt)
            || (folded.StartsWith(foldedPlace, StringComparison.Ordinal)
                && folded.Length > foldedPlace.Length
                && folded[foldedPlace.Length] is '/' or '\\');
    }

    /// <summary>
    /// Removes a folder that stands where a file of the shell's own belongs. Nothing that a server sends could remove
    /// it, and left in place it would fail every start to come.
    /// </summary>
    public static void ClearPlace(string path)
    {
        if (Directory.Exists(path))
        {
            KivLogger.Log($"Removing the folder in the place of {Path.GetFileName(path)}");
            Engine.Disk.DeleteFolder(path);
        }
    }

    /// <summary>The text of one of our records, or null when it cannot be read.</summary>
    public static string? ReadRecord(string fileName)
    {
        string? text = null;
        Attempt(() => text = Utf8Text.Decode(File.ReadAllBytes(PathOf(fileName))));
        return text;
    }

    public static bool WriteRecord(string fileName, object record)
    {
        string text = JsonHelper.Serialize(record, prettyPrint: true);
        if (!Attempt(() =>
        {
            try
            {
                AtomicFile.Write(PathOf(fileName), text);
            }
            catch (IOException) when (Engine.Disk.WaitForFreedSpace())
            {
                // On a nearly full disk the record may need the space of the package that it follows, which a thread
                // frees behind the update; the record never fails for want of it.
                AtomicFile.Write(PathOf(fileName), text);
            }
        }))
        {
            return false;
        }

        KivLogger.Log("保存本地资源配置");
        return true;
    }

    /// <summary>Removes one of our records, so that the shipped copy counts again.</summary>
    public static void DiscardRecord(string fileName)
    {
        if (HasRecord(fileName))
        {
            KivLogger.Log($"Discarding the downloaded {fileName}");
            Attempt(() => Engine.Disk.Delete(PathOf(fileName)));
        }
    }

    /// <summary>Removes every downloaded bundle, so that the shipped ones count again.</summary>
    public static void DiscardBundles() =>
        Attempt(() => Engine.Disk.DeleteFolder(ResourceManager.DownloadBundlesPath));

    private static string PathOf(string fileName) => $"{ResourceManager.DownloadPath}/{fileName}";

    // Case-insensitive file systems fold by Unicode's tables, which take the long s for an s and the dotless i for an
    // i; the runtime's ordinal comparison without case knows neither. Upper-casing keeps every character's place.
    private static string Fold(string path) => path.ToUpperInvariant().Replace('\u0131', 'I');
}
