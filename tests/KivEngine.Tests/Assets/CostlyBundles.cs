using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace KivEngine.Tests;

/// <summary>
/// Bundles built on purpose to cost the most or to break a rule, sealed as the builder seals them so that only the
/// rule stands in their way: lengths that lie, entries in great number or named twice, and content that multiplies.
/// </summary>
public static class CostlyBundles
{
    private const uint Signature = 0x3142_764B;
    private const int NonceSize = 12;
    private const int TagSize = 16;

    /// <summary>Each bundle's name, whether it opens, the assets to load from it, and how to make its bytes.</summary>
    public static readonly (string Name, bool Opens, string[] Assets, Func<byte[]> Bytes)[] All =
    [
        ("index-longer-than-all.bundle", false, [], () => WithIndexLength(int.MaxValue)),
        ("index-of-negative-length.bundle", false, [], () => WithIndexLength(int.MinValue)),
        ("index-of-no-length.bundle", false, [], () => WithIndexLength(0)),
        ("index-one-past-the-end.bundle", false, [], () => WithIndexLength(Sound().Length - 8 + 1)),
        ("asset-longer-than-all.bundle", false, [], () => Raw([("Assets/a.txt", int.MaxValue)], [Seal("a"u8)])),
        ("asset-of-negative-length.bundle", false, [], () => Raw([("Assets/a.txt", -1)], [Seal("a"u8)])),
        ("assets-past-the-end.bundle", false, [], () =>
            Raw([.. Enumerable.Repeat(("Assets/a.txt", Seal("a"u8).Length), 3)], [Seal("a"u8), Seal("a"u8)])),
        ("path-longer-than-the-index.bundle", false, [], () => Raw(index: [0xFF, 0xFF, 0xFF, 0xFF, 0x07], [])),
        ("path-not-text.bundle", true, [], () => Raw(index: [2, 0xFF, 0xFE, .. BitConverter.GetBytes(28)], [Seal([])])),

        // Many entries, or entries that name one path twice, or paths that look like somewhere else.
        ("many-entries.bundle", true, ["Assets/0.txt", "Assets/199999.txt"], () => Raw(
            [.. Enumerable.Range(0, 200_000).Select(n => ($"Assets/{n}.txt", NonceSize + TagSize))],
            [.. Enumerable.Repeat(Seal([]), 200_000)])),
        ("one-path-twice.bundle", true, ["Assets/a.txt"], () =>
            BundleFile.Build([("Assets/a.txt", "a"u8.ToArray()), ("Assets/a.txt", "b"u8.ToArray())], key: null)),
        ("paths-elsewhere.bundle", true, ["../../ResSetting.json", "/etc/passwd", "Assets/A.TXT", "Assets/a.txt"], () =>
            BundleFile.Build(
                [("../../ResSetting.json", "{}"u8.ToArray()), ("/etc/passwd", []), ("Assets/A.TXT", []),
                    ("Assets/a.txt", [])],
                key: null)),

        // Content that multiplies: templates of ten of the next, and a picture of the most scans.
        ("nested-templates.bundle", true, ["Assets/level8.prefab"], () => BundleFile.Build(
            [.. Enumerable.Range(0, 9).Select(level => ($"Assets/level{level}.prefab", Encoding.UTF8.GetBytes(level == 0
                ? "{}"
                : $$"""{"children": [{{string.Join(", ", Enumerable.Repeat(
                    $$$"""{"template": {"asset": "Assets/level{{{level - 1}}}.prefab"}}""", 10))}}]}""")))],
            key: null)),
        ("scans.bundle", true, ["Assets/scans.jpg"], () => BundleFile.Build(
            [("Assets/scans.jpg", CostlyPictures.All.Single(picture => picture.Name == "largest-one-scan-more.jpg")
                .Bytes())],
            key: null)),
    ];

    private static byte[] Sound() => BundleFile.Build([("Assets/a.txt", "a"u8.ToArray())], key: null);

    private static byte[] WithIndexLength(int length)
    {
        byte[] bundle = Sound();
        BinaryPrimitives.WriteInt32LittleEndian(bundle.AsSpan(4), length);
        return bundle;
    }

    // A bundle whose index lists these entries, whatever the blocks after it are.
    private static byte[] Raw((string Path, int Length)[] entries, byte[][] blocks)
    {
        using var index = new MemoryStream();
        using var writer = new BinaryWriter(index);
        foreach ((string path, int length) in entries)
        {
            writer.Write(path);
            writer.Write(length);
        }

        return Raw(index.ToArray(), blocks);
    }

    private static byte[] Raw(byte[] index, byte[][] blocks)
    {
        byte[] sealedIndex = Seal(index);
        byte[] header = new byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Signature);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), sealedIndex.Length);
        return [.. header, .. sealedIndex, .. blocks.SelectMany(block => block)];
    }

    // A block as a bundle without a key seals it: its content between two parts of its digest.
    private static byte[] Seal(ReadOnlySpan<byte> content)
    {
        byte[] digest = SHA256.HashData(content);
        return [.. digest[..NonceSize], .. content, .. digest[^TagSize..]];
    }
}
