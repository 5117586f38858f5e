using KivEngine;

namespace KivLib;

// Finding the table, indexing it and answering from it.
public sealed partial class AssetBundleManager
{
    public const string ASSET_BUNDLE_CONFIG_FILE_NAME = "AssetBundleConfig.bytes";
    public const string ASSET_BUNDLE_CONFIG_HASH_FILE = "AssetBundleConfigHash.json";

    private const string BuiltInTableName = "Config/AssetBundleConfig";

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

    // The first copy that can be read decides, damaged or not: an older table would not match the newer bundles.
    private static ABConfig? ReadTable()
    {
        byte[]? bytes = ReadDownloadedCopy()
            ?? ResourceManager.Instance.LoadBytesWWWSync(ASSET_BUNDLE_CONFIG_FILE_NAME)
            ?? ReadBuiltInCopy();
        try
        {
            return bytes is null ? null : ABConfigReader.Read(bytes);
        }
        catch (InvalidDataException)
        {
            EngineLog.Error("下载目录的Bundle配置解析异常");
            return null;
        }
    }

    private static byte[]? ReadDownloadedCopy()
    {
        string path = $"{ResourceManager.DownloadPath}/{ASSET_BUNDLE_CONFIG_FILE_NAME}";
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The bundle table {path} cannot be read and counts as missing: {failure.Message}");
            return null;
        }
    }

    private static byte[]? ReadBuiltInCopy() =>
        BuiltInResources.Load<TextAsset>(BuiltInTableName) is { Bytes: [_, ..] bytes } ? bytes : null;

    private void AddEntry(ABConfigEntity entity)
    {
        m_AssetBundleConfigDictionary.TryAdd(entity.strAssetPath, entity);
        m_BundleInfoLookup.TryAdd(entity.strBundleName, new BundleInfo(entity));

        // A path that has several entries needs the bundles of them all.
        List<string> earlier = m_AssetMapRequireBundleLookup.GetValueOrDefault(entity.strAssetPath) ?? [];
        m_AssetMapRequireBundleLookup[entity.strAssetPath] =
            [.. earlier.Append(entity.strBundleName).Union(entity.BundleDepList)];
    }

    private void ClearTable()
    {
        m_AssetBundleConfigDictionary.Clear();
        m_AssetMapRequireBundleLookup.Clear();
        m_DirectoryMapAssetsLookup.Clear();
        m_BundleInfoLookup.Clear();
    }
}
