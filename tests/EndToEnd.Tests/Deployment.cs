using System.Security.Cryptography;
using KivApp;
using KivLib;

namespace EndToEnd.Tests;

/// <summary>A build of the real content, its two servers, and one device with a fresh install.</summary>
public sealed class Deployment : IAsyncDisposable
{
    private readonly ContentServer _content;
    private readonly ResourceServer _resources;
    private readonly ECDsa _key = SigningKey.Create();

    private Deployment(TempFolder files, ContentServer content)
    {
        (Files, _content, PrimaryRoot) = (files, content, content.Url);
        _resources = new ResourceServer(() => Reply ?? ResourceServer.Accept(PrimaryRoot, ServedVersion));
        Source = ContentSource.Read().ServedBy(_resources.Port, content.Url);
        Publish(Source);
    }

    /// <summary>Holds "shipped", "server", "keys" and the device's "data".</summary>
    public TempFolder Files { get; }

    public ContentSource Source { get; }

    /// <summary>The content root that the resource server names. The settings always name the real server.</summary>
    public string PrimaryRoot { get; set; }

    /// <summary>Replaces the resource server's answer.</summary>
    public ResReqResourseMsg? Reply { get; set; }

    /// <summary>The resource version that the device has recorded, if any.</summary>
    public string? RecordedVersion => File.Exists(Files["data/Contents/ResSetting.json"])
        ? Read<ResSetting>("data/Contents/ResSetting.json").ResVersion
        : null;

    private string ServedVersion => Read<ResSetting>("server/ResSetting.json").ResVersion!;

    public static async Task<Deployment> StartAsync()
    {
        var files = new TempFolder();
        return new Deployment(files, await ContentServer.StartAsync(files["server"]));
    }

    public void Publish(ContentSource source) => ContentBuilder.Build(source, new BuildFolder(Files.Root), _key);

    public T Read<T>(string path) => JsonHelper.Deserialize<T>(File.ReadAllText(Files[path]))!;

    public void Write(string path, object record) => Files.Write(path, JsonHelper.Serialize(record));

    /// <summary>Leaves the single files as the only route.</summary>
    public void WithdrawPackage() =>
        Write($"server/{ServedVersion}/PackageUpdaterManifest.json", new PackageUpdaterManifest());

    public ChildProcess Start(string options, string? display = null) =>
        new(PlayerLaunch.For(Files["shipped"], Files["data"], ChildProcess.Words(options)), display);

    /// <summary>A headless start that must reach the game, with that version on record.</summary>
    public ChildProcess PlayToGame(string version = "1.0.1", string options = "")
    {
        ChildProcess player = Sample.Started(Start($"--headless {options}").EndsWith(0));
        Assert.Single(player.Output, Sample.StartedLine);
        Assert.Equal(version, RecordedVersion);
        return player;
    }

    /// <summary>A headless start that must fail, with no game and no new version.</summary>
    public ChildProcess PlayToFailure(int exitCode = 3)
    {
        ChildProcess player = Start("--headless").EndsWith(exitCode);
        Assert.DoesNotContain(Sample.StartedLine, player.Output);
        Assert.DoesNotContain(player.Errors, line => line.StartsWith("Unhandled exception", StringComparison.Ordinal));
        Assert.Null(RecordedVersion);
        return player;
    }

    public async ValueTask DisposeAsync()
    {
        _resources.Dispose();
        _key.Dispose();
        await _content.DisposeAsync();
        Files.Dispose();
    }
}
