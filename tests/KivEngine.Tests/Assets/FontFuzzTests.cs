namespace KivEngine.Tests;

public sealed class FontFuzzTests : UITest
{
    private const int Seeds = 300;
    private const string Characters = "国中文字体你好一aAgé?W";

    [Fact]
    public void Randomly_damaged_copies_of_the_font_are_drawn_without_crashing()
    {
        string said = DamagedCopies.WorkThroughInChild(
            typeof(FontFuzzTests), nameof(Draws_randomly_damaged_copies_of_the_font), Seeds);
        Assert.Contains($"Drew {Seeds} damaged copies:", said);
    }

    /// <summary>The work of <see cref="Randomly_damaged_copies_of_the_font_are_drawn_without_crashing"/>.</summary>
    [Fact(Explicit = true)]
    public void Draws_randomly_damaged_copies_of_the_font()
    {
        int[] seeds = [.. DamagedCopies.Seeds(Seeds)];
        (int refused, int withDamagedGlyphs) = (0, 0);
        foreach (int seed in seeds)
        {
            // Said before the drawing, so that a crash shows which copy it was.
            Console.Error.WriteLine($"Drawing damaged copy {seed}.");
            Host.Errors.Clear();
            AddBuiltIn("Damaged.ttf", Damaged(seed));
            RestartEngine();
            var canvas = new SceneObject("Canvas");
            canvas.Add<Canvas>();
            Label label = Place<Label>("label", 1000, 200, parent: canvas);
            Font? font = BuiltInResources.Load<Font>("Damaged");
            (label.Text, label.Font, label.FontSize) = (Characters, font, 20);
            RunFrame();
            label.FontSize = 60;
            RunFrame();
            refused += font is null ? 1 : 0;
            withDamagedGlyphs += font is not null && !Host.Errors.IsEmpty ? 1 : 0;
        }

        Console.WriteLine($"Drew {seeds.Length} damaged copies: {refused} refused, {withDamagedGlyphs} with damaged glyphs.");
    }

    [Fact]
    public void Costly_copies_of_the_font_are_drawn_within_their_budgets()
    {
        string said = DamagedCopies.WorkThroughInChild(
            typeof(FontFuzzTests), nameof(Draws_costly_copies_of_the_font), CostlyFonts.All.Length);
        Assert.Contains($"Drew {CostlyFonts.All.Length} costly copies.", said);
    }

    /// <summary>The work of <see cref="Costly_copies_of_the_font_are_drawn_within_their_budgets"/>.</summary>
    [Fact(Explicit = true)]
    public void Draws_costly_copies_of_the_font()
    {
        int[] chosen = [.. ChildRun.Cases(CostlyFonts.All.Length)];
        foreach ((string name, string text, Action<FontSurgery> change) in chosen.Select(index => CostlyFonts.All[index]))
        {
            // Said before the drawing, so that a crash or a hang shows which copy it was.
            Console.Error.WriteLine($"Drawing {name}.");
            var font = new FontSurgery(FontBytes);
            change(font);
            AddBuiltIn(name, font.Bytes);
            RestartEngine();
            GC.Collect();
            var canvas = new SceneObject("Canvas");
            canvas.Add<Canvas>();
            Label label = Place<Label>("label", 1000, 200, parent: canvas);
            (label.Text, label.Font, label.FontSize) = (text, BuiltInResources.Load<Font>(Path.GetFileNameWithoutExtension(name)), 20);
            RunFrame();
            label.FontSize = 200;
            RunFrame();
            Assert.NotNull(label.Font);
            canvas.DestroyNow();
            File.Delete(Files[$"shipped/{BuiltInResources.Folder}/{name}"]);
        }

        Console.WriteLine($"Drew {chosen.Length} costly copies.");
    }

    // Most of the file is outlines of glyphs that are not drawn, so the flips go mostly where drawing reads. Some copies
    // are first changed where a check has to decide what it cannot simply read: chains of composites near the bounds
    // of their visits, chains that end in a cycle, and boxes near the most that a glyph may claim.
    private static byte[] Damaged(int seed)
    {
        var font = new FontSurgery(FontBytes);
        var random = new Random(seed);
        int changed = font.GlyphOf(Characters[random.Next(Characters.Length)]);
        int chainFirst = font.Bytes.Length;
        switch (random.Next(4))
        {
            case 1:
                font.NestComposites(changed, Levels(random));
                break;
            case 2:
                int[] levels = Levels(random);
                font.NestComposites(changed, levels);
                int last = font.ReadUInt16(font.Table("maxp").Offset + 4) - 2;
                (int outline, _) = font.OutlineOf(last);
                int back = random.Next(2) == 0 ? changed : last - random.Next(levels.Length);
                font.WriteUInt16(outline + 12 + (6 * random.Next(levels[^1])), back);
                break;
            case 3:
                (int box, _) = font.OutlineOf(changed);
                int units = font.ReadUInt16(font.Table("head").Offset + 18);
                int[] sides = [4 * units, (4 * units) + 1, short.MaxValue, random.Next(1 << 16)];
                font.WriteUInt16(box + 2 + (2 * random.Next(4)), sides[random.Next(sides.Length)]);
                break;
        }

        (int Offset, int Length)[] regions =
        [
            (0, font.Table("cmap").Offset), font.Table("cmap"), font.Table("head"), font.Table("hhea"),
            font.Table("maxp"), (0, font.Bytes.Length),
            .. Characters.Select(font.GlyphOf).Select(font.OutlineOf),
            .. Characters[..3].Select(font.GlyphOf).Select(glyph => (font.LocationEntry(glyph), 8)),
            .. font.Bytes.Length > chainFirst ? [(chainFirst, font.Bytes.Length - chainFirst)] : Array.Empty<(int, int)>(),
        ];
        for (int flips = random.Next(1, 9); flips > 0; flips--)
        {
            (int offset, int length) = regions[random.Next(regions.Length)];
            font.Bytes[offset + random.Next(length)] ^= (byte)random.Next(1, 256);
        }

        return font.Bytes;
    }

    // One to three levels, each of a count on either side of a bound.
    private static int[] Levels(Random random)
    {
        int[] counts = [1, 2, 3, 16, 255, 256, 257, 511, 512, 513];
        return [.. Enumerable.Range(0, random.Next(1, 4)).Select(_ => counts[random.Next(counts.Length)])];
    }
}
