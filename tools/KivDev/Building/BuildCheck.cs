using System.Runtime.Loader;
using System.Text.Json;
using System.Text.RegularExpressions;
using KivApp;
using KivEngine;
using KivLib;

namespace KivDev;

/// <summary>
/// What a build is checked against before it writes anything, in one run of the engine in a folder of its own: the
/// content installed and loaded as a player loads it, with the engine's, the framework's and the shell's own readers
/// and budgets, and what a content root holds already.
/// </summary>
internal sealed class BuildCheck : IDisposable
{
    // The member of a styled text that names its key.
    private const string KeyMember = "m_UniqueKey";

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
        List<string> faults = [.. Release(_source), .. Names(), .. LoadModules()];
        InstallAndOpen();
        Dictionary<string, List<string>> keys = [];
        var startUp = new StartUp();
        IReadOnlyList<AssetFault> assetFaults = AssetCheck.Everything((asset, built) =>
        {
            startUp.Look(asset, built);
            foreach (StyleText text in built.FindAll<StyleText>(includeInactive: true))
            {
                if (!string.IsNullOrEmpty(text.UniqueKey))
                {
                    keys.TryAdd(text.UniqueKey, []);
                    keys[text.UniqueKey].Add(asset);
                }
            }
        });

        // Two copies of a shell asset, in its bundle and built in, have the same faults.
        faults.AddRange(assetFaults
            .OrderBy(fault => _source.FileOf(fault.Asset), StringComparer.Ordinal)
            .ThenBy(fault => (fault.Line, fault.Column))
            .Select(fault => $"{_source.FileOf(fault.Asset)}: {fault.Place}{fault.Message}")
            .Distinct());
        faults.AddRange(AsThePlayerLoads([.. assetFaults.Select(fault => fault.Asset)]));
        faults.AddRange(startUp.Faults(_source));
        faults.AddRange(Texts(keys));
        faults.AddRange(_host.TakeErrors());
        return faults;
    }

    /// <summary>The faults of release.json, each placed in it.</summary>
    public static IEnumerable<string> Release(ContentSource source)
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

        // The application ships the shell alone, so a fresh install that finds nothing newer never gets the game.
        if (VersionNumber.Compare(release.ResVersion, release.ShippedResVersion) is int order and <= 0)
        {
            yield return file.At(
                nameof(release.ResVersion),
                $"ResVersion {release.ResVersion} is {(order < 0 ? "below" : "the same as")} ShippedResVersion "
                + $"{release.ShippedResVersion}: a fresh install would never take it, and the game comes only by "
                + "download.");
        }

        foreach (string fault in release.Faults(file))
        {
            yield return fault;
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

        Bundle bundle = Bundle.Open(path) ?? throw new InvalidDataException(Unreadable(root, version, path));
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

    // The bundles' key follows from the table version, so a changed one makes every earlier bundle unreadable.
    private string Unreadable(ContentRoot root, string version, string path)
    {
        string errors = string.Join(' ', _host.TakeErrors());
        int now = _source.Release.TableVersion;
        int? earlier = TableVersionOf(root, version);
        return earlier is { } before && before != now && _source.ReleaseText is { } release
            ? release.At(nameof(KivDev.Release.TableVersion), $"TableVersion is {now}, and {root.Name} holds version "
                + $"{version} built with TableVersion {before}. The bundles' key follows from it: every installed "
                + $"player would download all bundles again, and the bundles inside their applications, sealed for "
                + $"{before}, could no longer be opened. Put TableVersion back to {before}; change it only for a new "
                + "application, with a new content root.")
            : $"{root.NameOf(path)} cannot be read ({errors}), so it is unknown which key signed its code.";
    }

    private static int? TableVersionOf(ContentRoot root, string version)
    {
        try
        {
            return root.TableVersionOf(version);
        }
        catch (Exception failure) when (failure is IOException or InvalidDataException or FormatException)
        {
            // A damaged table says nothing of its version; the bundle's own fault is told instead.
            return null;
        }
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

    /// <summary>
    /// The served version on this check's device, read through the bundle table and opened as the resource manager
    /// opens it. Every bundle is held open, as a game that keeps a reference does, so that all of each is checked.
    /// </summary>
    private void InstallAndOpen()
    {
        ContentVersion served = ContentBuilder.Served(_source);

        // Without the signatures, which the build makes later: the check loads no module through the shell.
        served.AddBundle(ContentBuilder.CodeBundle, _source.Game.Where(asset => ContentBuilder.IsCode(asset.Key)));
        foreach (BuiltFile file in served.Finish())
        {
            AtomicFile.Write(Path.Combine(ResourceManager.DownloadPath, file.DevicePath), file.Bytes);
        }

        AssetBundleManager.Instance.OnDecrypthCallback = ABRandomMaker.KeyForVersion;
        ResourceManager.Instance.Initialize();
        foreach (string bundle in served.BundleNames)
        {
            AssetBundleManager.Instance.LoadFromFile(bundle);
        }
    }

    /// <summary>What a player would not get by its path: an asset of a bundle that gives none, or one that is gone.</summary>
    /// <param name="faulty">The assets whose own faults have been told already.</param>
    private IEnumerable<string> AsThePlayerLoads(HashSet<string> faulty)
    {
        // A scene in the shell's bundle has been told of, and so has every asset that it keeps from players.
        bool isShellTold = _source.Shell.Keys.Any(ContentBuilder.IsScene);
        IEnumerable<string> assets = (isShellTold ? Enumerable.Empty<string>() : _source.Shell.Keys)
            .Concat(_source.Game.Keys)
            .Where(asset => !ContentBuilder.IsScene(asset) && !faulty.Contains(asset))
            .Distinct();
        foreach (string asset in assets.Where(asset => ResourceManager.Instance.Load<Asset>(asset) is null))
        {
            yield return $"{_source.FileOf(asset)}: a player cannot load {asset} from its bundle.";
        }

        foreach (TakenAsset taken in TakenAsset.All.Where(taken =>
            !faulty.Contains(taken.Path) && !(isShellTold && taken.InShell) && !taken.IsThere(_source)))
        {
            yield return $"{taken.FileIn(_source)} is missing: the shell takes {taken.Path} for {taken.Use}.";
        }
    }

    /// <summary>Paths that two files would share on a device, and scene names that two scenes would.</summary>
    private IEnumerable<string> Names()
    {
        // Files that differ only in case are one file where names ignore it, as they do on many devices.
        IEnumerable<(string File, string Name)> placed =
        [
            .. _source.Shell.Keys.Select(asset => (InFolder("shell", asset), asset)),
            .. _source.Game.Keys.Select(asset => (InFolder("game", asset), asset)),
            .. _source.Resources().Select(resource =>
                (_source.FileOf(resource.Key), $"{BuiltInResources.Folder}/{resource.Key}")),
        ];
        foreach (var clash in placed.GroupBy(file => file.Name.ToUpperInvariant()).Where(group => group.Count() > 1))
        {
            string[] files = [.. clash.Select(file => file.File).Distinct().Order(StringComparer.Ordinal)];
            yield return files.Length > 1 && clash.Select(file => file.Name).Distinct().Count() > 1
                ? $"{files[0]}: its name differs only in case from {string.Join(", ", files[1..])}: on a device "
                    + "whose file names ignore case, one would replace the other."
                : $"{files[0]}: it has the asset path of {string.Join(", ", files[1..])}, which the shell's bundle "
                    + "answers, so this copy would never be loaded.";
        }

        // The shell's one bundle would then give none of its other assets.
        foreach (string scene in _source.Shell.Keys.Where(ContentBuilder.IsScene))
        {
            yield return $"{_source.FileOf(scene)}: a scene does not ship in shell/. Put it in game/, where it gets a "
                + "bundle of its own, or in builtin/.";
        }

        HashSet<string> builtInScenes = [.. _source.BuiltIn.Keys
            .Where(ContentBuilder.IsScene)
            .Select(scene => Path.GetFileNameWithoutExtension(scene).ToUpperInvariant())];
        IEnumerable<IGrouping<string, string>> scenes = _source.Game.Keys
            .Where(ContentBuilder.IsScene)
            .GroupBy(scene => Path.GetFileNameWithoutExtension(scene).ToUpperInvariant());
        foreach (IGrouping<string, string> scene in scenes)
        {
            string name = Path.GetFileNameWithoutExtension(scene.First());
            if (scene.Count() > 1)
            {
                yield return $"{_source.FileOf(scene.First())}: {string.Join(", ", scene.Skip(1).Select(_source.FileOf))}"
                    + $" is a scene of the same name, {name}, and a player loads scenes by name.";
            }

            if (builtInScenes.Contains(scene.Key))
            {
                yield return $"{_source.FileOf(scene.First())}: the scene {name} would stand in for the built-in one "
                    + "of that name while its bundle is open. Give it another name.";
            }
        }

        foreach (string font in _source.OtherFonts)
        {
            yield return $"{font}: only {Path.Combine(_source.Name, "font", "wqy-microhei.ttc")} is read from font/, "
                + "as the default font. Put another font in game/ or shell/, and name it in a label's Font.";
        }
    }

    private string InFolder(string folder, string asset) =>
        Path.Combine(_source.Name, folder, asset[ContentSource.AssetRoot.Length..]);

    /// <summary>
    /// Each texts file read as the framework reads it, each row with a text for every language, and each key that a
    /// template or scene names in some texts file.
    /// </summary>
    /// <param name="named">The templates and scenes that name each key.</param>
    private IEnumerable<string> Texts(Dictionary<string, List<string>> named)
    {
        Language[] languages = [.. Enum.GetValues<Language>().Where(language => language != Language.Default)];
        HashSet<string> keys = [];
        bool isEveryFileRead = true;
        LocalizationHelper.OnConfigResourceLoadHandler = ResourceManager.Instance.LoadConfig;
        foreach (string path in _source.Shell.Keys.Concat(_source.Game.Keys).Where(IsTextsFile))
        {
            var file = new JsonFile(_source.FileOf(path), Utf8Text.Decode(BytesOf(path)!).TrimStart('\uFEFF'));
            if (Read(path, file) is { } fault)
            {
                isEveryFileRead = false;
                yield return fault;
                continue;
            }

            List<LocalizationData?> rows = JsonHelper.LocalJsonToClasses<LocalizationData?>(file.Text);
            for (int row = 0; row < rows.Count; row++)
            {
                var texts = new LocalizationDataInfo(rows[row]!);
                keys.Add(texts.Key);
                string[] lacking = [.. languages
                    .Where(language => string.IsNullOrEmpty(texts.GetData(language)))
                    .Select(language => language.ToString())];
                if (lacking.Length > 0)
                {
                    (int line, int column) = JsonPath.Root.At(row).Locate(file.Text);
                    yield return $"{file.Name}: line {line}, column {column}: the row of \"{texts.Key}\" has no "
                        + $"{string.Join(" or ", lacking)}, which a player in that language would see empty.";
                }
            }
        }

        // A key may be in the file that could not be read.
        IEnumerable<KeyValuePair<string, List<string>>> unknown =
            named.Where(key => isEveryFileRead && !keys.Contains(key.Key));
        foreach ((string key, List<string> assets) in unknown)
        {
            // A shell asset is built in as well, with the same file.
            foreach (string asset in assets.DistinctBy(_source.FileOf))
            {
                yield return $"{Place(asset, key)}the key \"{key}\" is in no texts file, so players would see the key "
                    + "itself.";
            }
        }
    }

    private static bool IsTextsFile(string asset) =>
        asset.StartsWith(ContentSource.TextsFolder, StringComparison.Ordinal)
        && asset.EndsWith(".txt", StringComparison.OrdinalIgnoreCase);

    // Through the framework's reader, as the launcher reads the pre-texts and a game its own texts.
    private static string? Read(string path, JsonFile file)
    {
        try
        {
            if (path == LocalizationHelper.PreTextPath)
            {
                LocalizationHelper.Instance.InitPreText();
            }
            else
            {
                LocalizationHelper.Instance.InitLocalData([path]);
            }

            return null;
        }
        catch (JsonException failure)
        {
            return file.Fault(failure, "a list of rows, each with the texts Key, Chinese, English and TChinese");
        }
        catch (InvalidDataException failure)
        {
            return $"{file.Name}: {failure.Message}";
        }
    }

    private byte[]? BytesOf(string asset) =>
        _source.Shell.GetValueOrDefault(asset) ?? _source.Game.GetValueOrDefault(asset)
        ?? _source.Resources().FirstOrDefault(resource => resource.Key == asset).Value;

    // Where a template names the key, as near as its text tells: the built object keeps no place.
    private string Place(string asset, string key)
    {
        string file = _source.FileOf(asset);
        string text = BytesOf(asset) is { } bytes ? Utf8Text.Decode(bytes) : "";
        Match found = Regex.Match(text, $"\"{KeyMember}\"\\s*:\\s*\"{Regex.Escape(key)}\"");
        int at = found.Success ? found.Index : -1;
        if (at < 0)
        {
            return $"{file}: ";
        }

        string before = text[..at];
        return $"{file}: line {before.Count(c => c == '\n') + 1}, column {at - before.LastIndexOf('\n')}: ";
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
