using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace KivEngine.Tests;

public sealed class BundleFuzzTests : EngineTest
{
    private const int Seeds = 1500;
    private const string Key = "93e41c6e20911b9b";
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int HeaderSize = 8;

    private static readonly (string Path, byte[] Bytes)[] _assets =
    [
        ("Assets/texts/hello.txt", "你好, bundle"u8.ToArray()),
        ("Assets/art/track.png", Samples.Read("Pictures", "track.png")),
        ("Assets/ui/panel.prefab",
            """{"components": [{"type": "Image", "Sprite": {"asset": "Assets/art/track.png"}}]}"""u8.ToArray()),
        ("Assets/town.scene", """{"children": [{"name": "well"}]}"""u8.ToArray()),
    ];

    [Fact]
    public void Randomly_damaged_bundles_are_opened_or_refused_without_crashing_or_hanging()
    {
        string said = DamagedCopies.WorkThroughInChild(
            typeof(BundleFuzzTests), nameof(Opens_randomly_damaged_bundles), Seeds);
        Assert.Contains($"Opened {Seeds} damaged bundles:", said);
    }

    /// <summary>
    /// The work of <see cref="Randomly_damaged_bundles_are_opened_or_refused_without_crashing_or_hanging"/>.
    /// </summary>
    [Fact(Explicit = true)]
    public void Opens_randomly_damaged_bundles()
    {
        int[] seeds = [.. DamagedCopies.Seeds(Seeds)];
        int refused = 0;
        foreach (int seed in seeds)
        {
            // Said before the work, so that a crash or a hang shows which copy it was.
            Console.Error.WriteLine($"Opening damaged bundle {seed}.");
            Host.Errors.Clear();
            string? key = seed % 2 == 0 ? Key : null;
            Bundle.DecryptionKey = key;
            string path = Files.Write($"damaged-{seed}", Damaged(seed, key));
            Bundle? bundle = Bundle.Open(path);
            if (bundle is null)
            {
                refused++;
                Assert.Contains(path, Assert.Single(Host.Errors));
                continue;
            }

            foreach ((string asset, _) in _assets)
            {
                bundle.Load<Asset>(asset);
            }

            (bundle.Load<Template>("Assets/ui/panel.prefab")?.Instantiate())?.DestroyNow();
            if (bundle.HoldsScenes)
            {
                Scene.Load("town");
            }

            bundle.Close(destroyAssets: true);
        }

        Console.WriteLine($"Opened {seeds.Length} damaged bundles: {refused} refused.");
    }

    [Fact]
    public void Costly_bundles_are_opened_or_refused_within_their_budgets()
    {
        string said = DamagedCopies.WorkThroughInChild(
            typeof(BundleFuzzTests), nameof(Opens_costly_bundles), CostlyBundles.All.Length);
        Assert.Contains($"Opened {CostlyBundles.All.Length} costly bundles:", said);
    }

    /// <summary>The work of <see cref="Costly_bundles_are_opened_or_refused_within_their_budgets"/>.</summary>
    [Fact(Explicit = true)]
    public void Opens_costly_bundles()
    {
        int[] chosen = [.. ChildRun.Cases(CostlyBundles.All.Length)];
        int refused = 0;
        foreach ((string name, bool opens, string[] assets, Func<byte[]> bytes) in
            chosen.Select(index => CostlyBundles.All[index]))
        {
            // Said before the work, so that a crash or a hang shows which bundle it was.
            Console.Error.WriteLine($"Opening {name}.");
            Host.Errors.Clear();
            string path = Files.Write(name, bytes());
            GC.Collect();
            Bundle? bundle = Bundle.Open(path);
            Assert.Equal(opens, bundle is not null);
            if (bundle is null)
            {
                refused++;
                Assert.Contains(path, Assert.Single(Host.Errors));
            }
            else
            {
                foreach (string asset in assets)
                {
                    (bundle.Load<Asset>(asset) as Template)?.Instantiate().DestroyNow();
                }

                bundle.Close(destroyAssets: true);
            }

            File.Delete(path);
        }

        Console.WriteLine($"Opened {chosen.Length} costly bundles: {refused} refused.");
    }

