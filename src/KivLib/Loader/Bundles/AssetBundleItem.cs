using KivEngine;

namespace KivLib;

/// <summary>An open bundle and the number of references that keep it so.</summary>
public sealed class AssetBundleItem
{
    internal AssetBundleItem(string name, Bundle bundle) => (strBundleName, Bundle) = (name, bundle);

    public string strBundleName { get; }

    /// <summary>Null once the bundle has been closed.</summary>
    public Bundle? Bundle { get; private set; }

    public int ReferenceCount { get; internal set; }

    internal void Close(bool destroyAssets)
    {
        Bundle?.Close(destroyAssets);
        Bundle = null;
    }
}
