namespace KivLib;

/// <summary>What the table says of a bundle, taken from the first entry that names it.</summary>
public sealed class BundleInfo(ABConfigEntity entity)
{
    public string strBundleName { get; } = entity.strBundleName;

    public string? BundleHash { get; } = entity.BundleHash;

    public string? BundleMD5 { get; } = entity.BundleMD5;

    public List<string> BundleDepList { get; } = entity.BundleDepList;
}
