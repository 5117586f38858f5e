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

    /// <summary>Reads the copy of content/ that was built into this tool, with the compiled sample in it.</summary>
    public static ContentSource Read()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "content");
        Release release = JsonHelper.Deserialize<Release>(File.ReadAllText(Path.Combine(root, "release.json")))
            ?? throw new InvalidDataException("release.json holds no record.");

        // As the only built-in font it is the engine's default as well as the framework's.
        Files builtIn = ReadFolder(root, "builtin", "");
        builtIn[Path.GetFileName(LocalizationHelper.DefaultFontPath)] =
            File.ReadAllBytes(Path.Combine(root, "font", "wqy-microhei.ttc"));
        return new ContentSource(
            release, builtIn, ReadFolder(root, "shell", AssetRoot), ReadFolder(root, "game", AssetRoot));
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
        foreach (string file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            files[prefix + Path.GetRelativePath(folder, file).Replace('\\', '/')] = File.ReadAllBytes(file);
        }

        return files;
    }
}
