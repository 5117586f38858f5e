using System.Security.Cryptography;
using KivApp;
using KivEngine;
using KivLib;

namespace KivDev;

/// <summary>Turns the content into what ships with the application and what lies on the server.</summary>
public static class ContentBuilder
{
    private const string ShellBundle = "shell";
    private const string CodeFolder = ContentSource.AssetRoot + "Code/";

    public static void Build(ContentSource source, BuildFolder output)
    {
        Release release = source.Release;
        using ECDsa key = SigningKey.LoadOrCreate(output.Keys);

        var shipped = new ContentVersion(release, release.ShippedResVersion, EResManifestType.FirstPackage);
        shipped.AddBundle(ShellBundle, source.Shell);

        // The code has a bundle of its own, so that a fix does not cost the players the art.
        var served = new ContentVersion(release, release.ResVersion, EResManifestType.FullPackage);
        ILookup<bool, KeyValuePair<string, byte[]>> game =
            source.Game.ToLookup(asset => asset.Key.StartsWith(CodeFolder));
        served.AddBundle(ShellBundle, source.Shell);
        served.AddBundle("game", game[false], ShellBundle);
        served.AddBundle("code", game[true].Concat(Sign(source, key)));

        WriteShipped(source, shipped, key, output.Shipped);
        ServerFolder.Publish(release, served, output.Server);
    }

    /// <summary>A signature for each module that the hot-code settings list.</summary>
    private static IEnumerable<KeyValuePair<string, byte[]>> Sign(ContentSource source, ECDsa key)
    {
        HotCodeSettings? settings =
            JsonHelper.Deserialize<HotCodeSettings>(Utf8Text.Decode(Require(HotCodeSettings.AssetPath)));
        return (settings?.DynamicAssemblyFiles ?? []).Select(module =>
            KeyValuePair.Create(module + ModuleSignature.Suffix, ModuleSignature.Sign(Require(module), key)));

        byte[] Require(string path) =>
            source.Game.GetValueOrDefault(path) ?? throw new FileNotFoundException($"The game's content lacks {path}.");
    }

    private static void WriteShipped(ContentSource source, ContentVersion content, ECDsa key, string root)
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }

        Release release = source.Release;
        BuiltFile[] files =
        [
            .. content.Finish(),
            BuiltFile.Json(UpdateManager.APPSETTING_FILENAME, new AppSetting { AppVersion = release.AppVersion }),
            BuiltFile.Json(UpdateManager.RESSETTING_FILENAME, new ResSetting { ResVersion = content.Version }),
            BuiltFile.Json(UpdateManager.GAMESETTINGS_FILENAME, new GameSettings
            {
                URL_Resource = release.ContentRoot,
                URL_LoginServer = release.ResourceServerHost,
                URL_LoginServer_Port = release.ResourceServerPort,
                URL_ReviewServer = release.ResourceServerHost,
                URL_ReviewServer_Port = release.ResourceServerPort,
            }),
        ];
        foreach (BuiltFile file in files)
        {
            AtomicFile.Write(Path.Combine(root, ResourceManager.ResourceDirctory, file.DevicePath), file.Bytes);
        }

        var settings = BuiltFile.Json($"{BuildSettings.ResourceName}.json", new BuildSettings
        {
            PublicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()),
            AndroidStorePage = release.AndroidStorePage,
            OtherStorePage = release.OtherStorePage,
        });

        // The shell's assets are built in as well, by file name, where the resource manager looks when there is no
        // usable table or bundle. Whatever has happened to the downloads, the update screen comes up and mends them.
        var resources = source.BuiltIn
            .Concat(source.Shell.Select(asset => KeyValuePair.Create(Path.GetFileName(asset.Key), asset.Value)))
            .Prepend(KeyValuePair.Create(settings.Name, settings.Bytes))
            .DistinctBy(resource => resource.Key);
        foreach ((string name, byte[] bytes) in resources)
        {
            AtomicFile.Write(Path.Combine(root, BuiltInResources.Folder, name), bytes);
        }
    }
}
