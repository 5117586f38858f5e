using KivEngine;

namespace KivLib;

// Finding the table, indexing it and answering from it.
public sealed partial class AssetBundleManager
{
    public const string ASSET_BUNDLE_CONFIG_FILE_NAME = "AssetBundleConfig.bytes";
    public const string ASSET_BUNDLE_CONFIG_HASH_FILE = "AssetBundleConfigHash.json";

    private const string BuiltInTableName = "Config/AssetBundleConfig";

    // A table names an entry's bundle and each dependency in at least five bytes of its own, unless entries share a
    // list; a build that shares lists among the assets of a bundle stays well below this.
    private const int RequiredNamesPerTableByte = 4;
    private const int ShortList = 16;

    private readonly OrderedDictionary<string, ABConfigEntity> m_AssetBundleConfigDictionary = [];
    private readonly Dictionary<string, List<string>> m_AssetMapRequireBundleLookup = [];
    private readonly Dictionary<string, List<string>> m_DirectoryMapAssetsLookup = [];
    private readonly Dictionary<string, BundleInfo> m_BundleInfoLookup = [];
    private readonly List<string> m_EmptyList = [];

    /// <summary>Every bundle that an asset needs, its own first. The list is the manager's own.</summary>
    public List<string> GetRequireAssetbundles(string path) =>
        m_AssetMapRequireBundleLookup.GetValueOrDefault(path, m_EmptyList);

    /// <summary>The asset paths that begin with the text, in table order. The list is the manager's own.</summary>
    public List<string> GetAssetsInDirectory(string directoryPath)
    {
        if (!m_DirectoryMapAssetsLookup.TryGetValue(directoryPath, out List<string>? assets))
        {
            m_DirectoryMapAssetsLookup[directoryPath] = assets = m_AssetBundleConfigDictionary.Keys
                .Where(path => path.StartsWith(directoryPath, StringComparison.Ordinal))
                .ToList();
        }

        return assets;
    }

    /// <summary>The bundle's hash, or the empty string when no entry names that bundle.</summary>
    public string? GetBundleHash(string bundleName) =>
        m_BundleInfoLookup.TryGetValue(bundleName, out BundleInfo? info) ? info.BundleHash : "";

    // The first copy that is there decides, damaged or not: an older table would not match the newer bundles.
    private static (ABConfig? Table, int Length) ReadTable()
    {
        if (!TryReadDownloadedCopy(out byte[]? bytes))
        {
            return (null, 0);
        }

        bytes ??= ResourceManager.Instance.LoadBytesWWWSync(ASSET_BUNDLE_CONFIG_FILE_NAME) ?? ReadBuiltInCopy();
        try
        {
            return bytes is null ? (null, 0) : (ABConfigReader.Read(bytes), bytes.Length);
        }
        catch (InvalidDataException)
        {
            EngineLog.Error("下载目录的Bundle配置解析异常");
            return (null, 0);
        }
    }

    /// <summary>False when the copy is there but cannot be read. Null bytes when there is none.</summary>
    private static bool TryReadDownloadedCopy(out byte[]? bytes)
    {
        string path = $"{ResourceManager.DownloadPath}/{ASSET_BUNDLE_CONFIG_FILE_NAME}";
        bytes = null;
        try
        {
            // Opened without asking first whether it exists: the answer to that hides a folder that cannot be read.
            using FileStream file = File.OpenRead(path);
            if (file.Length > ABConfigReader.MaxLength)
            {
                EngineLog.Error($"{ABConfigReader.TooLong(file.Length)} It is {path}.");
                return false;
            }

            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            return true;
        }
        catch (Exception failure) when (failure is FileNotFoundException or DirectoryNotFoundException)
        {
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The bundle table {path} cannot be read, and no older copy stands in: {failure.Message}");
            return false;
        }
    }

    private static byte[]? ReadBuiltInCopy() =>
        BuiltInResources.Load<TextAsset>(BuiltInTableName) is { Bytes: [_, ..] bytes } ? bytes : null;

    /// <summary>Indexes the table, or refuses it when it needs more names than a table of its size may.</summary>
    private bool TryIndex(ABConfig table, int tableLength)
    {
        // The index holds every name that each path needs. A list that many entries share is stored once, so a small
        // table can name a great many: the count is bounded before any of them is indexed.
        long required = table.ABConfigList.Sum(entity => 1L + entity.BundleDepList.Count);
        long budget = (long)RequiredNamesPerTableByte * tableLength;
        if (required > budget)
        {
            EngineLog.Error(FormattableString.Invariant(
                $"The bundle table of {tableLength:N0} bytes needs {required:N0} bundle names for its assets, more than the {budget:N0} that a table of its size may; it is refused."));
            return false;
        }

        var index = new Indexing();
        table.ABConfigList.ForEach(entity => AddEntry(entity, index));
        return true;
    }

    private void AddEntry(ABConfigEntity entity, Indexing index)
    {
        m_AssetBundleConfigDictionary.TryAdd(entity.strAssetPath, entity);
        m_BundleInfoLookup.TryAdd(entity.strBundleName, new BundleInfo(entity));

        // A path that has several entries needs the bundles of them all, each once. The names are checked against a
        // set of the path's names, except in a short list of a path's first entry, which is quicker to search.
        HashSet<string>? names = null;
        if (m_AssetMapRequireBundleLookup.TryGetValue(entity.strAssetPath, out List<string>? required))
        {
            if (!index.NamesOfRepeatedPaths.TryGetValue(entity.strAssetPath, out names))
            {
                index.NamesOfRepeatedPaths[entity.strAssetPath] = names = [.. required];
            }
        }
        else
        {
            int count = 1 + entity.BundleDepList.Count;
            m_AssetMapRequireBundleLookup[entity.strAssetPath] = required = new(count);
            names = count > ShortList ? new HashSet<string>(count) : null;
        }

        AddOnce(required, names, entity.strBundleName);
        foreach (string dependency in entity.BundleDepList)
        {
            AddOnce(required, names, dependency);
        }
    }

    private static void AddOnce(List<string> required, HashSet<string>? names, string name)
    {
        if (names?.Add(name) ?? !required.Contains(name))
        {
            required.Add(name);
        }
    }

    private void ClearTable()
    {
        m_AssetBundleConfigDictionary.Clear();
        m_AssetMapRequireBundleLookup.Clear();
        m_DirectoryMapAssetsLookup.Clear();
        m_BundleInfoLookup.Clear();
    }

    // What indexing needs of the names already added, kept only while it runs.
    private sealed class Indexing
    {
        public Dictionary<string, HashSet<string>> NamesOfRepeatedPaths { get; } = [];
    }
}
