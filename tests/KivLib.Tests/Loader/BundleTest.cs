using System.Text;
using KivEngine;

namespace KivLib.Tests;

/// <summary>The base of a test that lays out tables and bundles in the two content folders.</summary>
public abstract class BundleTest : LoggedTest
{
    protected const string Shipped = "shipped/Contents";
    protected const string Downloaded = "data/Contents";

    protected BundleTest() => Bundles.OnDecrypthCallback = ABRandomMaker.KeyForVersion;

    protected static AssetBundleManager Bundles => AssetBundleManager.Instance;

    public override void Dispose()
    {
        Bundles.Terminate();
        Bundles.OnDecrypthCallback = null;
        ResourceManager.LoadFromAssetBundle = true;
        base.Dispose();
    }

    protected static string WriteTable(string folder, byte[] table) =>
        Files.Write($"{folder}/AssetBundleConfig.bytes", table);

    /// <summary>Writes a bundle under the five-entry sample's key. Each asset holds the folder's name.</summary>
    protected static void WriteBundle(string folder, string name, params string[] assets) => Files.Write(
        $"{folder}/Bundles/{name}",
        BundleFile.Build(assets.Select(path => (path, Encoding.UTF8.GetBytes(folder))), "def01482f82929a7"));

    /// <summary>Reads the table, by default the five-entry sample, from the shipped folder.</summary>
    protected static void UseTable(byte[]? table = null)
    {
        WriteTable(Shipped, table ?? SampleTables.FiveEntries);
        Bundles.Initialize();
    }

    /// <summary>The references that are held on each of these bundles, whose files have to exist.</summary>
    protected static int[] ReferencesOn(params string[] names) => [.. names.Select(name =>
    {
        int others = Bundles.LoadFromFile(name)!.ReferenceCount - 1;
        Bundles.UnloadAssetBundle(name);
        return others;
    })];
}
