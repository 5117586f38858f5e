using System.Security.Cryptography;
using KivApp;
using KivDev;

namespace KivBenchmarks;

/// <summary>A build in a temporary folder, with its two servers.</summary>
internal sealed class Site : IAsyncDisposable
{
    private readonly ContentServer _content;
    private readonly ResourceServer _resources;
    private int _folders;

    private Site(BuildFolder build, ContentServer content)
    {
        (Build, _content) = (build, content);
        ContentSource source = ContentSource.Read();
        _resources = new ResourceServer(() =>
        {
            MayAnswer.Wait();
            return ResourceServer.Accept(content.Url, source.Release.ResVersion);
        });
        Release = source.Release;
        using ECDsa key = SigningKey.Create();
        ContentBuilder.Build(source.ServedBy(_resources.Port, content.Url), build, key);
    }

    public BuildFolder Build { get; }

    public Release Release { get; }

    public string Url => _content.Url;

    /// <summary>While this is reset, the resource server keeps a player waiting.</summary>
    public ManualResetEventSlim MayAnswer { get; } = new(initialState: true);

    public static async Task<Site> StartAsync()
    {
        var build = new BuildFolder(Directory.CreateTempSubdirectory("kiv-bench-").FullName);
        return new Site(build, await ContentServer.StartAsync(build.Server));
    }

    /// <summary>Replaces the game on the server with bundles that do not compress.</summary>
    public void PublishNoise(int files, int bytesEach, bool offersPackage)
    {
        var content = new ContentVersion(Release, Release.ResVersion, EResManifestType.FullPackage);
        for (int i = 0; i < files; i++)
        {
            content.AddBundle(
                $"noise{i}", [KeyValuePair.Create($"{i}.bytes", RandomNumberGenerator.GetBytes(bytesEach))]);
        }

        ServerFolder.Publish(Release, content, Build.Server);
        if (!offersPackage)
        {
            File.WriteAllText(
                Path.Combine(Build.Server, Release.ResVersion, UpdateManager.PACKAGE_UDAPTER_MANIFEST_FILENAME), "");
        }
    }

    /// <summary>An empty folder, in place of the one that the last call gave.</summary>
    public string FreshFolder()
    {
        string folder = Path.Combine(Build.Root, "device");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        return Directory.CreateDirectory(folder).FullName;
    }

    /// <summary>An empty folder of its own, kept until <see cref="DeleteFolders"/>.</summary>
    public string NewFolder() =>
        Directory.CreateDirectory(Path.Combine(Build.Root, $"device-{++_folders}")).FullName;

    /// <summary>Deletes every folder that <see cref="NewFolder"/> and <see cref="FreshFolder"/> have given.</summary>
    public void DeleteFolders()
    {
        foreach (string folder in Directory.GetDirectories(Build.Root, "device*"))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _resources.Dispose();
        await _content.DisposeAsync();
        Directory.Delete(Build.Root, recursive: true);
    }
}
