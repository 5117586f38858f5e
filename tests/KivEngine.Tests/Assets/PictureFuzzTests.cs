/*
 * Loads damaged and costly pictures through the engine and checks that each ends as pixels or as a
 * refusal that names its file. The tests work in pairs: a fact starts its explicit partner in a
 * child process, so that a crash there does not end this one, and then looks for a sentence in
 * what the child said. The partner writes that sentence after its loop, so finding it shows that
 * the loop reached its end. The wording and the count must therefore change on both sides
 * together.
 */
using System.Diagnostics;

namespace KivEngine.Tests;

public sealed class PictureFuzzTests : EngineTest
{
    /// <summary>
    /// Used on both sides of a pair: the fact passes it on and expects it in the summary, and the
    /// partner draws its seeds from it.
    /// </summary>
    private const int Seeds = 1500;

    // Two pieces of the shipped art, and each of them as a baseline and as a progressive JPEG.
    private static readonly string[] _pictures = Samples.In("Pictures");

    [Fact]
    public void Randomly_damaged_pictures_are_decoded_or_refused_without_crashing_or_hanging()
    {
        string said = DamagedCopies.WorkThroughInChild(
            typeof(PictureFuzzTests), nameof(Decodes_randomly_damaged_pictures), Seeds);
        Assert.Contains($"Decoded {Seeds} damaged pictures:", said);
    }

    /// <summary>
    /// The work of <see cref="Randomly_damaged_pictures_are_decoded_or_refused_without_crashing_or_hanging"/>.
    /// </summary>
    [Fact(Explicit = true)]
    public void Decodes_randomly_damaged_pictures()
    {
        // Held as an array because it is walked twice, to add the files and to load them, and its
        // length goes into the summary.
        int[] seeds = [.. DamagedCopies.Seeds(Seeds)];
        Array.ForEach(seeds, seed => AddBuiltIn(NameOf(seed), Damaged(seed)));
        int refused = 0;
        foreach (int seed in seeds)
        {
            // Said before the decoding, so that a crash or a hang shows which copy it was.
            Console.Error.WriteLine($"Decoding {NameOf(seed)}.");
            // Without this, errors of an earlier seed would still be there when Assert.Single
            // counts those of this one.
            Host.Errors.Clear();
            Sprite? sprite = BuiltInResources.Load<Sprite>(Path.GetFileNameWithoutExtension(NameOf(seed)));
            if (sprite is null)
            {
                refused++;
                Assert.Contains(NameOf(seed), Assert.Single(Host.Errors));
            }
            else
            {
                Texture texture = sprite.Texture;
                // Four bytes a pixel: a texture of 64 by 56 must have 14336 bytes, however damaged
                // its file was.
                Assert.Equal(texture.Width * texture.Height * 4, texture.Pixels.Length);
            }
        }

        Console.WriteLine($"Decoded {seeds.Length} damaged pictures: {refused} refused.");
    }

    [Fact]
    public void Pictures_damaged_where_a_walk_must_decide_are_decoded_or_refused_without_crashing_or_hanging()
    {
        string said = DamagedCopies.WorkThroughInChild(
            typeof(PictureFuzzTests), nameof(Decodes_pictures_damaged_where_a_walk_must_decide), Seeds);
        Assert.Contains($"Decoded {Seeds} pictures damaged at their parts:", said);
    }

    /// <summary>
    /// The work of
    /// <see cref="Pictures_damaged_where_a_walk_must_decide_are_decoded_or_refused_without_crashing_or_hanging"/>.
    /// </summary>
    [Fact(Explicit = true)]
    public void Decodes_pictures_damaged_where_a_walk_must_decide()
    {
        // The .rgba files hold expected pixels and are no pictures, so they are left out. A seed
        // picks its picture by remainder, so a change in the number or order of the samples gives
        // old seeds other pictures.
        string[] pictures = [.. _pictures, .. Samples.In("KnownPictures").Where(file => !file.EndsWith(".rgba"))];
        string NameOf(int seed) => $"parts-{seed}-{Path.GetFileName(pictures[seed % pictures.Length])}";
        int[] seeds = [.. DamagedCopies.Seeds(Seeds)];
        // The generator starts from the seed alone, so the seed in a file's name is enough to make
        // the same damage again from the same samples.
        Array.ForEach(seeds, seed => AddBuiltIn(
            NameOf(seed), PictureSurgery.Damaged(File.ReadAllBytes(pictures[seed % pictures.Length]), new Random(seed))));
        (int refused, int loaded) = (0, 0);
        foreach (int seed in seeds)
        {
            Console.Error.WriteLine($"Decoding {NameOf(seed)}.");
            Host.Errors.Clear();
            if (BuiltInResources.Load<Sprite>(Path.GetFileNameWithoutExtension(NameOf(seed))) is { } sprite)
            {
                loaded++;
                Assert.Equal(sprite.Texture.Width * sprite.Texture.Height * 4, sprite.Texture.Pixels.Length);
            }
            else
            {
                refused++;
                Assert.Contains(NameOf(seed), Assert.Single(Host.Errors));
            }
        }

        Console.WriteLine($"Decoded {seeds.Length} pictures damaged at their parts: {refused} refused, {loaded} loaded.");
    }

