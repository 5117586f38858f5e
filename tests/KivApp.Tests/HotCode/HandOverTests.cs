using System.IO.Compression;
using System.Reflection;
using System.Reflection.Emit;
using System.Security.Cryptography;
using KivEngine;
using KivLib;

namespace KivApp.Tests;

/// <summary>The code and the entry template are built-in resources here, which needs no bundle table.</summary>
public sealed class HandOverTests : UpdateTest
{
    private readonly ECDsa _key = ECDsa.Create(ModuleSignature.Curve);

    // A module cannot be unloaded, so each test has names of its own.
    private readonly string _prefix = $"Module{Guid.NewGuid():N}";

    public HandOverTests()
    {
        AddBuiltIn("BuildSettings.json", JsonHelper.Serialize(new BuildSettings { PublicKey = PublicKeyOf(_key) }));
        AddBuiltIn("Entry.prefab", $$"""{"name": "Unnamed", "components": [{"type": "{{_prefix}}B.Game"}]}""");
    }

    private string[] LoadedModules =>
    [
        .. AppDomain.CurrentDomain.GetAssemblies().Select(assembly => assembly.GetName().Name!)
            .Where(name => name.StartsWith(_prefix, StringComparison.Ordinal)).Select(name => name[_prefix.Length..]),
    ];

    private static SceneObject Entry => Assert.Single(Scene.Roots, root => root.Name == "Entry");

