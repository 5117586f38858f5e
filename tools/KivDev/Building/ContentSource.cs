using KivLib;
using Files = System.Collections.Generic.SortedDictionary<string, byte[]>;

namespace KivDev;

/// <summary>What a build is made of. Files keep a fixed order, so that equal input gives equal bundles.</summary>
/// <param name="BuiltIn">The built-in resources, by their paths in the resources folder.</param>
/// <param name="Shell">The assets that ship with the application, by their asset paths.</param>
/// <param name="Game">The assets and code modules that only come by download, by their asset paths.</param>
public sealed record ContentSource(Release Release, Files BuiltIn, Files Shell, Files Game)
{
    public const string AssetRoot = "Assets/Contents/";

    /// <summary>Where the texts files lie: the pre-texts in shell/, the game's own in game/.</summary>
    public const string TextsFolder = AssetRoot + "Json/";

    private const string ReleaseFile = "release.json";
    private static readonly string _font = Path.Combine("font", "wqy-microhei.ttc");
    private static readonly HashSet<string> _fontExtensions =
        new([".ttf", ".ttc", ".otf"], StringComparer.OrdinalIgnoreCase);

    private static readonly string[] _parts = [ReleaseFile, "builtin", "shell", "game", _font];

    /// <summary>The folder as messages name it: as it was given, or "content" for the copy in this tool.</summary>
    public string Name { get; init; } = "content";

    /// <summary>The text of release.json, in which its faults are placed.</summary>
    public JsonFile? ReleaseText { get; init; }

    /// <summary>Fonts in font/ beside the default one, which nothing would read, as messages name them.</summary>
    public List<string> OtherFonts { get; init; } = [];

    /// <summary>
    /// Reads a folder laid out as content/ is, with the compiled game in game/Code; by default the copy of content/
    /// that was built into this tool, with the compiled sample in it.
    /// </summary>
    /// <exception cref="InvalidDataException">The folder lacks a part, or release.json is damaged.</exception>
    public static ContentSource Read(string? folder = null)
    {
        string root = folder ?? Path.Combine(AppContext.BaseDirectory, "content");
        string name = folder is null ? "content" : Path.TrimEndingDirectorySeparator(folder);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"The content folder '{name}' does not exist.");
        }

        string[] lacking = [.. _parts.Where(part => !Path.Exists(Path.Combine(root, part)))];
        if (lacking.Length > 0)
        {
            throw new InvalidDataException(
                $"'{name}' is not a content folder: it has no {string.Join(", ", lacking)}. Pass --content a folder "
                + "laid out as content/ is, with the game's compiled code in game/Code.");
        }

        var release = JsonFile.Read(Path.Combine(root, ReleaseFile), Path.Combine(name, ReleaseFile));

        // As the only built-in font it is the engine's default as well as the framework's.
        Files builtIn = ReadFolder(root, "builtin", "");
        builtIn[Path.GetFileName(LocalizationHelper.DefaultFontPath)] = File.ReadAllBytes(Path.Combine(root, _font));
        Files shell = ReadFolder(root, "shell", AssetRoot);
        return new ContentSource(Release.Read(release), builtIn, shell, ReadFolder(root, "game", AssetRoot))
        {
            Name = name,
            ReleaseText = release,
            OtherFonts = [.. Directory.GetFiles(Path.Combine(root, "font"))
                .Where(file => _fontExtensions.Contains(Path.GetExtension(file))
                    && Path.GetFileName(file) != Path.GetFileName(_font))
                .Select(file => Path.Combine(name, Path.GetRelativePath(root, file)))
                .Order(StringComparer.Ordinal)],
        };
    }

    /// <summary>
    /// The built-in resources as they ship: the shell's assets are built in as well, by file name, where the resource
    /// manager looks when there is no usable table or bundle.
    /// </summary>
    public IEnumerable<KeyValuePair<string, byte[]>> Resources() => BuiltIn
        .Concat(Shell.Select(asset => KeyValuePair.Create(Path.GetFileName(asset.Key), asset.Value)))
        .DistinctBy(resource => resource.Key);

    /// <summary>The source file of an asset path or of a built-in resource, as messages name it.</summary>
    public string FileOf(string asset)
    {
        string relative = asset.StartsWith(AssetRoot, StringComparison.Ordinal) ? asset[AssetRoot.Length..] : asset;
        string? file =
            Shell.ContainsKey(asset) ? Path.Combine("shell", relative)
            : Game.ContainsKey(asset) ? Path.Combine("game", relative)
            : asset == Path.GetFileName(LocalizationHelper.DefaultFontPath) ? _font
            : BuiltIn.ContainsKey(asset) ? Path.Combine("builtin", asset)
            : Shell.Keys.FirstOrDefault(path => Path.GetFileName(path) == asset) is { } shell
                ? Path.Combine("shell", shell[AssetRoot.Length..])
            : null;
        return file is null ? asset : Path.Combine(Name, file);
    }

    /// <summary>The same content, for players that ask servers on this machine.</summary>
    public ContentSource ServedBy(int resourceServerPort, string contentRoot) => this with
    {
        Release = Release with
        {
            ResourceServerHost = "127.0.0.1",
            ResourceServerPort = resourceServerPort,
            ContentRoot = contentRoot,
        },
    };

    private static Files ReadFolder(string root, string name, string prefix)
    {
        string folder = Path.Combine(root, name);
        var files = new Files(StringComparer.Ordinal);
        // The art's sources stay behind, as they do in the copy that is built into the tool.
        foreach (string file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Where(file => !file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)))
        {
            files[prefix + Path.GetRelativePath(folder, file).Replace('\\', '/')] = File.ReadAllBytes(file);
        }

        return files;
    }
}
