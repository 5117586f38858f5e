using KivApp;
using KivEngine;
using KivLib;

namespace KivDev;

/// <summary>One resource version: its bundles, the table that finds assets in them, and the manifest of both.</summary>
public sealed class ContentVersion(Release release, string version, EResManifestType kind)
{
    private const int ParallelDownloads = 4;

    private readonly List<BuiltFile> _bundles = [];
    private readonly ABConfig _table = new() { Version = release.TableVersion };

    public string Version { get; } = version;

    /// <summary>The names of the bundles, in the order in which they were added.</summary>
    public IEnumerable<string> BundleNames => _bundles.Select(bundle => bundle.Name);

    public void AddBundle(
        string name, IEnumerable<KeyValuePair<string, byte[]>> assets, params List<string> dependencies)
    {
        (string Path, byte[] Bytes)[] files = [.. assets.Select(asset => (asset.Key, asset.Value))];
        var bundle = new BuiltFile(
            EUpdateFileType.Bundle, name, BundleFile.Build(files, ABRandomMaker.KeyForVersion(release.TableVersion)));
        _bundles.Add(bundle);
        _table.ABConfigList.AddRange(files.Select(file => new ABConfigEntity
        {
            strAssetPath = file.Path,
            strBundleName = name,
            BundleHash = bundle.Hash,
            BundleMD5 = bundle.MD5,
            BundleDepList = dependencies,
        }));
    }

    /// <summary>
    /// The bundles, then the table, then the manifest. Unpacked in this order, an update that is cut off leaves
    /// nothing that speaks of a file which has not arrived.
    /// </summary>
    public List<BuiltFile> Finish()
    {
        List<BuiltFile> files =
        [
            .. _bundles,
            new(EUpdateFileType.Config, AssetBundleManager.ASSET_BUNDLE_CONFIG_FILE_NAME, ABConfigWriter.Write(_table)),
        ];
        var manifest = new UpdaterManifest
        {
            ThreadCount = ParallelDownloads,
            ResManifestType = (int)kind,
            Version = Version,
            AppVersion = release.AppVersion,
            TotalFileCount = files.Count,
            TotalFileSize = files.Sum(file => file.Bytes.LongLength),
            Files = files.ConvertAll(file => new UpdateFileEntity
            {
                FileType = (int)file.Type,
                FileName = file.Name,
                FileSize = file.Bytes.Length,
                MD5 = file.MD5,
                FileHash = file.Hash,
            }),
        };
        return [.. files, BuiltFile.Json(UpdateManager.UPDATER_MANIFEST_FILE_NAME, manifest)];
    }
}
