using System.IO.Compression;
using System.Security.Cryptography;
using KivEngine;
using KivLib;

namespace KivApp.Tests;

/// <summary>
/// An application with content 1.0.0, two sound servers that announce 1.0.1, and a stand-in for the launcher and the
/// popup. The content server has the settings' root at "/settings" and the primary root at "/primary".
/// </summary>
public abstract class UpdateTest : ShellTest
{
    protected const string Configs = "/primary/1.0.1";
    protected const string PackagePath = "/primary/PackageFiles/update.zip";
    protected const string Downloads = "data/Contents";
    protected const string VersionFile = Downloads + "/ResSetting.json";

    // No texts are loaded, and a key without a text stands for itself.
    protected const string UpdateFailed = "Local_Pre_11";

    private bool _isOver;

    protected UpdateTest()
    {
        Ship("GameSettings.txt", new GameSettings
        {
            URL_Resource = Content.Url + "/settings",
            URL_LoginServer = "127.0.0.1",
            URL_LoginServer_Port = Resources.Port,
        });
        Ship("AppSetting.json", new AppSetting { AppVersion = "2.0" });
        Ship("ResSetting.json", new ResSetting { ResVersion = "1.0.0" });
        Ship("UpdaterManifest.json", new UpdaterManifest { Version = "1.0.0", Files = [] });
        Resources.Answer = ResourceServer.Acceptance(Content.Url + "/primary", "1.0.1");
        Content.PutRecord($"{Configs}/AppSetting.json", new AppSetting { AppVersion = "2.0" });
        Content.PutRecord($"{Configs}/ResSetting.json", new ResSetting { ResVersion = "1.0.1" });
        Content.Put($"{Configs}/Redirect_ResSetting.json", "");
        Content.Put($"{Configs}/PackageUpdaterManifest.json", "");
        Content.Put($"{Configs}/UpdaterManifest.json", "");
        Flow.UpdateEvents += OnUpdateEvent;
    }

    protected static UpdateManager Flow => UpdateManager.Instance;

    /// <summary>The one file in the package of <see cref="OfferPackage()"/>; it takes several fragments.</summary>
    protected static byte[] Bundle { get; } = Noise(400_000);

    protected static byte[] Package { get; } =
        Archive.Of(CompressionLevel.Optimal, ("Bundles/", []), ("Bundles/game", Bundle));

    protected ContentServer Content { get; } = new();

    protected ResourceServer Resources { get; } = new();

    /// <summary>The events since the last start.</summary>
    protected List<SeenEvent> Events { get; } = [];

    /// <summary>Whether the stand-in for the popup starts an announced download.</summary>
    protected bool AcceptsUpdates { get; set; } = true;

    /// <summary>The statuses since the last start, with each run of progress reports as one.</summary>
    protected UpdateStatus[] Statuses =>
    [
        .. Events.Select(seen => seen.Status).Where((status, i) =>
            status is not (UpdateStatus.UPDATING or UpdateStatus.UNZIPPING) || status != Events[i - 1].Status),
    ];

