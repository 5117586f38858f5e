namespace KivEngine;

/// <summary>An open bundle: assets by path, each read when it is first asked for.</summary>
public sealed class Bundle
{
    private static readonly List<Bundle> _open = [];

    private readonly BundleFile _file;
    private readonly Dictionary<string, Asset?> _loaded = [];

    private Bundle(BundleFile file) => _file = file;

    /// <summary>The process-wide key under which bundles are opened from now on, or null for none.</summary>
    public static string? DecryptionKey { get; set; }

    /// <summary>Whether the bundle holds scenes, which <see cref="Scene"/> loads by name while it is open.</summary>
    public bool HoldsScenes => ScenePaths.Any();

    public bool IsClosed => !_open.Contains(this);

    private IEnumerable<string> ScenePaths => _file.Paths.Where(path => AssetDecoder.CanHold(path, typeof(SceneAsset)));

    /// <summary>Reads the index. A missing file, damage or a wrong key gives null, after an error line.</summary>
    public static Bundle? Open(string path)
    {
        try
        {
            var bundle = new Bundle(new BundleFile(path, DecryptionKey));
            _open.Add(bundle);
            return bundle;
        }
        catch (Exception failure) when (failure
            is IOException or UnauthorizedAccessException
            or InvalidDataException or FormatException or ArgumentException)
        {
            EngineLog.Error($"The bundle {path} cannot be opened: {failure.Message}");
            return null;
        }
    }

    /// <summary>The asset with that path and type, or null.</summary>
    public T? Load<T>(string path)
        where T : Asset => (T?)Load(path, typeof(T));

    /// <inheritdoc cref="Load{T}"/>
    public Asset? Load(string path, Type type)
    {
        if (IsClosed || !_file.Contains(path) || !AssetDecoder.CanHold(path, type))
        {
            return null;
        }

        if (!_loaded.TryGetValue(path, out Asset? asset))
        {
            _loaded[path] = asset = AssetDecoder.Decode(path, () => _file.Read(path));
        }

        return type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>Closes the file. The assets already loaded stay usable unless they are destroyed with it.</summary>
    public void Close(bool destroyAssets)
    {
        _open.Remove(this);
        _file.Dispose();
        foreach (Asset asset in _loaded.Values.OfType<Asset>())
        {
            asset.IsDestroyed = destroyAssets;
        }

        _loaded.Clear();
    }

    /// <summary>Every asset of every open bundle.</summary>
    internal static IEnumerable<(Bundle Bundle, string Path)> OpenAssets =>
        [.. _open.SelectMany(bundle => bundle._file.Paths.Select(path => (bundle, path)))];

    /// <summary>The open bundle that holds a path; of several, the one opened last.</summary>
    internal static Bundle? Holding(string path) => _open.FindLast(bundle => bundle._file.Contains(path));

    internal static (Bundle Bundle, string Path)? FindScene(string name) =>
        _open.SelectMany(bundle => bundle.ScenePaths)
            .FirstOrDefault(path => Path.GetFileNameWithoutExtension(path) == name) is { } found
            ? (Holding(found)!, found)
            : null;

    internal static void CloseAll()
    {
        while (_open is [.., Bundle last])
        {
            last.Close(destroyAssets: false);
        }

        DecryptionKey = null;
    }
}