    public override void Dispose()
    {
        AssetBundleManager.Instance.OnDecrypthCallback = null;
        _key.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_listed_modules_load_in_order_and_the_entry_object_is_made_of_them_once()
    {
        ListModules("C", "missing", "B");
        Array.ForEach(["A", "B", "C"], name => AddModule(name, BuildModule(name)));
        StartAndRun();
        Flow.LoadHotUpdateProject();

        AssertUpdated();
        Assert.Equal(["C", "B"], LoadedModules);
        Assert.Equal($"{_prefix}B.Game", Assert.Single(Entry.Components).GetType().FullName);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("{", false)]
    [InlineData("""{"Enable": false, "DynamicAssemblyFiles": ["Assets/B.dll.bytes"]}""", false)]
    [InlineData("""{"Enable": true, "DynamicAssemblyFiles": null}""", false)]
    [InlineData("""{"Enable": true, "DynamicAssemblyFiles": [null]}""", false)]
    public void Without_usable_settings_there_is_an_entry_object_and_no_code(string? settings, bool isLogged)
    {
        AddModule("B", BuildModule("B"));
        if (settings is not null)
        {
            AddBuiltIn("HotCodeSettings.json", settings);
        }

        StartAndRun();

        AssertUpdated();
        Assert.Empty(LoadedModules);
        Assert.Empty(Entry.Components);
        Assert.Equal(isLogged, Host.Errors.Contains("[ERROR]:The hot-code settings were not obtained."));
    }

    [Theory]
    [InlineData("altered")]
    [InlineData("unsigned")]
    [InlineData("foreign key")]
    [InlineData("no code")]
    public void A_refused_module_ends_in_one_error_and_the_next_start_fetches_the_content_again(string fault)
    {
        using var foreignKey = ECDsa.Create(ModuleSignature.Curve);
        byte[] module = fault == "no code" ? Noise(100) : BuildModule("A");
        ListModules("A", "A", "B");
        AddModule("B", BuildModule("B"));
        AddBuiltIn("A.dll.bytes", fault == "altered" ? [.. module, 0] : module);
        if (fault != "unsigned")
        {
            AddBuiltIn("A.dll.bytes.sig", ModuleSignature.Sign(module, fault == "foreign key" ? foreignKey : _key));
        }

        OfferFiles(PutBundle("code", Bundle));
        StartAndRun();

        Assert.Equal(["B"], LoadedModules);
        Assert.Single(Entry.Components);
        Assert.Same(Only(UpdateStatus.ERROR_OCCUR), Events[^1]);
        Assert.Equal((UpdateFailed, "1.0.0", true), (Events[^1].Msg, Flow.CurVersion, Flow.HasHandedOver));

        ListModules();
        StartAndRun();
        AssertUpdated();
        Assert.Single(Content.RequestsFor("hash-code"));
    }

    [Fact]
    public void A_failed_hand_over_leaves_no_download_to_hide_what_was_shipped()
    {
        ListModules("A");
        AddModule("A", Noise(100));
        OfferPackage(Archive.Of(
            CompressionLevel.Optimal,
            ("Bundles/deep/code", Bundle),
            ("AssetBundleConfig.bytes", EmptyTable(version: 2)),
            ("UpdaterManifest.json", "{}"u8.ToArray())));
        StartAndRun();

        Only(UpdateStatus.ERROR_OCCUR);
        Assert.Empty(FilesIn(Downloads));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{")]
    [InlineData("""{"PublicKey": "not base 64"}""")]
    [InlineData("""{"PublicKey": "AAAA"}""")]
    public void Without_the_applications_key_no_module_loads(string? buildSettings)
    {
        File.Delete(Files["shipped/Resources/BuildSettings.json"]);
        if (buildSettings is not null)
        {
            AddBuiltIn("BuildSettings.json", buildSettings);
        }

        ListModules("B");
        AddModule("B", BuildModule("B"));
        StartAndRun();

        Assert.Empty(LoadedModules);
        Only(UpdateStatus.ERROR_OCCUR);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void After_an_update_the_new_bundle_table_is_read_before_any_code(bool hasShippedTable, bool isPackage)
    {
        ListModules("B");
        AddModule("B", BuildModule("B"));
        if (hasShippedTable)
        {
            Files.Write("shipped/Contents/AssetBundleConfig.bytes", EmptyTable(version: 1));
        }

        Content.Put($"{Configs}/AssetBundleConfig.bytes", EmptyTable(version: 2));
        OfferFiles(new UpdateFileEntity { FileType = 1, FileName = "AssetBundleConfig.bytes" });
        if (isPackage)
        {
            OfferPackage(Archive.Of(CompressionLevel.Optimal, ("AssetBundleConfig.bytes", EmptyTable(version: 2))));
        }

        Start();
        List<(int TableVersion, int Modules)> reads = [];
        AssetBundleManager.Instance.OnDecrypthCallback = version =>
        {
            reads.Add((version, LoadedModules.Length));
            return null;
        };
        RunToEnd();

        Assert.Equal([(2, 0)], reads);
        Assert.Equal(["B"], LoadedModules);
    }

    [Fact]
    public void A_key_on_another_curve_neither_signs_nor_verifies()
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP384);

        Assert.Throws<ArgumentException>(() => ModuleSignature.Sign(Bundle, other));
        Assert.False(
            ModuleSignature.Verify(Bundle, other.SignData(Bundle, HashAlgorithmName.SHA256), PublicKeyOf(other)));
    }

    private static string PublicKeyOf(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    /// <summary>A bundle table in MS-NRBF: a header, the library, and a root whose list is null.</summary>
    private static byte[] EmptyTable(byte version) =>
    [
        0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0,
        12, 2, 0, 0, 0, 17, .. "KivLib.CoreModule"u8,
        5, 1, 0, 0, 0, 15, .. "KivLib.ABConfig"u8, 2, 0, 0, 0, 7, .. "Version"u8, 12, .. "ABConfigList"u8,
        0, 2, 8, 2, 0, 0, 0, version, 0, 0, 0, 10, 11,
    ];

    private static void ListModules(params string[] names) => AddBuiltIn(
        "HotCodeSettings.json",
        JsonHelper.Serialize(new HotCodeSettings
        {
            Enable = true,
            DynamicAssemblyFiles = [.. names.Select(name => $"Assets/Contents/Code/{name}.dll.bytes")],
        }));

    private void AddModule(string name, byte[] module)
    {
        AddBuiltIn($"{name}.dll.bytes", module);
        AddBuiltIn($"{name}.dll.bytes.sig", ModuleSignature.Sign(module, _key));
    }

    /// <summary>An assembly with one component, "Game".</summary>
    private byte[] BuildModule(string name)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(_prefix + name), typeof(object).Assembly);
        assembly.DefineDynamicModule(name)
            .DefineType($"{_prefix}{name}.Game", TypeAttributes.Public, typeof(Component))
            .CreateType();
        using var image = new MemoryStream();
        assembly.Save(image);
        return image.ToArray();
    }
}
