using KivEngine;
using static KivLib.Tests.SampleTables;

namespace KivLib.Tests;

public sealed class AssetBundleManagerTests : BundleTest
{
    public AssetBundleManagerTests()
    {
        WriteBundle(Shipped, "ui");
        WriteBundle(Shipped, "fonts");
        WriteBundle(Shipped, "common", Texts);
        UseTable();
    }

    [Fact]
    public void A_shared_dependency_stays_open_until_the_last_holder_lets_go()
    {
        AssetBundleItem common = Bundles.LoadAssetBundle(Texts)!;
        Bundle bundle = common.Bundle!;
        Assert.Equal("ui", Bundles.LoadAssetBundle(A)?.strBundleName);
        Assert.Equal([1, 2, 1], ReferencesOn("ui", "common", "fonts"));

        Bundles.Unload(A);
        Bundles.Unload("unknown");
        Bundles.UnloadAssetBundle("ui");
        Assert.Equal([0, 1, 0], ReferencesOn("ui", "common", "fonts"));

        Bundles.Unload(Texts);
        Assert.True(bundle.IsClosed);
        Assert.Null(common.Bundle);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Unloading_an_asset_gives_back_what_one_of_its_loads_took_and_no_more()
    {
        File.Delete(Files[$"{Shipped}/Bundles/fonts"]);
        Bundles.LoadAssetBundle(A);
        WriteBundle(Shipped, "fonts");
        Bundles.LoadFromFile("fonts");
        ResourceManager.Instance.Load(typeof(TextAsset), A);
        Assert.Equal([2, 2, 2], ReferencesOn("ui", "common", "fonts"));

        Bundles.Unload(A);
        Bundles.Unload(A);
        Bundles.Unload(A);

        Assert.Equal([0, 0, 1], ReferencesOn("ui", "common", "fonts"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_from_before_the_table_was_read_again_gives_back_nothing(bool terminates)
    {
        Bundles.LoadAssetBundle(Texts);
        if (terminates)
        {
            Bundles.Terminate();
            Bundles.Initialize();
        }
        else
        {
            Bundles.ReInitialize();
        }

        Bundles.LoadAssetBundle(A);
        Bundles.Unload(Texts);

        Assert.Equal([1, 1, 1], ReferencesOn("ui", "common", "fonts"));
    }

    [Fact]
    public void Without_its_own_bundle_an_asset_takes_no_reference()
    {
        Assert.Null(Bundles.LoadAssetBundle(Icon));
        Assert.Null(Bundles.LoadAssetBundle("unknown"));

        Assert.Equal([0], ReferencesOn("common"));
        Assert.Contains("[ERROR]:依赖的Bundle不存在: uix", Host.Errors);
        Assert.Equal(["[DEFAULT]:资源不在Bundle中:unknown"], Host.Log);
    }

    [Theory]
    [InlineData(false, Downloaded)]
    [InlineData(true, Shipped)]
    public void A_downloaded_bundle_goes_before_the_shipped_one_unless_it_is_damaged(bool isDamaged, string used)
    {
        WriteBundle(Downloaded, "common", Texts);
        if (isDamaged)
        {
            Files.Write($"{Downloaded}/Bundles/common", "junk");
        }

        Assert.Equal(used, Bundles.LoadAssetBundle(Texts)?.Bundle?.Load<TextAsset>(Texts)?.Text);
    }

    [Theory]
    [InlineData("sub/uix", true)]
    [InlineData("../uix", false)]
    public void A_bundle_name_that_leaves_the_folders_is_a_missing_bundle(string name, bool opens)
    {
        WriteBundle(Downloaded, name);
        WriteBundle(Shipped, name);
        UseTable(FiveEntries.WithString("uix", name));

        Assert.Equal(opens, Bundles.LoadAssetBundle(Icon) is not null);
        Assert.Equal(opens ? [] : [$"[ERROR]:依赖的Bundle不存在: {name}"], Host.Errors.ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reinitialising_keeps_the_loaded_assets_and_terminating_destroys_them(bool terminates)
    {
        Bundle bundle = Bundles.LoadAssetBundle(Texts)!.Bundle!;
        TextAsset asset = bundle.Load<TextAsset>(Texts)!;

        (terminates ? Bundles.Terminate : (Action)Bundles.ReInitialize)();

        Assert.True(bundle.IsClosed);
        Assert.Equal(terminates, asset.IsDestroyed);
        Assert.Equal(terminates, !Bundles.IsInitialize);
        Assert.Equal(terminates, Bundle.DecryptionKey is null);
        Assert.Equal(terminates ? null : 1, Bundles.LoadAssetBundle(Texts)?.ReferenceCount);
    }
}
