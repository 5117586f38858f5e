using System.Security.Cryptography;
using KivApp;

namespace KivDev;

/// <summary>What the build command is told.</summary>
/// <param name="Content">The content folder; null for the copy built into this tool.</param>
/// <param name="Key">The private key; null for the one in the output's keys folder.</param>
/// <param name="MakesKey">Whether a key is made when there is none.</param>
/// <param name="TakesOtherKey">Whether the content root may hold code that another key signed.</param>
public sealed record BuildOptions(string Out, string? Content, string? Key, bool MakesKey, bool TakesOtherKey);

/// <summary>One run of the build command. It writes nothing until all that it checks has passed.</summary>
public static class ReleaseBuild
{
    /// <summary>Builds, and gives what the user is to be told.</summary>
    /// <exception cref="BuildRefusedException">A check failed; nothing was written.</exception>
    public static List<string> Run(BuildOptions options)
    {
        BuildFolder output = BuildFolder.ForBuild(options.Out);
        ContentSource source = ContentSource.Read(options.Content);
        string keyPath = options.Key ?? Path.Combine(options.Out, "keys", "private.pem");
        bool isNewKey = !File.Exists(keyPath);
        if (isNewKey && !options.MakesKey)
        {
            throw new BuildRefusedException(
                $"There is no signing key at {keyPath}. Pass --key with the key that your released application was "
                + "built with, or --new-key to make one for a first release.");
        }

        using ECDsa key = isNewKey ? SigningKey.Create() : SigningKey.Load(keyPath);
        var root = new ContentRoot(output.Server, Path.Combine(options.Out, "server"));
        PreparedContent prepared;
        using (var check = new BuildCheck(source))
        {
            List<string> faults = check.Content();
            Refuse(faults);
            if (!options.TakesOtherKey && root.CurrentVersion is { } current
                && !IsSignedWith(check.CodeOf(root, current), key))
            {
                Refuse([$"{root.Name} holds version {current}, whose code another key than {keyPath} signed: "
                    + "installed applications would refuse this build's code, and download the whole package at every "
                    + "start. Pass --key with the key that signed it, or --allow-other-key if no installed application "
                    + "is to be kept."]);
            }

            prepared = ContentBuilder.Prepare(source, key, check.CodeOf(root, source.Release.ResVersion));
        }

        byte[]? earlier = root.ManifestOf(source.Release.ResVersion);
        if (earlier is not null && !earlier.SequenceEqual(prepared.ServedManifest))
        {
            Refuse([source.ReleaseText!.At(
                nameof(Release.ResVersion),
                $"{root.Name} holds version {source.Release.ResVersion} already, with other content: installed players "
                + "would keep theirs, and fresh installs would take this. Raise ResVersion.")]);
        }

        List<string> told = [];
        if (isNewKey)
        {
            SigningKey.Save(key, keyPath);
            told.Add($"NEW SIGNING KEY at {keyPath}: applications shipped from this build accept code signed with it "
                + "alone. Keep it secret, and keep it: every later build must sign with it.");
        }

        if (Path.GetFullPath(keyPath) == Path.Combine(output.Keys, "private.pem"))
        {
            SigningKey.SavePublic(key, Path.Combine(output.Keys, "public.pem"));
        }

        prepared.Write(output);
        told.Add($"{output.Shipped}: the application's content, version {source.Release.ShippedResVersion}");
        told.Add($"{output.Server}: the content root, version {source.Release.ResVersion}");
        return told;
    }

    private static bool IsSignedWith(Dictionary<string, byte[]> code, ECDsa key)
    {
        string publicKey = SigningKey.PublicOf(key);
        return code.Keys
            .Where(path => !path.EndsWith(ModuleSignature.Suffix, StringComparison.Ordinal))
            .All(module => ModuleSignature.Verify(
                code[module], code.GetValueOrDefault(module + ModuleSignature.Suffix), publicKey));
    }

    private static void Refuse(List<string> faults)
    {
        if (faults.Count > 0)
        {
            throw new BuildRefusedException(string.Join('\n', faults));
        }
    }
}

/// <summary>A build that was refused before it wrote anything; each line of the message is one reason.</summary>
public sealed class BuildRefusedException(string message) : Exception(message);
