namespace KivLib;

/// <summary>One asset of the bundle table. Stored tables name this class and its fields.</summary>
[Serializable]
public sealed class ABConfigEntity
{
    public string strAssetPath = "";

    /// <summary>The name of the file that holds the asset, below a "Bundles" folder.</summary>
    public string strBundleName = "";
    public string? BundleHash;
    public string? BundleMD5;

    /// <summary>Every bundle that this one needs, directly or not, in load order.</summary>
    public List<string> BundleDepList = [];
}