    // Damage to the file shows in its seals, so most copies have a block damaged within its seal and sealed anew, as
    // one who knows the key could do: the index, an asset, or the length of the index.
    private static byte[] Damaged(int seed, string? key)
    {
        var random = new Random(seed);
        byte[] bundle = BundleFile.Build(_assets, key);
        int indexLength = BinaryPrimitives.ReadInt32LittleEndian(bundle.AsSpan(4));
        switch (random.Next(5))
        {
            case 0:
                return DamagedCopies.CutOrFlipped(bundle, random);
            case 1:
                byte[] index = Open(bundle.AsSpan(HeaderSize, indexLength), key);
                return Reindexed(bundle, DamagedCopies.CutOrFlipped(index, random), key);
            case 4:
                // An index that is sound as an index and lies about its blocks by a little, which only each block's
                // seal can tell; or that names one path twice, over blocks that are each sound.
                List<(string Path, int Length)> entries = [.. _assets.Select(asset => (asset.Path, asset.Bytes.Length + NonceSize + TagSize))];
                int lying = random.Next(entries.Count);
                int by = random.Next(1, 40) * (random.Next(2) == 0 ? 1 : -1);
                entries[lying] = random.Next(2) == 0
                    ? (entries[lying].Path, Math.Max(0, entries[lying].Length + by))
                    : (entries[(lying + 1) % entries.Count].Path, entries[lying].Length);
                using (var written = new MemoryStream())
                using (var writer = new BinaryWriter(written))
                {
                    foreach ((string path, int claimed) in entries)
                    {
                        writer.Write(path);
                        writer.Write(claimed);
                    }

                    return Reindexed(bundle, written.ToArray(), key);
                }

            case 2:
                int start = HeaderSize + indexLength;
                int block = random.Next(_assets.Length);
                start += _assets[..block].Sum(asset => asset.Bytes.Length + NonceSize + TagSize);
                int length = _assets[block].Bytes.Length + NonceSize + TagSize;
                byte[] asset = Seal(DamagedCopies.Flipped(Open(bundle.AsSpan(start, length), key), random), key);
                asset.CopyTo(bundle, start);
                return bundle;
            default:
                BinaryPrimitives.WriteInt32LittleEndian(bundle.AsSpan(4), random.Next(int.MinValue, int.MaxValue));
                return bundle;
        }
    }

    // The bundle with its index replaced by this one, sealed as the builder seals it, and its blocks as they were.
    private static byte[] Reindexed(byte[] bundle, byte[] index, string? key)
    {
        int indexLength = BinaryPrimitives.ReadInt32LittleEndian(bundle.AsSpan(4));
        byte[] sealedIndex = Seal(index, key);
        byte[] header = new byte[HeaderSize];
        bundle.AsSpan(..4).CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), sealedIndex.Length);
        return [.. header, .. sealedIndex, .. bundle[(HeaderSize + indexLength)..]];
    }

    // Without a key a block is its content between two parts of its digest; with one, AES-GCM under its digest.
    private static byte[] Seal(byte[] content, string? key)
    {
        byte[] block = new byte[content.Length + NonceSize + TagSize];
        if (key is null)
        {
            byte[] digest = SHA256.HashData(content);
            digest.AsSpan(..NonceSize).CopyTo(block);
            content.CopyTo(block, NonceSize);
            digest.AsSpan(^TagSize..).CopyTo(block.AsSpan(^TagSize..));
            return block;
        }

        RandomNumberGenerator.Fill(block.AsSpan(..NonceSize));
        using var cipher = new AesGcm(SHA256.HashData(Encoding.UTF8.GetBytes(key)), TagSize);
        cipher.Encrypt(block.AsSpan(..NonceSize), content, block.AsSpan(NonceSize..^TagSize), block.AsSpan(^TagSize..));
        return block;
    }

    private static byte[] Open(ReadOnlySpan<byte> block, string? key)
    {
        if (key is null)
        {
            return block[NonceSize..^TagSize].ToArray();
        }

        byte[] content = new byte[block.Length - NonceSize - TagSize];
        using var cipher = new AesGcm(SHA256.HashData(Encoding.UTF8.GetBytes(key)), TagSize);
        cipher.Decrypt(block[..NonceSize], block[NonceSize..^TagSize], block[^TagSize..], content);
        return content;
    }
}
