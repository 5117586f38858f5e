using KivApp;
using KivLib;

namespace KivDev;

/// <summary>What a content root holds already, as far as a build into it depends on that.</summary>
/// <param name="Root">The folder.</param>
/// <param name="Name">The folder as messages name it.</param>
public sealed record ContentRoot(string Root, string Name)
{
    /// <summary>The version that players are sent to; null for a root that has none yet.</summary>
    /// <exception cref="InvalidDataException">Its version file is damaged.</exception>
    public string? CurrentVersion
    {
        get
        {
            if (!File.Exists(Path.Combine(Root, UpdateManager.RESSETTING_FILENAME)))
            {
                return null;
            }

            string? version = Read(UpdateManager.RESSETTING_FILENAME).Parse<ResSetting>().ResVersion;
            return VersionNumber.IsWellFormed(version) ? version : throw new InvalidDataException(
                $"{Path.Combine(Name, UpdateManager.RESSETTING_FILENAME)} holds no version but \"{version}\".");
        }
    }

    /// <summary>The manifest of a version, as it lies there; null when the root does not hold that version.</summary>
    public byte[]? ManifestOf(string version)
    {
        string path = Path.Combine(Root, version, UpdateManager.UPDATER_MANIFEST_FILE_NAME);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>The file of one of a version's bundles; null when the root does not hold that version.</summary>
    /// <exception cref="InvalidDataException">The version's manifest is damaged or lacks the bundle.</exception>
    public string? BundleOf(string version, string bundle)
    {
        string manifestPath = Path.Combine(version, UpdateManager.UPDATER_MANIFEST_FILE_NAME);
        if (ManifestOf(version) is null)
        {
            return null;
        }

        UpdaterManifest manifest = Read(manifestPath).Parse<UpdaterManifest>();
        string hash = manifest.Files?.Find(file => file?.FileName == bundle)?.FileHash
            ?? throw new InvalidDataException($"{Path.Combine(Name, manifestPath)} lists no bundle \"{bundle}\".");
        return Path.GetFileName(hash) == hash && hash is not ("." or "..")
            ? Path.Combine(Root, ServerAddress.SERVER_BUNDLES_DIRECTORY, hash)
            : throw new InvalidDataException($"{Path.Combine(Name, manifestPath)} names the bundle file \"{hash}\".");
    }

    /// <summary>The table version of a version on the root, read as players read it; null where it has none.</summary>
    public int? TableVersionOf(string version)
    {
        string path = Path.Combine(Root, version, AssetBundleManager.ASSET_BUNDLE_CONFIG_FILE_NAME);
        return File.Exists(path) ? ABConfigReader.Read(File.ReadAllBytes(path))?.Version : null;
    }

    /// <summary>A file of the root as messages name it.</summary>
    public string NameOf(string path) => Path.Combine(Name, Path.GetRelativePath(Root, path));

    private JsonFile Read(string relative) => JsonFile.Read(Path.Combine(Root, relative), Path.Combine(Name, relative));
}