    [Fact]
    public void Costly_pictures_are_decoded_or_refused_within_their_budgets()
    {
        string said = DamagedCopies.WorkThroughInChild(
            typeof(PictureFuzzTests), nameof(Decodes_costly_pictures), CostlyPictures.All.Length);
        Assert.Contains($"Decoded {CostlyPictures.All.Length} costly pictures:", said);
    }

    /// <summary>The work of <see cref="Costly_pictures_are_decoded_or_refused_within_their_budgets"/>.</summary>
    [Fact(Explicit = true)]
    public void Decodes_costly_pictures() => DecodeEach(CostlyPictures.All, "costly");

    [Fact]
    public void Pictures_with_chunks_that_cost_far_more_than_their_rows_load_in_little_memory_and_time()
    {
        // The process takes about 220 MiB while it makes the files; a decoder that inflated one of the data chunks took it to 2 GiB.
        (bool succeeded, string said, string failure) = ChildRun.Run(
            typeof(PictureFuzzTests), nameof(Decodes_pictures_with_costly_chunks), CostlyPictures.CostlyChunks.Length, 400L << 20);
        // Checked before the output, so that a failed child is reported with its own failure text.
        // The 400L << 20 passed above is 400 MiB, between the two figures given there.
        Assert.True(succeeded, failure);
        Assert.Contains($"Decoded {CostlyPictures.CostlyChunks.Length} costly-chunked pictures:", said);
    }

    /// <summary>
    /// The work of <see cref="Pictures_with_chunks_that_cost_far_more_than_their_rows_load_in_little_memory_and_time"/>.
    /// </summary>
    [Fact(Explicit = true)]
    public void Decodes_pictures_with_costly_chunks()
    {
        // A sound one-pixel picture takes milliseconds; the decoder spent from 1.5 to 20 seconds on one of these chunks.
        DecodeEach(CostlyPictures.CostlyChunks, "costly-chunked", mostTime: TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// Loads the chosen pictures one by one and holds each to its Loads flag. The bytes come from a
    /// function, so a costly file is made only when its turn comes. Without a mostTime, no time is
    /// too long.
    /// </summary>
    private void DecodeEach(
        (string Name, bool Loads, Func<byte[]> Bytes)[] pictures, string kind, TimeSpan? mostTime = null)
    {
        int[] chosen = [.. ChildRun.Cases(pictures.Length)];
        int refused = 0;
        foreach ((string name, bool loads, Func<byte[]> bytes) in chosen.Select(index => pictures[index]))
        {
            // One at a time, and the engine started again for each, so that no picture holds the memory of another.
            Console.Error.WriteLine($"Decoding {name}.");
            AddBuiltIn(name, bytes());
            RestartEngine();
            GC.Collect();
            Host.Errors.Clear();
            // The clock starts after the file is made and the engine restarted, so that it times
            // the load alone.
            long start = Stopwatch.GetTimestamp();
            Sprite? sprite = BuiltInResources.Load<Sprite>(Path.GetFileNameWithoutExtension(name));
            TimeSpan took = Stopwatch.GetElapsedTime(start);
            Assert.True(took <= (mostTime ?? TimeSpan.MaxValue), $"{name} took {took.TotalSeconds:0.0} s.");
            if (loads)
            {
                // A null sprite makes the comparison false instead of throwing, so the message can
                // list the errors that explain it.
                Assert.True(sprite?.Texture.Pixels.Length > 0, $"{name} did not load: {string.Join('\n', Host.Errors)}");
                Assert.Empty(Host.Errors);
            }
            else
            {
                refused++;
                Assert.Null(sprite);
                Assert.Contains(name, Assert.Single(Host.Errors));
            }

            // Takes the file away before the next engine start, so that the costly files do not
            // pile up.
            File.Delete(Files[$"shipped/{BuiltInResources.Folder}/{name}"]);
        }

        Console.WriteLine($"Decoded {chosen.Length} {kind} pictures: {refused} refused.");
    }

    private static string NameOf(int seed) => $"damaged-{seed}-{Path.GetFileName(_pictures[seed % _pictures.Length])}";

    /// <summary>
    /// Takes the same remainder as NameOf, so the extension in the name fits the picture that was
    /// damaged.
    /// </summary>
    private static byte[] Damaged(int seed) =>
        DamagedCopies.CutOrFlipped(File.ReadAllBytes(_pictures[seed % _pictures.Length]), new Random(seed));
}
