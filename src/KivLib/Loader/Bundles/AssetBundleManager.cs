using KivEngine;

namespace KivLib;

/// <summary>
/// Knows which bundle holds an asset, opens bundles, downloaded before shipped, and closes each when its last
/// reference has been given back. Main thread only.
/// </summary>
public sealed partial class AssetBundleManager
{
    public static readonly AssetBundleManager Instance = new();

    /// <summary>Gives the bundles' key for a table version, or null for none. Set before the table is read.</summary>
    public Func<int, string?>? OnDecrypthCallback;

    private readonly Dictionary<string, AssetBundleItem> m_LoadedBundleItemDict = [];

    // The references that each load of an asset took, the latest on top, so that unloading it gives back no more:
    // a dependency that did not open took none.
    private readonly Dictionary<string, Stack<List<string>>> m_TakenByLoads = [];
    private bool m_bInitializeHasRun;

    private AssetBundleManager()
    {
    }

    /// <summary>Whether a table has been read. Without one, every asset is sought in the built-in resources.</summary>
    public bool IsInitialize { get; private set; }

    /// <summary>Reads the table and sets the key. Bundles that are still open are forgotten, not closed.</summary>
    public void Initialize()
    {
        m_bInitializeHasRun = true;
        IsInitialize = false;
        m_LoadedBundleItemDict.Clear();
        m_TakenByLoads.Clear();
        ClearTable();
        if (ReadTable() is not ({ } table, int tableLength) || !TryIndex(table, tableLength))
        {
            EngineLog.Error("Bundle配置不存在");
            return;
        }

        InitializeDecryptKey(table.Version);
        IsInitialize = true;
    }

    /// <summary>
    /// Closes every bundle, keeping the loaded assets, and reads the table again, as is needed after an update.
    /// Before the first <see cref="Initialize"/> it does nothing.
    /// </summary>
    public void ReInitialize()
    {
        if (m_bInitializeHasRun)
        {
            CloseAll(destroyAssets: false);
            Initialize();
        }
    }

    /// <summary>Closes every bundle together with its assets, and forgets the assets' paths and the key.</summary>
    public void Terminate()
    {
        if (m_bInitializeHasRun)
        {
            CloseAll(destroyAssets: true);
            m_TakenByLoads.Clear();
            m_AssetBundleConfigDictionary.Clear();
            Bundle.DecryptionKey = null;
            IsInitialize = false;
        }
    }

    /// <summary>Sets the engine's key to what the hook gives for the version; without a hook, clears it.</summary>
    public void InitializeDecryptKey(int version) => Bundle.DecryptionKey = OnDecrypthCallback?.Invoke(version);

    /// <summary>
    /// Takes a reference on an asset's bundle and on each dependency that opens, until <see cref="Unload"/>. Null, with
    /// no reference taken, when the table lacks the path or the asset's own bundle does not open.
    /// </summary>
    public AssetBundleItem? LoadAssetBundle(string strPath)
    {
        List<string> taken = [];
        try
        {
            return LoadAssetBundle(strPath, taken);
        }
        finally
        {
            KeepUntilUnload(strPath, taken);
        }
    }

    /// <summary>Takes one reference on a bundle, opening it if need be. A failure is logged and gives null.</summary>
    public AssetBundleItem? LoadFromFile(string strBundleName)
    {
        if (!m_LoadedBundleItemDict.TryGetValue(strBundleName, out AssetBundleItem? item))
        {
            if ((OpenDownloaded(strBundleName) ?? OpenShipped(strBundleName)) is not { } bundle)
            {
                KivLogger.LogError($"依赖的Bundle不存在: {strBundleName}");
                return null;
            }

            m_LoadedBundleItemDict[strBundleName] = item = new AssetBundleItem(strBundleName, bundle);
        }

        item.ReferenceCount++;
        return item;
    }

    /// <summary>Opens the bundle at a path, uncounted: closing it is up to the caller.</summary>
    public Bundle? LoadFromFileInternal(string path) => Bundle.Open(path);

    /// <summary>
    /// Gives back the references that one load of the asset took, on its bundle and its dependencies. Without a load
    /// since the table was read, it does nothing.
    /// </summary>
    public void Unload(string assetPath)
    {
        if (!m_TakenByLoads.TryGetValue(assetPath, out Stack<List<string>>? loads))
        {
            return;
        }

        List<string> taken = loads.Pop();
        if (loads.Count == 0)
        {
            m_TakenByLoads.Remove(assetPath);
        }

        taken.ForEach(UnloadAssetBundle);
    }

    /// <summary>Gives back one reference. The last one closes the bundle; its loaded assets stay usable.</summary>
    public void UnloadAssetBundle(string strBundleName)
    {
        if (m_LoadedBundleItemDict.TryGetValue(strBundleName, out AssetBundleItem? item) && --item.ReferenceCount <= 0)
        {
            item.Close(destroyAssets: false);
            m_LoadedBundleItemDict.Remove(strBundleName);
        }
    }

    /// <summary>Also adds a bundle's name to <paramref name="taken"/> for each reference that it takes.</summary>
    internal AssetBundleItem? LoadAssetBundle(string strPath, List<string> taken)
    {
        if (!m_AssetBundleConfigDictionary.TryGetValue(strPath, out ABConfigEntity? entity))
        {
            KivLogger.Log($"资源不在Bundle中:{strPath}");
            return null;
        }

        if (LoadFromFile(entity.strBundleName) is not { } own)
        {
            return null;
        }

        taken.Add(entity.strBundleName);
        foreach (string dependency in entity.BundleDepList)
        {
            if (LoadFromFile(dependency) is not null)
            {
                taken.Add(dependency);
            }
        }

        return own;
    }

    /// <summary>Keeps what a load took for <see cref="Unload"/> to give back.</summary>
    internal void KeepUntilUnload(string assetPath, List<string> taken)
    {
        if (taken.Count == 0)
        {
            return;
        }

        if (!m_TakenByLoads.TryGetValue(assetPath, out Stack<List<string>>? loads))
        {
            m_TakenByLoads[assetPath] = loads = new Stack<List<string>>();
        }

        loads.Push(taken);
    }

    private Bundle? OpenDownloaded(string name) =>
        SafePath.TryResolve(ResourceManager.DownloadBundlesPath, name, out string? path) && File.Exists(path)
            ? LoadFromFileInternal(path)
            : null;

    private Bundle? OpenShipped(string name) =>
        SafePath.TryResolve(ResourceManager.AppBundlesPath, name, out string? path) ? LoadFromFileInternal(path) : null;

    private void CloseAll(bool destroyAssets)
    {
        foreach (AssetBundleItem item in m_LoadedBundleItemDict.Values)
        {
            item.Close(destroyAssets);
        }

        m_LoadedBundleItemDict.Clear();
    }
}
