using System.Security.Cryptography;
using KivEngine;
using KivLib;

namespace KivApp;

/// <summary>An entry of the server's manifest, with where it comes from and where it goes.</summary>
internal sealed record ServerFile(
    UpdateFileEntity Entry, string Name, EServerAddressUrlType UrlType, string ServerName, string LocalPath)
{
    /// <summary>Whether it would replace a record of what the device has, which only the shell can know, or go below one.</summary>
    public bool IsDeviceRecord => DownloadFolder.IsRecordPlace(LocalPath);

    /// <summary>Null when the entry does not name a file inside the folder for its type.</summary>
    public static ServerFile? For(UpdateFileEntity? entry)
    {
        bool isConfig = entry?.FileType == (int)EUpdateFileType.Config;
        string folder = isConfig ? ResourceManager.DownloadPath : ResourceManager.DownloadBundlesPath;
        if (entry?.FileName is not { } name || !SafePath.TryResolve(folder, name, out string? path))
        {
            return null;
        }

        // All versions share one bundle folder on the server, where their hashes keep them apart.
        string serverName = isConfig || string.IsNullOrEmpty(entry.FileHash) ? name : entry.FileHash;
        EServerAddressUrlType urlType = isConfig ? EServerAddressUrlType.Configs : EServerAddressUrlType.Bundles;
        return new ServerFile(entry, name, urlType, serverName, path);
    }

    /// <summary>
    /// The most bytes of one file that are held in memory on their way. The size is the server's claim, and a body
    /// costs about three times its size while it is collected, so anything larger, or of a size not given, goes to the
    /// disk as it comes. A few of these at once fit any device.
    /// </summary>
    public const long MostHeldInMemory = 2 << 20;

    /// <summary>Whether the file is downloaded to the disk as it comes, rather than into memory.</summary>
    public bool IsStreamed => Entry.FileSize is <= 0 or > MostHeldInMemory;

    /// <summary>Writes the downloaded bytes, unless their size or MD5 is not what the entry gives.</summary>
    /// <param name="later">Where the flush waits: the record that vouches for the file runs it first.</param>
    public bool Store(byte[] bytes, FlushPass later) =>
        IsRight(bytes.Length, () => Convert.ToHexString(MD5.HashData(bytes)))
        && DownloadFolder.Attempt(() => AtomicFile.Write(LocalPath, bytes, later));

    /// <summary>Renames a downloaded partial file into place, unless its size or MD5 is not what the entry gives.</summary>
    /// <param name="md5">The partial file's MD5, which may fail as reading the file does.</param>
    public bool StorePart(string partPath, long length, Task<string> md5, FlushPass later)
    {
        string? digest = null;
        if (!DownloadFolder.Attempt(() => digest = Digest(md5)) || !IsRight(length, () => digest!))
        {
            return false;
        }

        return DownloadFolder.Attempt(() =>
        {
            later.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(LocalPath))!);
            Engine.Disk.Move(partPath, LocalPath);
            later.Add(LocalPath);
        });
    }

    // A hash that was stopped says nothing of the file, and counts as a failure to read it.
    private static string Digest(Task<string> md5)
    {
        try
        {
            return md5.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException stopped)
        {
            throw new IOException("The hash of the download was stopped.", stopped);
        }
    }

    private bool IsRight(long length, Func<string> md5)
    {
        if ((Entry.FileSize > 0 && length != Entry.FileSize)
            || !(string.IsNullOrEmpty(Entry.MD5) || Entry.MD5.Equals(md5(), StringComparison.OrdinalIgnoreCase)))
        {
            KivLogger.LogError($"The size or MD5 of the downloaded file {Name} differs from the manifest's.");
            return false;
        }

        return true;
    }
}
