/*
 * Tests how ResourceManager finds an asset through the bundle table, a bundle file or the built-in
 * resources, and which bundle references it keeps. The constructor prepares the built-in story,
 * the "common" bundle and the table, and each test then adds the "ui" and "fonts" files it wants
 * to exist. A bundled asset holds its folder's name as text, so the loaded text tells which source
 * answered.
 */
using KivEngine;
using static KivLib.Tests.SampleTables;

namespace KivLib.Tests;

public sealed class ResourceManagerTests : BundleTest
{
    // Takes the place of a picture in the bundle "ui", which needs "common" and "fonts".
    private const string Story = "Assets/Contents/UI/story.txt";

    private readonly ResourceManager _resources = ResourceManager.Instance;

    public ResourceManagerTests()
    {
        AddBuiltIn("story.txt", "built in");
        WriteBundle(Shipped, "common", Texts);
        UseTable(FiveEntries.WithString(B, Story));
    }

    // The only test that initialises the manager, which a process can do once.
    [Fact]
    public void The_first_initialisation_reads_the_table_and_a_second_only_logs()
    {
        // The constructor has already read the table. Terminating first means that a true
        // IsInitialize below comes from this call.
        Bundles.Terminate();
        _resources.Initialize();
        Assert.True(_resources.IsInitialize);

        Bundles.Terminate();
        _resources.Initialize();
        // The second call left the terminated bundles as they were. With bundles switched off, as
        // below, the manager counts as initialised without a table.
        Assert.False(_resources.IsInitialize);
        Assert.Equal(["[DEFAULT]:ResourceManager.Initialize 重复初始化"], Host.Log);

        ResourceManager.LoadFromAssetBundle = false;
        Assert.True(_resources.IsInitialize);
    }

    [Fact]
    public void Only_the_untyped_load_keeps_bundles_open()
    {
        WriteBundle(Shipped, "ui", Story);
        // An empty bundle is enough: "ui" depends on "fonts", so the file has to be there, but
        // nothing is loaded from it.
        WriteBundle(Shipped, "fonts");

        TextAsset story = _resources.LoadConfig(Story)!;
        Assert.Equal((Shipped, false), (story.Text, story.IsDestroyed));
        // The typed load has given back its references to the bundle and both dependencies, yet
        // the asset stays usable.
        Assert.Equal([0, 0, 0], ReferencesOn("ui", "common", "fonts"));

        Assert.NotNull(_resources.Load(typeof(TextAsset), Story));
        Assert.NotNull(_resources.LoadConfig(Story));
        // The one reference each comes from the untyped load. The typed load after it takes and
        // returns its own.
        Assert.Equal([1, 1, 1], ReferencesOn("ui", "common", "fonts"));
    }

    [Theory]
    [InlineData(true, Shipped)]
    [InlineData(false, "built in")]
    public void A_typed_load_that_misses_a_bundle_leaves_the_references_of_others_alone(bool hasOwn, string text)
    {
        // With "ui" present only the dependency "fonts" is missing, and the asset still loads.
        // Without "ui" the built-in story answers.
        WriteBundle(Shipped, hasOwn ? "ui" : "fonts", Story);
        AssetBundleItem held = Bundles.LoadFromFile("common")!;

        Assert.Equal(text, _resources.LoadConfig(Story)?.Text);
        // One reference is held by the test itself. A load that returned more than it took would
        // bring this below one.
        Assert.Equal(1, held.ReferenceCount);
    }

    [Fact]
    public void A_path_outside_the_table_is_the_built_in_resource_with_its_file_name() =>
        Assert.Equal("built in", _resources.LoadConfig("Assets/Elsewhere/story.json")?.Text);

    [Theory]
    [InlineData("the bundle lacks it")]
    [InlineData("the bundle holds scenes")]
    [InlineData("it has another type")]
    [InlineData("bundles are off")]
    public void These_failures_are_logged_and_do_not_fall_back_to_the_built_in_resource(string reason)
    {
        WriteBundle(Shipped, "fonts");
        // An empty array gives a bundle without the asset. In the second case the asset is listed,
        // but the scene beside it makes the load fail.
        WriteBundle(Shipped, "ui", reason switch
        {
            "the bundle lacks it" => [],
            "the bundle holds scenes" => [Story, "Assets/town.scene"],
            _ => [Story],
        });
        ResourceManager.LoadFromAssetBundle = reason != "bundles are off";

        Assert.Null(reason == "it has another type" ? _resources.Load<Sprite>(Story) : _resources.LoadConfig(Story));
        Assert.Equal([$"[ERROR]:资源加载失败，当前路径资源不存在: {Story}"], Host.Errors);
        Assert.Equal([0, 0], ReferencesOn("ui", "common"));
    }

    [Fact]
    public void Blocking_reads_see_only_shipped_files_and_fail_silently()
    {
        // The leading byte order mark is dropped from the text but kept in the bytes. Comparing
        // characters makes a leftover mark count as a difference.
        byte[] marked = [.. "\uFEFF设置"u8];
        Files.Write($"{Shipped}/GameSettings.txt", marked);
        Files.Write($"{Downloaded}/ResSetting.json", "{}");

        Assert.Equal("设置".ToCharArray(), _resources.LoadTextWWWSync("GameSettings.txt")!.ToCharArray());
        Assert.Equal(marked, _resources.LoadBytesWWWSync("GameSettings.txt"));
        Assert.Null(_resources.LoadTextWWWSync("ResSetting.json"));
        Assert.Empty(Host.Errors);
    }

    [Theory]
    [InlineData("there.json", "{}", false)]
    [InlineData("missing.json", "", true)]
    public void A_fetch_hands_over_the_finished_request_once_whatever_its_outcome(string name, string text, bool fails)
    {
        Files.Write($"{Shipped}/there.json", "{}");
        List<(string, bool)> results = [];

        _resources.LoadResourceWWW(
            $"{ResourceManager.AppContentWWWPath}/{name}", done => results.Add((done.Text, done.Error is not null)));
        // The callback doesn't run within the call itself. The extra frame after the first result
        // would reveal a second call.
        Assert.Empty(results);
        RunUntil(() => results.Count > 0);
        RunFrame();

        Assert.Equal([(text, fails)], results);
    }
}
