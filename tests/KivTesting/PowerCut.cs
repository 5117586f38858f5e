using System.Security.Cryptography;
using System.Text;

namespace KivTesting;

/// <summary>
/// The disks that a power cut can leave, from a trace of changes. The model: every change of a name up to the cut is
/// on the disk, in order; the data of a file that changed after its last flush comes back whole, empty, zero-filled
/// or cut at a 4 KiB block, each file whatever the others do.
/// </summary>
public static class PowerCut
{
    private const int Block = 4096;

    // A cut of many unflushed files would make too many disks to start on; such a trace is better made smaller.
    private const long MaxMixes = 4096;

    private static readonly (string Name, Func<byte[], byte[], byte[]> Damage)[] _damages =
    [
        ("empty", (_, data) => []),
        ("zeroed", Zeroed),
        ("cut", (_, data) => data[..(Math.Max(data.Length - 1, 0) / Block * Block)]),
    ];

    /// <summary>The distinct disks of a cut before the first change and after each, in order.</summary>
    /// <param name="root">The folder that the trace changes; changes elsewhere are left out.</param>
    /// <param name="before">What the folder held when the trace began.</param>
    public static List<DiskState> States(string root, DiskState before, IEnumerable<DiskOperation> trace)
    {
        var disk = new Model(root, before);
        List<DiskState> states = [];
        HashSet<string> seen = [];
        int after = 0;
        foreach (DiskOperation? operation in trace.Prepend(null))
        {
            if (operation is not null)
            {
                disk.Apply(operation);
                after++;
            }

            string cut = operation is null ? "before the first change" : $"after {after}, {operation.Describe(root)}";
            foreach ((string damage, SortedDictionary<string, byte[]> files) in disk.Cuts())
            {
                var state = new DiskState($"{cut}: {damage}", files, disk.Folders);
                if (seen.Add(state.Key))
                {
                    states.Add(state);
                }
            }
        }

        return states;
    }

    /// <summary>The folder as the model has it once every change of the trace has been made, with no cut.</summary>
    public static DiskState Replay(string root, DiskState before, IEnumerable<DiskOperation> trace)
    {
        var disk = new Model(root, before);
        foreach (DiskOperation operation in trace)
        {
            disk.Apply(operation);
        }

        return new DiskState("replayed", disk.Cuts().First().Files, disk.Folders);
    }

    private static byte[] Zeroed(byte[] durable, byte[] data)
    {
        byte[] zeroed = new byte[data.Length];
        int kept = durable.AsSpan().CommonPrefixLength(data);
        data.AsSpan(0, kept).CopyTo(zeroed);
        return zeroed;
    }

    /// <summary>A file's data; a new array for every change, so that earlier cuts can keep theirs.</summary>
    private sealed class Inode
    {
        public byte[] Data { get; set; } = [];

        public byte[] Durable { get; set; } = [];

        public bool IsFlushed => Data == Durable || Data.AsSpan().SequenceEqual(Durable);
    }

    private sealed class Model
    {
        private readonly string _root;
        private readonly SortedDictionary<string, Inode> _files = new(StringComparer.Ordinal);

        public Model(string root, DiskState before)
        {
            _root = Path.GetFullPath(root);
            Folders = new SortedSet<string>(before.Folders, StringComparer.Ordinal);
            foreach ((string name, byte[] bytes) in before.Files)
            {
                _files[name] = new Inode { Data = bytes, Durable = bytes };
            }
        }

        public SortedSet<string> Folders { get; }

