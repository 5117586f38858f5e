/*
 * Gives tests the sample's real content as a player would have it after an update. The constructor
 * builds and unpacks the package, connects the loaders and then starts the services; Dispose
 * resets what they share. Derived tests open a template with Open, run frames and use the
 * assertions here to check texts and the cost of still frames. Expect and Rely turn missing
 * content into a failure that points to the guide, so a changed sample is not mistaken for broken
 * code.
 */
using KivApp;
using KivDev;
using KivLib;
using KivTesting;

namespace KivPlayer.Tests;

/// <summary>The real content, built and installed as an update would leave it, with its services.</summary>
public abstract class ContentTest : UITest
{
    protected ContentTest()
    {
        var build = new BuildFolder(Files.Root);
        using (var key = SigningKey.Create())
        {
            ContentBuilder.Build(ContentSource.Read(), build, key);
        }

        // The build must leave exactly one package: Single throws for none and for several.
        System.IO.Compression.ZipFile.ExtractToDirectory(
            Directory.GetFiles(Files["server/PackageFiles"]).Single(), ResourceManager.DownloadPath);
        AddBuiltIn("greeting.scene", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "greeting.scene")));

        // Templates find types only in assemblies that are loaded.
        GC.KeepAlive(new[] { typeof(SampleGame.GameEntry), typeof(KivSceneTools.Run2Show), typeof(SDK.SDKListener) });
        LocalizationHelper.OnConfigResourceLoadHandler = ResourceManager.Instance.LoadConfig;
        // Both callbacks are set before any service is initialized, so that loading during
        // initialization can already find its files and keys.
        AssetBundleManager.Instance.OnDecrypthCallback = ABRandomMaker.KeyForVersion;
        AssetBundleManager.Instance.Initialize();
        KivLogger.Instance.Init();
        CoroutineManager.Instance.Initialize();
        LocalizationHelper.Instance.Initialize();
    }

    public override void Dispose()
    {
        // The update record is shared by all tests, so it is set back to the first status, with no
        // sizes or message, before the fixture is torn down.
        Raise(UpdateStatus.GET_CUR_VERSION);
        CoroutineManager.Instance.Terminate();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static SceneObject Open(string template)
    {
        string path = $"Assets/Contents/Prefab/{template}.prefab";
        return Expect(ResourceManager.Instance.Load<Template>(path), $"the template {path}").Instantiate();
    }

    /// <summary>What the test expects of the content; where that is not there, a failure that says so.</summary>
    protected static T Expect<T>(T? found, string what)
        where T : class
    {
        // Rely throws when the value is null, so the return below never passes a null on.
        Rely(found is not null, what);
        return found!;
    }

    /// <summary>What the test expects the content to do; where it does not, a failure that says so.</summary>
    protected static void Rely(bool isThere, string what)
    {
        if (!isThere)
        {
            Assert.Fail($"This test relies on {what}, and the content has none. If the sample has changed, see "
                + "\"Tests that rely on the sample\" in docs/your-game.md.");
        }
    }

    /// <summary>Raises an update event as the updaters do, through the one record.</summary>
    protected static void Raise(UpdateStatus status, ulong now = 0, ulong total = 0, string? msg = null, int code = 0)
    {
        // There is one argument object for all events. Every field is written each time, so
        // nothing of an earlier event remains where a caller leaves out a value.
        UpdatingEventArgs args = UpdateManager.Instance.EventArgs;
        (args.Status, args.NowSize, args.TotalSize, args.Msg) = (status, now, total, msg);
        UpdateManager.Instance.InvokeEvent(code);
    }

    /// <summary>
    /// Turns a position in pixels from the screen's corner into the units from the centre that
    /// Click takes. On a screen 1000 wide at a scale of 2, an X of 700 becomes (700-500)/2 = 100.
    /// </summary>
    protected static Vector2 CenterOf(SceneObject? target, Vector2 offset = default) =>
        offset + ((target!.Transform.Position.AsVector2() - (Screen.Size / 2)) / Screen.UIScale);

    /// <summary>
    /// A missing object and an object without a label fail with different messages.
    /// </summary>
    protected static string TextOf(SceneObject root, string path) =>
        Expect(Expect(root.Find(path), $"the object {root.Name}/{path}").Get<Label>(), $"a label on {path}").Text;

    protected Picture Draw()
    {
        RunFrame();
        return new Picture(Host.Frame);
    }

    /// <summary>Every label shown has real text that stays inside its rectangle, and that inside the screen.</summary>
    protected void AssertTextsFit(SceneObject screen)
    {
        RunFrames(2);
        Assert.All(screen.FindAll<Label>().Where(label => label.Text.Length > 0), label =>
        {
            Rect room = label.Rect.LocalRect;
            Rect drawn = BoundsOf(label);
            // Text that begins with Local_Pre, or has a word, a dot and a capital, is taken for a
            // key that was shown without being looked up.
            Assert.DoesNotMatch(@"^Local_Pre|^\w+\.[A-Z]", label.Text);
            // Each drawn character needs at least one quad; effects may add more. Hyperlink texts
            // are exempt from this and from the screen's edge.
            Assert.True(
                label is HyperlinkText || label.Vertices.Length >= 4 * RichText.DrawnCharacters(label.Text).Length);
            // Intersecting leaves the drawn bounds unchanged only if they lie wholly inside the
            // room, which is widened by 2 units on each side.
            Assert.Equal(drawn, drawn.Intersect(new Rect(room.Min - new Vector2(2), room.Max + new Vector2(2))));

            // The farthest point from the screen's centre on each axis: a label centred at -300
            // and 100 wide reaches 350, to be compared with half the screen in the same units.
            Vector2 reach = Vector2.Abs(CenterOf(label.Owner, drawn.Center)) + (drawn.Size / 2);
            Vector2 edge = Screen.Size / Screen.UIScale / 2;
            Assert.True(label is HyperlinkText || (reach.X <= edge.X && reach.Y <= edge.Y), label.Text);
        });
        Assert.DoesNotContain(Host.Log, line => line.StartsWith("no such key", StringComparison.Ordinal));
        Assert.Empty(Host.Errors);
    }

    protected void AssertStillFramesCostNothing(SceneObject screen)
    {
        // Let the screen settle first, so that its first meshes and allocations are not counted.
        RunFrames(3, 0.02);
        Graphic[] graphics = screen.FindAll<Graphic>();
        int builds = graphics.Sum(graphic => graphic.BuildCount);
        // Read after the sum of builds, and compared before the next sum, because those queries
        // allocate on this same thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread();

        for (int frame = 0; frame < 20; frame++)
        {
            Engine.RunFrame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.Equal(builds, graphics.Sum(graphic => graphic.BuildCount));
    }
}
