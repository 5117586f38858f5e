namespace KivApp;

/// <summary>For the game's own use: bundles with their hashes and versions.</summary>
public sealed class BundleManifest
{
    public List<BundleManifestEntity>? Manifests;
}
