namespace KivApp;

/// <summary>One bundle of a <see cref="BundleManifest"/>.</summary>
public sealed class BundleManifestEntity
{
    public string? strBundleName;
    public string? strBundleHash;
    public int strBundleVersion;
}
