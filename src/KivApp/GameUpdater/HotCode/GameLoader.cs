using System.Runtime.Loader;
using KivEngine;
using KivLib;

namespace KivApp;

/// <summary>Loads the game: the listed code modules, each only if signed, and then the entry object.</summary>
internal sealed class GameLoader
{
    private const string EntryTemplatePath = EntryObject.TemplatePath;
    private const string EntryName = EntryObject.Name;

    private bool _isSound = AssetBundleManager.Instance.IsInitialize
        || !DownloadFolder.HasRecord(AssetBundleManager.ASSET_BUNDLE_CONFIG_FILE_NAME);

    private GameLoader()
    {
    }

    /// <summary>
    /// False when a module was refused, or when content that should be there is damaged; the rest is loaded all the
    /// same. What the content simply does not have is no failure.
    /// </summary>
    public static bool Load()
    {
        var loader = new GameLoader();
        loader.LoadModules();
        loader.LoadAsset<Template>(EntryTemplatePath)?.Instantiate().Name = EntryName;
        return loader._isSound;
    }

    private T? LoadAsset<T>(string path)
        where T : Asset
    {
        T? asset = ResourceManager.Instance.Load<T>(path);
        _isSound &= asset is not null || AssetBundleManager.Instance.GetRequireAssetbundles(path).Count == 0;
        return asset;
    }

    private void LoadModules()
    {
        string? text = LoadAsset<TextAsset>(HotCodeSettings.AssetPath)?.Text;
        if (string.IsNullOrEmpty(text))
        {
            KivLogger.LogError("The hot-code settings were not obtained.");
        }

        if (JsonRecord.Parse<HotCodeSettings>(text) is not { Enable: true } settings)
        {
            return;
        }

        KivLogger.Log("ass enable");
        string publicKey = BuildSettings.Load().PublicKey;
        foreach (string path in settings.DynamicAssemblyFiles ?? [])
        {
            if (!string.IsNullOrEmpty(path) && LoadAsset<TextAsset>(path) is { } module)
            {
                _isSound &= LoadModule(path, module.Bytes, publicKey);
            }
        }
    }

    private static bool LoadModule(string path, byte[] module, string publicKey)
    {
        byte[]? signature = ResourceManager.Instance.LoadConfig(path + ModuleSignature.Suffix)?.Bytes;
        if (!ModuleSignature.Verify(module, signature, publicKey))
        {
            KivLogger.LogError($"The code module {path} has no valid signature and is not loaded.");
            return false;
        }

        try
        {
            // The default context is where the modules find each other and where templates look for types.
            AssemblyLoadContext.Default.LoadFromStream(new MemoryStream(module));
            return true;
        }
        catch (Exception failure) when (failure is BadImageFormatException or IOException or ArgumentException)
        {
            KivLogger.LogError($"The code module {path} cannot be loaded: {failure.Message}");
            return false;
        }
    }
}
