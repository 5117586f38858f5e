namespace KivEngine;

/// <summary>
/// Files written without a flush, and the folders that gained names, flushed together before a record vouches for
/// them. One pass over many files costs the disk less than a flush after each. Each large file is written behind the
/// writer as soon as it is taken on, on a thread of the pass's own, so that the disk works while the next file is made
/// and the pass itself waits for little more than the last one. Where the system writes a file's data without
/// flushing it (see <see cref="Disk.WriteBehind"/>), the pass still flushes that file, and commits it with the rest.
/// </summary>
public sealed class FlushPass
{
    // Many small files cost the disk less in the pass, where the system puts the names of many on the disk at once,
    // than each handed to the thread behind as it comes.
    private const long LeastWrittenBehind = 1 << 20;

    private readonly List<string> _files = [];

    // How often each file has been taken on: only a flush that began after the last time counts for it.
    private readonly Dictionary<string, int> _fileTurns = [];
    private readonly List<string> _folders = [];
    private readonly HashSet<string> _folderSet = [];

    // Shared with the thread that writes behind, under a lock on the queue.
    private readonly Queue<(string File, int Turn, Disk Disk)> _behind = [];
    private readonly Dictionary<string, int> _queuedTurns = [];
    private readonly Dictionary<string, int> _flushedTurns = [];
    private Task _writer = Task.CompletedTask;
    private bool _isWritingBehind;

    /// <summary>Whether the pass has nothing left to flush.</summary>
    public bool IsEmpty => _files.Count == 0 && _folders.Count == 0;

    /// <summary>Takes on a file that has been written, and the name that its folder gained.</summary>
    public void Add(string path)
    {
        string file = Path.GetFullPath(path);
        if (_fileTurns.TryGetValue(file, out int turn))
        {
            _fileTurns[file] = ++turn;
        }
        else
        {
            _fileTurns[file] = turn;
            _files.Add(file);
        }

        AddFolder(Path.GetDirectoryName(file)!);
        Disk disk = Engine.Disk;
        if (!disk.FlushesBehind || LengthOf(file) < LeastWrittenBehind)
        {
            return;
        }

        lock (_behind)
        {
            _behind.Enqueue((file, turn, disk));
            _queuedTurns[file] = turn;
            if (!_isWritingBehind)
            {
                _isWritingBehind = true;
                _writer = Task.Run(WriteBehind);
            }
        }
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
        Task writer;
        lock (_behind)
        {
            writer = _writer;
        }

        // Once the queue is empty nothing starts another: files are only taken on by the thread that runs the pass.
        writer.Wait();
        Disk disk = Engine.Disk;
        Drain(_files, file =>
        {
            if (!IsFlushedBehind(file))
            {
                disk.Flush(file);
            }

            _fileTurns.Remove(file);
        });
        Drain(_folders, folder =>
        {
            disk.FlushFolder(folder);
            _folderSet.Remove(folder);
        });
    }

    // A file that cannot be looked at is left to the pass, which says what is wrong with it.
    private static long LengthOf(string file)
    {
        try
        {
            return new FileInfo(file).Length;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private bool IsFlushedBehind(string file)
    {
        lock (_behind)
        {
            _queuedTurns.Remove(file);
            return _flushedTurns.Remove(file, out int flushed) && flushed == _fileTurns[file];
        }
    }

    // The pass checks every file again when it runs, so a write that fails here is only left to it.
    private void WriteBehind()
    {
        while (true)
        {
            (string File, int Turn, Disk Disk) next;
            lock (_behind)
            {
                // A file that grows is taken on again and again; one write of its latest length does for all.
                do
                {
                    if (!_behind.TryDequeue(out next))
                    {
                        _isWritingBehind = false;
                        return;
                    }
                }
                while (_queuedTurns[next.File] != next.Turn);
            }

            try
            {
                if (!next.Disk.WriteBehind(next.File))
                {
                    continue;
                }
            }
            catch (Exception)
            {
                continue;
            }

            lock (_behind)
            {
                _flushedTurns[next.File] = next.Turn;
            }
        }
    }

    private static void Drain(List<string> paths, Action<string> flush)
    {
        int done = 0;
        try
        {
            for (; done < paths.Count; done++)
            {
                flush(paths[done]);
            }
        }
        finally
        {
            paths.RemoveRange(0, done);
        }
    }
}
