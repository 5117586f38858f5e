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

    /// <summary>Makes sure of the folder and of its folder for bundles.</summary>
    public static bool Create() => Attempt(() => Directory.CreateDirectory(ResourceManager.DownloadBundlesPath));

    public static bool HasRecord(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>Whether a resolved path is that of one of our records, also where case does not matter.</summary>
    public static bool IsRecord(string path, string fileName) =>
        path.Equals(Path.GetFullPath(PathOf(fileName)), StringComparison.OrdinalIgnoreCase);

    /// <summary>The text of one of our records, or null when it cannot be read.</summary>
    public static string? ReadRecord(string fileName)
    {
        string? text = null;
        Attempt(() => text = Utf8Text.Decode(File.ReadAllBytes(PathOf(fileName))));
        return text;
    }

    public static bool WriteRecord(string fileName, object record)
    {
        if (!Attempt(() => AtomicFile.Write(PathOf(fileName), JsonHelper.Serialize(record, prettyPrint: true))))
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
            Attempt(() => File.Delete(PathOf(fileName)));
        }
    }

    /// <summary>Removes every downloaded bundle, so that the shipped ones count again.</summary>
    public static void DiscardBundles() =>
        Attempt(() => Directory.Delete(ResourceManager.DownloadBundlesPath, recursive: true));

    private static string PathOf(string fileName) => $"{ResourceManager.DownloadPath}/{fileName}";
}
