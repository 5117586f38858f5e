using System.Security.Cryptography;
using KivApp;
using KivEngine;
using KivLib;

namespace KivDev;

/// <summary>A build made in memory, which has not yet written anything.</summary>
/// <param name="Shipped">The version that goes out with the application.</param>
/// <param name="Served">The version that goes on the content root.</param>
public sealed record PreparedContent(ContentSource Source, ContentVersion Shipped, ContentVersion Served, ECDsa Key)
{
    /// <summary>The served version's manifest, as the content root will hold it.</summary>
    public byte[] ServedManifest => Served.Finish()[^1].Bytes;

    public void Write(BuildFolder output)
    {
        WriteShipped(output.Shipped);
        ServerFolder.Publish(Source.Release, Served, output.Server);
    }

    private void WriteShipped(string root)
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }

        Release release = Source.Release;
        BuiltFile[] files =
        [
            .. Shipped.Finish(),
            BuiltFile.Json(UpdateManager.APPSETTING_FILENAME, new AppSetting { AppVersion = release.AppVersion }),
            BuiltFile.Json(UpdateManager.RESSETTING_FILENAME, new ResSetting { ResVersion = Shipped.Version }),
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
            PublicKey = SigningKey.PublicOf(Key),
            AndroidStorePage = release.AndroidStorePage,
            OtherStorePage = release.OtherStorePage,
        });

        // Whatever has happened to the downloads, the update screen comes up from the built-in copy and mends them.
        var resources = Source.Resources()
            .Prepend(KeyValuePair.Create(settings.Name, settings.Bytes))
            .DistinctBy(resource => resource.Key);
        foreach ((string name, byte[] bytes) in resources)
        {
            AtomicFile.Write(Path.Combine(root, BuiltInResources.Folder, name), bytes);
        }
    }
}
