using System.Runtime.Loader;
using KivLib;

namespace KivApp;

/// <summary>Loads the modules that <see cref="HotCodeSettings"/> lists, each only with a valid signature.</summary>
internal static class HotCodeLoader
{
    /// <summary>False when a module was there and was refused. The modules after it are loaded all the same.</summary>
    public static bool LoadModules()
    {
        string? text = ResourceManager.Instance.LoadConfig(HotCodeSettings.AssetPath)?.Text;
        if (string.IsNullOrEmpty(text))
        {
            KivLogger.LogError("The hot-code settings were not obtained.");
        }

        if (JsonRecord.Parse<HotCodeSettings>(text) is not { Enable: true } settings)
        {
            return true;
        }

        KivLogger.Log("ass enable");
        string publicKey = BuildSettings.Load().PublicKey;
        bool areAllSound = true;
        foreach (string path in settings.DynamicAssemblyFiles ?? [])
        {
            if (!string.IsNullOrEmpty(path) && ResourceManager.Instance.LoadConfig(path) is { } module)
            {
                areAllSound &= LoadModule(path, module.Bytes, publicKey);
            }
        }

        return areAllSound;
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
