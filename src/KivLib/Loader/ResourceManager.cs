using System.Collections;
using KivEngine;

namespace KivLib;

/// <summary>Knows the content folders, loads assets by path and reads shipped files. Main thread only.</summary>
public sealed class ResourceManager
{
    public static readonly ResourceManager Instance = new();

    /// <summary>While this is off, every load fails.</summary>
    public static bool LoadFromAssetBundle = true;

    /// <summary>The content folder's name under both roots. A path that has been read keeps the old name.</summary>
    public static string ResourceDirctory = "Contents";

    private readonly List<string> m_ResourceLoadDaily = [];
    private bool m_bIsInitialize;

    private ResourceManager()
    {
    }

    /// <summary>The folder of downloaded content.</summary>
    public static string DownloadPath => field ??= $"{Engine.DataRoot}/{ResourceDirctory}";

    public static string DownloadBundlesPath => field ??= $"{DownloadPath}/Bundles";

    /// <summary>The folder of the content that came with the application.</summary>
    public static string AppContentPath => field ??= $"{Engine.ShippedRoot}/{ResourceDirctory}";

    public static string AppBundlesPath => field ??= $"{AppContentPath}/Bundles";

    /// <summary>The folder of shipped content as a <see cref="FileRequest"/> takes it.</summary>
    public static string AppContentWWWPath => field ??= $"{Engine.ShippedRoot}/{ResourceDirctory}";

    /// <summary>Whether <see cref="Initialize"/> has run and, with bundles in use, has found their table.</summary>
    public bool IsInitialize => m_bIsInitialize && (!LoadFromAssetBundle || AssetBundleManager.Instance.IsInitialize);

    /// <summary>Reads the bundle table, once; the key hook has to be in place by then.</summary>
    public void Initialize()
    {
        if (m_bIsInitialize)
        {
            KivLogger.Log("ResourceManager.Initialize 重复初始化");
            return;
        }

        LoadFromAssetBundle = true;
        m_ResourceLoadDaily.Clear();
        AssetBundleManager.Instance.Initialize();
        m_bIsInitialize = true;
    }

    /// <summary>Loads an asset and keeps its bundles open until <see cref="AssetBundleManager.Unload"/>.</summary>
    public Asset? Load(Type RawType, string strPath)
    {
        List<string> taken = [];
        try
        {
            return Load(RawType, strPath, taken);
        }
        finally
        {
            AssetBundleManager.Instance.KeepUntilUnload(strPath, taken);
        }
    }

    /// <summary>
    /// Loads an asset from its bundle or, where it has none that opens, the built-in resource with its file's name.
    /// It keeps no bundle open. A failure is logged and gives null.
    /// </summary>
    public TAsset? Load<TAsset>(string strPath)
        where TAsset : Asset
    {
        // Given back here rather than kept for an unload by path, since the caller keeps no bundle.
        List<string> taken = [];
        try
        {
            return Load(typeof(TAsset), strPath, taken) as TAsset;
        }
        finally
        {
            taken.ForEach(AssetBundleManager.Instance.UnloadAssetBundle);
        }
    }

    public TextAsset? LoadConfig(string strPath) => Load<TextAsset>(strPath);

    /// <summary>An editor's way round the bundles. A player has none, so the answer is always null.</summary>
    public Asset? LoadAssetAtPath(string strPath, Type type) => null;

    /// <summary>Blocks to read a file below the shipped content folder; null, without a log, when that fails.</summary>
    public string? LoadTextWWWSync(string strPath) =>
        LoadBytesWWWSync(strPath) is { } bytes ? Utf8Text.Decode(bytes) : null;

    /// <inheritdoc cref="LoadTextWWWSync"/>
    public byte[]? LoadBytesWWWSync(string strPath)
    {
        using var request = new FileRequest($"{AppContentWWWPath}/{strPath}");
        request.Wait();
        return string.IsNullOrEmpty(request.Error) ? request.Bytes : null;
    }

    /// <summary>Reads a complete URL and, in a later frame, hands over the finished request, failed or not.</summary>
    public void LoadResourceWWW(string strPath, Action<FileRequest>? callback) =>
        CoroutineManager.Instance.StartCoroutine(Fetch(strPath, callback));

    /// <summary>Adds a path to the record of loaded assets, once.</summary>
    public void RecordAsset(string? strPath)
    {
        if (!string.IsNullOrEmpty(strPath) && !m_ResourceLoadDaily.Contains(strPath))
        {
            m_ResourceLoadDaily.Add(strPath);
        }
    }

    /// <summary>Does nothing: a player does not save the record of loaded assets.</summary>
    public void SaveLoadAssetsDaily()
    {
    }

    private static Asset? Load(Type type, string path, List<string> taken)
    {
        Asset? asset = LoadFromAssetBundle ? Find(type, path, taken) : null;
        if (asset is null)
        {
            KivLogger.LogError($"资源加载失败，当前路径资源不存在: {path}");
        }

        return asset;
    }

    private static Asset? Find(Type type, string path, List<string> taken) =>
        AssetBundleManager.Instance.LoadAssetBundle(path, taken) switch
        {
            null => BuiltInResources.Load(Path.GetFileNameWithoutExtension(path), type),
            { Bundle: { HoldsScenes: false } bundle } => bundle.Load(path, type),
            _ => null,
        };

    private static IEnumerator Fetch(string url, Action<FileRequest>? callback)
    {
        using var request = new FileRequest(url);
        yield return request;
        callback?.Invoke(request);
    }
}
