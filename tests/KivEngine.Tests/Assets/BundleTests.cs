/*
 * Builds bundles in memory with `BundleFile.Build`, writes them out through `Files`, opens them
 * with `Bundle.Open` and checks both what loads and how many lines reach `Host.Errors`.
 * `Bundle.DecryptionKey` is static state that `Open` reads, so a test sets it first; the private
 * `Open` seals without a key and so needs it to be null.
 */
using System.Text;

namespace KivEngine.Tests;

public sealed class BundleTests : EngineTest
{
    private const string Key = "93e41c6e20911b9b";
    private const string Secret = "a text that a casual look must not find";

    [Theory]
    [InlineData(Key, Key, true)]
    [InlineData(null, null, true)]
    [InlineData(Key, "0123456789abcdef", false)]
    [InlineData(Key, null, false)]
    [InlineData(null, Key, false)]
    public void A_bundle_opens_only_under_the_key_that_sealed_it(string? sealedWith, string? openedWith, bool opens)
    {
        byte[] bytes = Build(sealedWith, ("a.txt", Secret));
        Bundle.DecryptionKey = openedWith;

        Bundle? bundle = Bundle.Open(Files.Write("bundle", bytes));

        Assert.Equal(opens ? Secret : null, bundle?.Load<TextAsset>("a.txt")?.Text);
        Assert.Equal(opens ? 0 : 1, Host.Errors.Count);
        // Latin-1 turns each byte into one character, so the search finds the text if its bytes
        // stand unsealed in the file.
        Assert.Equal(sealedWith is null, Encoding.Latin1.GetString(bytes).Contains(Secret));
        // Sealing must be repeatable: the same key and assets give the same bytes.
        Assert.Equal(bytes, Build(sealedWith, ("a.txt", Secret)));
    }

    [Theory]
    [InlineData(Key)]
    [InlineData(null)]
    public void No_damaged_or_cut_bundle_throws_or_gives_a_wrong_asset(string? key)
    {
        byte[] sound = Build(key, ("a.txt", Secret));
        Bundle.DecryptionKey = key;
        for (int at = 0; at < sound.Length; at++)
        {
            byte[] flipped = [.. sound];
            flipped[at] ^= 0x80;
            // The cut copy runs from the empty file, at 0, to one byte short of the whole.
            foreach (byte[] damaged in new[] { flipped, sound[..at] })
            {
                Host.Errors.Clear();
                Bundle? bundle = Bundle.Open(Files.Write("bundle", damaged));
                // Damage may show when the bundle opens or not until the asset loads; either way
                // the asset is null and one error is told.
                Assert.Null(bundle?.Load<TextAsset>("a.txt"));
                Assert.Single(Host.Errors);
                bundle?.Close(destroyAssets: false);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_template_takes_its_assets_from_the_bundles_that_are_open_when_it_loads(bool destroyAssets)
    {
        Bundle art = Open("art", ("art/light.asset", """{"type": "SpotlightMaterial"}"""));
        Bundle ui = Open(
            "ui",
            ("ui/mask.prefab", """{"components": [{"type": "Image", "Material": {"asset": "art/light.asset"}}]}"""));
        // Asking for the wrong type gives null and must not spoil the load as a `Template` that
        // follows.
        Assert.Null(ui.Load<TextAsset>("ui/mask.prefab"));
        Template template = ui.Load<Template>("ui/mask.prefab")!;

        // The template already holds the material, so closing `art` leaves it usable unless the
        // close destroys it.
        art.Close(destroyAssets);
        ui.Close(destroyAssets: false);

        Assert.Equal(destroyAssets, template.Instantiate().Get<Image>()!.Material!.IsDestroyed);
        Assert.Null(ui.Load<Template>("ui/mask.prefab"));
    }

    [Fact]
    public void A_scene_in_an_open_bundle_loads_by_its_name()
    {
        Bundle bundle = Open("scenes", ("Assets/town.scene", """{"children": [{"name": "well"}]}"""));

        // The scene goes by its file name without folder or extension.
        Assert.True(bundle.HoldsScenes && Scene.Load("town"));
        Assert.NotNull(Scene.Find("well"));
    }

    private static byte[] Build(string? key, params (string Path, string Text)[] assets) =>
        BundleFile.Build(assets.Select(asset => (asset.Path, Encoding.UTF8.GetBytes(asset.Text))), key);

    private static Bundle Open(string name, params (string, string)[] assets) =>
        Bundle.Open(Files.Write(name, Build(null, assets)))!;
}