        public void Apply(DiskOperation operation)
        {
            if (Name(operation.Path) is not { } name)
            {
                return;
            }

            switch (operation.Change)
            {
                case DiskChange.Open when operation.Mode == FileMode.Create && _files.TryGetValue(name, out Inode? old):
                    old.Data = [];
                    break;
                case DiskChange.Open when operation.Mode is FileMode.Create or FileMode.OpenOrCreate:
                    _files.TryAdd(name, new Inode());
                    break;
                case DiskChange.Write:
                    Inode written = _files[name];
                    byte[] data = new byte[Math.Max(written.Data.Length, operation.Offset + operation.Data!.Length)];
                    written.Data.CopyTo(data, 0);
                    operation.Data.CopyTo(data, operation.Offset);
                    written.Data = data;
                    break;
                case DiskChange.SetLength:
                    Inode resized = _files[name];
                    byte[] kept = new byte[operation.Offset];
                    resized.Data.AsSpan(0, (int)Math.Min(resized.Data.Length, operation.Offset)).CopyTo(kept);
                    resized.Data = kept;
                    break;
                case DiskChange.Flush:
                    _files[name].Durable = _files[name].Data;
                    break;
                case DiskChange.CreateFolder:
                    for (string? folder = name; !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
                    {
                        Folders.Add(folder.Replace('\\', '/'));
                    }

                    break;
                case DiskChange.Move:
                    string target = Name(operation.Target!) ?? throw new InvalidOperationException(operation.Target);
                    _files[target] = _files[name];
                    _files.Remove(name);
                    break;
                case DiskChange.Delete:
                    _files.Remove(name);
                    break;
                case DiskChange.DeleteFolder:
                    Folders.RemoveWhere(folder => IsIn(folder, name));
                    foreach (string file in _files.Keys.Where(file => IsIn(file, name)).ToList())
                    {
                        _files.Remove(file);
                    }

                    break;
                case DiskChange.FlushFolder:
                    // Names are on the disk in order anyway, in this model.
                    break;
                case DiskChange.WriteBehind:
                    // Data that is not flushed may come back as anything, in this model, however early it was written.
                    break;
                default:
                    throw new InvalidOperationException($"The model has no {operation.Change} with {operation.Mode}.");
            }
        }

        /// <summary>
        /// The disk with every file whole first, then with each mix of what the unflushed files may come back as.
        /// </summary>
        public IEnumerable<(string Damage, SortedDictionary<string, byte[]> Files)> Cuts()
        {
            // Each file's outcomes, whole first, without those that leave the same bytes as an earlier one.
            (string Name, (string Kind, byte[] Data)[] Outcomes)[] unflushed =
            [
                .. _files.Where(file => !file.Value.IsFlushed).Select(file => (file.Key, Outcomes(file.Value))),
            ];
            long mixes = unflushed.Aggregate(1L, (product, file) => product * file.Outcomes.Length);
            if (mixes > MaxMixes)
            {
                throw new InvalidOperationException(
                    $"{unflushed.Length} unflushed files make {mixes} disks of one cut, more than {MaxMixes}.");
            }

            int[] choice = new int[unflushed.Length];
            for (long mix = 0; mix < mixes; mix++)
            {
                long rest = mix;
                for (int i = unflushed.Length - 1; i >= 0; i--)
                {
                    choice[i] = (int)(rest % unflushed[i].Outcomes.Length);
                    rest /= unflushed[i].Outcomes.Length;
                }

                var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
                foreach ((string name, Inode inode) in _files)
                {
                    files[name] = inode.Data;
                }

                List<string> damaged = [];
                for (int i = 0; i < unflushed.Length; i++)
                {
                    (string kind, byte[] data) = unflushed[i].Outcomes[choice[i]];
                    files[unflushed[i].Name] = data;
                    if (choice[i] > 0)
                    {
                        damaged.Add($"{unflushed[i].Name} {kind}");
                    }
                }

                yield return (damaged.Count == 0 ? "every file whole" : string.Join(", ", damaged), files);
            }
        }

        private static (string Kind, byte[] Data)[] Outcomes(Inode file)
        {
            List<(string Kind, byte[] Data)> outcomes = [("whole", file.Data)];
            foreach ((string kind, Func<byte[], byte[], byte[]> damage) in _damages)
            {
                byte[] data = damage(file.Durable, file.Data);
                if (!outcomes.Exists(outcome => outcome.Data.AsSpan().SequenceEqual(data)))
                {
                    outcomes.Add((kind, data));
                }
            }

            return [.. outcomes];
        }

        private static bool IsIn(string path, string folder) =>
            path == folder || path.StartsWith(folder + "/", StringComparison.Ordinal);

        private string? Name(string path)
        {
            string relative = Path.GetRelativePath(_root, Path.GetFullPath(path)).Replace('\\', '/');
            return relative == "." || relative.StartsWith("..", StringComparison.Ordinal) ? null : relative;
        }
    }
}

/// <summary>What a folder holds: its files by their path in it, and its folders.</summary>
public sealed class DiskState(string name, SortedDictionary<string, byte[]> files, IEnumerable<string> folders)
{
    public string Name { get; } = name;

    public SortedDictionary<string, byte[]> Files { get; } = files;

    public string[] Folders { get; } = [.. folders];

    /// <summary>Equal for two states of the same disk.</summary>
    internal string Key => field ??= KeyOf(Files, Folders);

    public static DiskState Read(string root)
    {
        string[] folders = Directory.Exists(root) ? Directory.GetDirectories(root, "*", SearchOption.AllDirectories) : [];
        string[] files = Directory.Exists(root) ? Directory.GetFiles(root, "*", SearchOption.AllDirectories) : [];
        return new DiskState(
            root,
            new SortedDictionary<string, byte[]>(
                files.ToDictionary(file => NameIn(root, file), File.ReadAllBytes), StringComparer.Ordinal),
            folders.Select(folder => NameIn(root, folder)).Order(StringComparer.Ordinal));
    }

    /// <summary>Puts this disk in place of whatever the root holds.</summary>
    public void WriteTo(string root)
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }

        Directory.CreateDirectory(root);
        foreach (string folder in Folders)
        {
            Directory.CreateDirectory(Path.Join(root, folder));
        }

        foreach ((string name, byte[] bytes) in Files)
        {
            File.WriteAllBytes(Path.Join(root, name), bytes);
        }
    }

    public override string ToString() => Name;

    private static string NameIn(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    private static string KeyOf(SortedDictionary<string, byte[]> files, string[] folders)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string folder in folders)
        {
            hash.AppendData(Encoding.UTF8.GetBytes($"{folder}/\n"));
        }

        foreach ((string name, byte[] bytes) in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes($"{name}\n{bytes.Length}\n"));
            hash.AppendData(bytes);
        }

        return Convert.ToHexString(hash.GetHashAndReset());
    }
}
