namespace KivEngine;

/// <summary>
/// Files written without a flush, and the folders that gained names, flushed together before a record vouches for
/// them. One pass over many files costs the disk less than a flush after each.
/// </summary>
public sealed class FlushPass
{
    private readonly List<string> _files = [];
    private readonly HashSet<string> _fileSet = [];
    private readonly List<string> _folders = [];
    private readonly HashSet<string> _folderSet = [];

    /// <summary>Whether the pass has nothing left to flush.</summary>
    public bool IsEmpty => _files.Count == 0 && _folders.Count == 0;

    /// <summary>Takes on a file that has been written, and the name that its folder gained.</summary>
    public void Add(string path)
    {
        string file = Path.GetFullPath(path);
        if (_fileSet.Add(file))
        {
            _files.Add(file);
        }

        AddFolder(Path.GetDirectoryName(file)!);
    }

    /// <summary>Takes on a folder whose names have changed.</summary>
    public void AddFolder(string path)
    {
        string folder = Path.GetFullPath(path);
        if (_folderSet.Add(folder))
        {
            _folders.Add(folder);
        }
    }

    /// <summary>Creates a folder and those above it that are missing, and takes on the folders that hold them.</summary>
    public void CreateFolder(string path)
    {
        string folder = Path.GetFullPath(path);
        List<string> missing = [];
        for (string? at = folder; at is not null && !Directory.Exists(at); at = Path.GetDirectoryName(at))
        {
            missing.Add(at);
        }

        if (missing.Count == 0)
        {
            return;
        }

        Engine.Disk.CreateFolder(folder);
        foreach (string created in missing)
        {
            AddFolder(Path.GetDirectoryName(created)!);
        }
    }

    /// <summary>Flushes every file, then every folder, in the order they came. What fails stays in the pass.</summary>
    public void Flush()
    {
        Disk disk = Engine.Disk;
        Drain(_files, _fileSet, disk.Flush);
        Drain(_folders, _folderSet, disk.FlushFolder);
    }

    private static void Drain(List<string> paths, HashSet<string> set, Action<string> flush)
    {
        int done = 0;
        try
        {
            for (; done < paths.Count; done++)
            {
                flush(paths[done]);
                set.Remove(paths[done]);
            }
        }
        finally
        {
            paths.RemoveRange(0, done);
        }
    }
}