    public override void Dispose()
    {
        Flow.UpdateEvents -= OnUpdateEvent;
        Flow.Terminate();
        Content.Dispose();
        Resources.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static string Md5(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

    protected static void Ship(string fileName, object record) =>
        Files.Write($"shipped/Contents/{fileName}", JsonHelper.Serialize(record));

    protected static T ReadRecord<T>(string path) => JsonHelper.Deserialize<T>(File.ReadAllText(Files[path]))!;

    protected static PackageFileEntity Describe(byte[] package, string from = "1.0.0", string to = "1.0.1") => new()
    {
        FromVersion = from,
        ToVersion = to,
        FileName = "update.zip",
        FileSize = package.Length,
        MD5 = Md5(package),
        FileCount = 2,
    };

    protected void OfferPackage() => OfferPackage(Package);

    protected void OfferPackage(byte[] package, Action<PackageFileEntity>? change = null)
    {
        PackageFileEntity entity = Describe(package);
        change?.Invoke(entity);
        Content.Put(PackagePath, package);
        Content.PutRecord($"{Configs}/PackageUpdaterManifest.json", new PackageUpdaterManifest { Files = [entity] });
    }

    /// <summary>Puts a bundle on the server, and gives its entry for a manifest.</summary>
    protected UpdateFileEntity PutBundle(string name, byte[] bytes)
    {
        Content.Put($"/primary/Bundles/hash-{name}", bytes);
        return new UpdateFileEntity
        {
            FileName = name,
            FileHash = $"hash-{name}",
            FileSize = bytes.Length,
            MD5 = Md5(bytes),
        };
    }

    protected void OfferFiles(params UpdateFileEntity[] files) => OfferFiles(threadCount: 2, files);

    protected void OfferFiles(int threadCount, params UpdateFileEntity[] files) => Content.PutRecord(
        $"{Configs}/UpdaterManifest.json",
        new UpdaterManifest { ThreadCount = threadCount, ResManifestType = 2, Version = "1.0.1", Files = [.. files] });

    /// <summary>Starts the application anew, on whatever the last run has left on the disk.</summary>
    protected void Start()
    {
        Flow.Terminate();
        RestartShell();
        Content.ForgetRequests();
        Host.Log.Clear();
        Host.Errors.Clear();
        AssetBundleManager.Instance.Terminate();
        AssetBundleManager.Instance.Initialize();
        Flow.Initialize();

        // Only now, because the popup too is created after the flow has been initialized.
        Events.Clear();
        _isOver = false;
        new SceneObject("Launcher").Add<EveryFrame>().Step = () =>
        {
            Flow.OnUpdate();
            if (_isOver)
            {
                _isOver = false;
                Flow.LoadHotUpdateProject();
            }
        };
    }

    /// <summary>Runs the check to its end, and a few frames on so that anything late would show.</summary>
    protected void RunToEnd(double secondsEach = 0)
    {
        RunUntil(
            () => Flow.HasHandedOver || Saw(UpdateStatus.ERROR_OCCUR) || Saw(UpdateStatus.PROGRAM_VERSION_UNMATCH),
            secondsEach);
        RunFrames(5);
    }

    protected void StartAndRun()
    {
        Start();
        RunToEnd();
    }

    protected bool Saw(UpdateStatus status) => Events.Exists(seen => seen.Status == status);

    protected SeenEvent Only(UpdateStatus status) => Assert.Single(Events, seen => seen.Status == status);

    protected void AssertUpdated(string version = "1.0.1")
    {
        Assert.False(Saw(UpdateStatus.ERROR_OCCUR), string.Join('\n', Host.Errors));
        Assert.Equal((version, version), (ReadRecord<ResSetting>(VersionFile).ResVersion, Flow.CurVersion));
        Assert.True(Flow.HasHandedOver);
    }

    /// <summary>One error, which is the last event; no new version, on the disk or in memory; no hand-over.</summary>
    protected void AssertFailed(int code = 0, string? text = UpdateFailed)
    {
        SeenEvent error = Only(UpdateStatus.ERROR_OCCUR);
        Assert.Same(error, Events[^1]);
        Assert.Equal((text, code), (error.Msg, error.Code));
        Assert.False(File.Exists(Files[VersionFile]));
        Assert.NotEqual("1.0.1", Flow.CurVersion);
        Assert.False(Flow.HasHandedOver);
    }

    private void OnUpdateEvent(UpdatingEventArgs args)
    {
        Events.Add(
            new SeenEvent(args.Status, args.Msg, args.NowSize, args.TotalSize, args.ErrorCode, FrameClock.Frame));
        _isOver |= args.Status is UpdateStatus.NO_UPDATE or UpdateStatus.UPDATE_FINISH;
        if (args.Status == UpdateStatus.HAVE_UPDATE && AcceptsUpdates)
        {
            CoroutineManager.Instance.InvokeEndFrame(Flow.StartUpdating);
        }
    }

    protected sealed record SeenEvent(UpdateStatus Status, string? Msg, ulong Now, ulong Total, int Code, long Frame);

    private sealed class EveryFrame : Component
    {
        public Action? Step { get; set; }

        protected override void OnFrame() => Step?.Invoke();
    }
}
