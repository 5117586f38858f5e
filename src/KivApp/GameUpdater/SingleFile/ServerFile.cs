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

    /// <summary>Writes the downloaded bytes, unless their size or MD5 is not what the entry gives.</summary>
    /// <param name="later">Where the flush waits: the record that vouches for the file runs it first.</param>
    public bool Store(byte[] bytes, FlushPass later)
    {
        if ((Entry.FileSize > 0 && bytes.Length != Entry.FileSize) || !MatchesMD5(bytes))
        {
            KivLogger.LogError($"The size or MD5 of the downloaded file {Name} differs from the manifest's.");
            return false;
        }

        return DownloadFolder.Attempt(() => AtomicFile.Write(LocalPath, bytes, later));
    }

    private bool MatchesMD5(byte[] bytes) => string.IsNullOrEmpty(Entry.MD5)
        || Entry.MD5.Equals(Convert.ToHexString(MD5.HashData(bytes)), StringComparison.OrdinalIgnoreCase);
}
