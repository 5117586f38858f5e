using KivEngine;

namespace KivApp;

/// <summary>The device's list of the files that it has, kept up to date as they arrive.</summary>
internal sealed class LocalManifest
{
    private const string UnknownHash = "unknown";

    private readonly UpdaterManifest _record;
    private readonly List<UpdateFileEntity> _files;
    private readonly Dictionary<string, UpdateFileEntity> _filesByName = [];
    private bool _isModified;

    /// <summary>The files that have been written for the list to vouch for, and are flushed before it is saved.</summary>
    public FlushPass Arrivals { get; } = new();

    /// <summary>A text without a record counts as a list without files, so that everything is fetched anew.</summary>
    public LocalManifest(string? text)
    {
        _record = JsonRecord.Parse<UpdaterManifest>(text) ?? new UpdaterManifest();
        _files = _record.Files ??= [];
        foreach (UpdateFileEntity? file in _files)
        {
            if (file?.FileName is { } name)
            {
                _filesByName.TryAdd(name, file);
            }
        }
    }

    /// <summary>Whether the device has this version of the file.</summary>
    public bool Has(ServerFile file) =>
        _filesByName.TryGetValue(file.Name, out UpdateFileEntity? local) && local.FileHash == file.Entry.FileHash;

    /// <summary>Stops vouching for the device's copy of a file, until a new one is recorded.</summary>
    public void Doubt(ServerFile file)
    {
        if (_filesByName.TryGetValue(file.Name, out UpdateFileEntity? local))
        {
            local.FileHash = UnknownHash;
            _isModified = true;
        }
    }

    public void Record(ServerFile file)
    {
        if (!_filesByName.TryGetValue(file.Name, out UpdateFileEntity? local))
        {
            local = _filesByName[file.Name] = new UpdateFileEntity { FileName = file.Name };
            _files.Add(local);
            _record.TotalFileCount++;
        }

        UpdateFileEntity entry = file.Entry;
        _record.TotalFileSize += entry.FileSize - local.FileSize;
        (local.FileType, local.FileSize) = (entry.FileType, entry.FileSize);
        (local.MD5, local.FileHash) = (entry.MD5, entry.FileHash);
        _isModified = true;
    }

    /// <summary>Writes the list if it has changed, under the server's version; false when that failed.</summary>
    public bool Save(UpdaterManifest server)
    {
        if (!_isModified)
        {
            return true;
        }

        _isModified = false;
        (_record.Version, _record.ResManifestType) = (server.Version, server.ResManifestType);
        return DownloadFolder.Attempt(Arrivals.Flush)
            && DownloadFolder.WriteRecord(UpdateManager.UPDATER_MANIFEST_FILE_NAME, _record);
    }
}
