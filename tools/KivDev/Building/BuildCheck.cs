using System.Runtime.Loader;
using KivApp;
using KivEngine;
using KivLib;

namespace KivDev;

/// <summary>
/// What a build is checked against before it writes anything, in one run of the engine in a folder of its own: the
/// content as a player loads it, with the engine's own readers and budgets, and what a content root holds already.
/// </summary>
internal sealed class BuildCheck : IDisposable
{
    private readonly ContentSource _source;
    private readonly DirectoryInfo _scratch = Directory.CreateTempSubdirectory("kiv-check-");
    private readonly CheckHost _host;

    public BuildCheck(ContentSource source)
    {
        _source = source;
        foreach ((string name, byte[] bytes) in source.Resources())
        {
            AtomicFile.Write(Path.Combine(_scratch.FullName, "shipped", BuiltInResources.Folder, name), bytes);
        }

        _host = new CheckHost(
            Path.Combine(_scratch.FullName, "shipped"), _scratch.CreateSubdirectory("data").FullName);
        Engine.Start(_host);
        Bundle.DecryptionKey = ABRandomMaker.KeyForVersion(source.Release.TableVersion);
    }

    /// <summary>Each fault on a line that begins with the file that it is in; none for sound content.</summary>
    public List<string> Content()
    {
        List<string> faults = [.. Versions(_source)];
        faults.AddRange(LoadModules());
        OpenBundle("shell", _source.Shell);
        OpenBundle("game", _source.Game.Where(asset => !ContentBuilder.IsCode(asset.Key)));

        // Two copies of a shell asset, in its bundle and built in, have the same faults.
        faults.AddRange(AssetCheck.Everything()
            .OrderBy(fault => _source.FileOf(fault.Asset), StringComparer.Ordinal)
            .ThenBy(fault => (fault.Line, fault.Column))
            .Select(fault => $"{_source.FileOf(fault.Asset)}: {fault.Place}{fault.Message}")
            .Distinct());
        faults.AddRange(_host.TakeErrors());
        return faults;
    }

    /// <summary>The faults of the release's versions, each placed in release.json.</summary>
    public static IEnumerable<string> Versions(ContentSource source)
    {
        Release release = source.Release;
        JsonFile file = source.ReleaseText ?? new JsonFile(Path.Combine(source.Name, "release.json"), "");
        (string Key, string Value)[] versions =
        [
            (nameof(release.AppVersion), release.AppVersion),
            (nameof(release.ShippedResVersion), release.ShippedResVersion),
            (nameof(release.ResVersion), release.ResVersion),
        ];
        foreach ((string key, string value) in versions.Where(version => !VersionNumber.IsWellFormed(version.Value)))
        {
            yield return file.At(key, $"{key} \"{value}\" is no version: players compare numbers with dots between them, "
                + "such as 1.0.2.");
        }

        if (VersionNumber.Compare(release.ResVersion, release.ShippedResVersion) < 0)
        {
            yield return file.At(
                nameof(release.ResVersion),
                $"ResVersion {release.ResVersion} is below ShippedResVersion {release.ShippedResVersion}: a fresh "
                + "install would never take it.");
        }
    }

    /// <summary>
    /// The code modules and signatures in a version's code bundle on a content root, by asset path; none when the root
    /// does not hold that version.
    /// </summary>
    /// <exception cref="InvalidDataException">The version is there but its code cannot be read.</exception>
    public Dictionary<string, byte[]> CodeOf(ContentRoot root, string version)
    {
        Dictionary<string, byte[]> code = [];
        if (root.BundleOf(version, ContentBuilder.CodeBundle) is not { } path)
        {
            return code;
        }

        Bundle bundle = Bundle.Open(path) ?? throw new InvalidDataException(
            $"{root.NameOf(path)} cannot be read ({string.Join(' ', _host.TakeErrors())}), so it is unknown which key "
            + "signed its code.");
        foreach ((string module, _) in ContentBuilder.Modules(_source))
        {
            foreach (string asset in new[] { module, module + ModuleSignature.Suffix })
            {
                if (bundle.Load<TextAsset>(asset) is { } found)
                {
                    code[asset] = found.Bytes;
                }
            }
        }

        bundle.Close(destroyAssets: true);
        return code;
    }

    public void Dispose()
    {
        Engine.Shutdown();
        _scratch.Delete(recursive: true);
    }

    // The game's code, where templates look for its component types. The player loads it after checking its signature.
    private IEnumerable<string> LoadModules()
    {
        KivPlayer.ComponentLibraries.Load();
        List<string> faults = [];
        foreach ((string path, byte[] bytes) in ContentBuilder.Modules(_source))
        {
            try
            {
                AssemblyLoadContext.Default.LoadFromStream(new MemoryStream(bytes));
            }
            catch (Exception failure) when (failure is BadImageFormatException or IOException or ArgumentException)
            {
                faults.Add($"{_source.FileOf(path)}: the code module cannot be loaded: {failure.Message}");
            }
        }

        return faults;
    }

    private void OpenBundle(string name, IEnumerable<KeyValuePair<string, byte[]>> assets)
    {
        string path = Path.Combine(_scratch.FullName, name);
        File.WriteAllBytes(
            path, BundleFile.Build(assets.Select(asset => (asset.Key, asset.Value)), Bundle.DecryptionKey));
        Bundle.Open(path);
    }

    /// <summary>Keeps what the engine logs. The content's own code does not run, and the errors are the check's.</summary>
    private sealed class CheckHost(string shippedRoot, string dataRoot) : Host(shippedRoot, dataRoot)
    {
        private readonly List<string> _errors = [];

        public List<string> TakeErrors()
        {
            lock (_errors)
            {
                List<string> taken = [.. _errors];
                _errors.Clear();
                return taken;
            }
        }

        public override void WriteLog(string message)
        {
        }

        public override void WriteError(string message)
        {
            lock (_errors)
            {
                _errors.Add(message);
            }
        }
    }
}
