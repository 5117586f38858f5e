namespace KivEngine;

/// <summary>The assets inside the application, which no download can replace. They stay loaded for the run.</summary>
public static class BuiltInResources
{
    /// <summary>Their folder below the shipped-content root.</summary>
    public const string Folder = "Resources";

    private static readonly Dictionary<string, Asset?> _loaded = [];
    private static ILookup<string, string>? _filesByName;

    private static string Root => Path.Combine(Engine.ShippedRoot, Folder);

    // Names are looked up in a listing and never joined to a path, so none can lead out of the folder.
    private static ILookup<string, string> FilesByName => _filesByName ??=
        (Directory.Exists(Root) ? Directory.GetFiles(Root, "*", SearchOption.AllDirectories) : [])
        .Select(file => Path.GetRelativePath(Root, file).Replace(Path.DirectorySeparatorChar, '/'))
        .Order(StringComparer.Ordinal)
        .ToLookup(file => Path.ChangeExtension(file, null));

    /// <summary>The asset whose path in the folder, without its extension, is the name; or null.</summary>
    public static T? Load<T>(string name)
        where T : Asset => (T?)Load(name, typeof(T));

    /// <inheritdoc cref="Load{T}"/>
    public static Asset? Load(string name, Type type) => LoadFirst(FilesByName[name], type);

    /// <summary>Every file of the folder, by its path there.</summary>
    internal static IEnumerable<string> Files => FilesByName.SelectMany(files => files);

    internal static bool Has<T>(string name) => FilesByName[name].Any(file => AssetDecoder.CanHold(file, typeof(T)));

    /// <summary>The first asset of a type, in the order of their names.</summary>
    internal static T? LoadFirst<T>()
        where T : Asset => (T?)LoadFirst(Files, typeof(T));

    internal static void Clear()
    {
        _loaded.Clear();
        _filesByName = null;
    }

    private static Asset? LoadFirst(IEnumerable<string> files, Type type) =>
        files.Where(file => AssetDecoder.CanHold(file, type)).Select(LoadFile).FirstOrDefault(type.IsInstanceOfType);

    internal static Asset? LoadFile(string file)
    {
        if (!_loaded.TryGetValue(file, out Asset? asset))
        {
            _loaded[file] = asset = AssetDecoder.Decode(file, () => File.ReadAllBytes(Path.Combine(Root, file)));
        }

        return asset;
    }
}
