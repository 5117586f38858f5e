using System.Security.Cryptography;
using KivApp;
using KivEngine;

namespace KivDev;

/// <summary>Turns the content into what ships with the application and what lies on the server.</summary>
public static class ContentBuilder
{
    /// <summary>The bundle that holds the code modules and their signatures.</summary>
    public const string CodeBundle = "code";

    private const string ShellBundle = "shell";
    private const string GameBundle = "game";
    private const string SceneBundlePrefix = "scene-";
    /// <summary>The extension of a scene's file, in any case.</summary>
    public const string SceneExtension = ".scene";
    private const string CodeFolder = ContentSource.AssetRoot + "Code/";

    /// <summary>Writes the shipped content and adds the version to the content root.</summary>
    /// <param name="signatures">
    /// Signatures made earlier, by asset path. One that still fits its module and the key is kept, so that equal
    /// content gives equal bundles although each new signature differs.
    /// </param>
    public static void Build(
        ContentSource source, BuildFolder output, ECDsa key, IReadOnlyDictionary<string, byte[]>? signatures = null) =>
        Prepare(source, key, signatures).Write(output);

    /// <summary>Makes the bundles, tables and manifests in memory.</summary>
    /// <inheritdoc cref="Build" path="/param"/>
    public static PreparedContent Prepare(
        ContentSource source, ECDsa key, IReadOnlyDictionary<string, byte[]>? signatures = null)
    {
        Release release = source.Release;
        var shipped = new ContentVersion(release, release.ShippedResVersion, EResManifestType.FirstPackage);
        shipped.AddBundle(ShellBundle, source.Shell);

        ContentVersion served = Served(source);
        served.AddBundle(CodeBundle, source.Game.Where(asset => IsCode(asset.Key)).Concat(Sign(source, key, signatures)));
        return new PreparedContent(source, shipped, served, key);
    }

    /// <summary>The version on the content root, as players get it, but for the code bundle.</summary>
    public static ContentVersion Served(ContentSource source)
    {
        var served = new ContentVersion(source.Release, source.Release.ResVersion, EResManifestType.FullPackage);
        served.AddBundle(ShellBundle, source.Shell);
        foreach (PlannedBundle bundle in GameBundles(source))
        {
            served.AddBundle(bundle.Name, bundle.Assets, bundle.Dependencies);
        }

        return served;
    }

    /// <summary>
    /// The bundles of the game's assets, but for its code. An open bundle that holds a scene gives no other asset, so
    /// each scene has a bundle of its own, which needs the game's bundle for what the scene refers to; the code has a
    /// bundle of its own as well, so that a fix does not cost the players the art.
    /// </summary>
    public static IEnumerable<PlannedBundle> GameBundles(ContentSource source)
    {
        ILookup<bool, KeyValuePair<string, byte[]>> assets = source.Game
            .Where(asset => !IsCode(asset.Key))
            .ToLookup(asset => IsScene(asset.Key));
        yield return new PlannedBundle(GameBundle, [.. assets[false]], [ShellBundle]);
        foreach (KeyValuePair<string, byte[]> scene in assets[true])
        {
            yield return new PlannedBundle(SceneBundleOf(scene.Key), [scene], [GameBundle, ShellBundle]);
        }
    }

    // Named after the scene, which is what players load it by.
    private static string SceneBundleOf(string asset) =>
        SceneBundlePrefix + Path.GetFileNameWithoutExtension(asset);

    public static bool IsScene(string asset) => asset.EndsWith(SceneExtension, StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether an asset goes in the code bundle: the code modules and their settings, but never a scene.</summary>
    public static bool IsCode(string asset) =>
        asset.StartsWith(CodeFolder, StringComparison.Ordinal) && !IsScene(asset);

    /// <summary>The modules that the hot-code settings list, by asset path.</summary>
    /// <exception cref="InvalidDataException">The settings are damaged, or name a module that is not there.</exception>
    public static IEnumerable<(string Path, byte[] Bytes)> Modules(ContentSource source)
    {
        string settingsFile = source.FileOf(HotCodeSettings.AssetPath);
        byte[] text = source.Game.GetValueOrDefault(HotCodeSettings.AssetPath)
            ?? throw new InvalidDataException($"The game's content lacks {settingsFile}.");
        HotCodeSettings settings = new JsonFile(settingsFile, Utf8Text.Decode(text)).Parse<HotCodeSettings>();
        return (settings.DynamicAssemblyFiles ?? []).Select(module => (module, source.Game.GetValueOrDefault(module)
            ?? throw new InvalidDataException($"{settingsFile} lists {module}, which the game's content lacks.")));
    }

    /// <summary>A signature for each module that the hot-code settings list.</summary>
    private static IEnumerable<KeyValuePair<string, byte[]>> Sign(
        ContentSource source, ECDsa key, IReadOnlyDictionary<string, byte[]>? signatures)
    {
        string publicKey = SigningKey.PublicOf(key);
        foreach ((string module, byte[] bytes) in Modules(source))
        {
            string path = module + ModuleSignature.Suffix;
            byte[] signature = signatures?.GetValueOrDefault(path) is { } earlier
                && ModuleSignature.Verify(bytes, earlier, publicKey)
                ? earlier
                : ModuleSignature.Sign(bytes, key);
            yield return KeyValuePair.Create(path, signature);
        }
    }
}

/// <summary>A bundle as the build lays it out: its name, its assets by path, and the bundles that it needs.</summary>
public sealed record PlannedBundle(string Name, List<KeyValuePair<string, byte[]>> Assets, List<string> Dependencies);
