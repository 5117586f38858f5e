using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace KivEngine.Tests;

public sealed class FontFuzzTests : UITest
{
    private const int Seeds = 300;
    private const string Characters = "国中文字体你好一aAgé?W";
    private const string SeedsVariable = "KIV_FONT_DAMAGE_SEEDS";

    // Only ever reached by a test that is failing anyway.
    private static readonly TimeSpan _patience = TimeSpan.FromMinutes(3);

    // A crash cannot be caught, so the damaged copies are drawn by a process of their own, the test run's program.
    [Fact]
    public void Randomly_damaged_copies_of_the_font_are_drawn_without_crashing()
    {
        Assert.Contains($"Drew {Seeds} damaged copies:", DrawInChild(0, Seeds));
    }

    /// <summary>The work of <see cref="Randomly_damaged_copies_of_the_font_are_drawn_without_crashing"/>.</summary>
    [Fact(Explicit = true)]
    public void Draws_randomly_damaged_copies_of_the_font()
    {
        string[] range = (Environment.GetEnvironmentVariable(SeedsVariable) ?? $"0 {Seeds}").Split(' ');
        (int first, int count) = (int.Parse(range[0], CultureInfo.InvariantCulture),
            int.Parse(range[1], CultureInfo.InvariantCulture));
        (int refused, int withDamagedGlyphs) = (0, 0);
        for (int seed = first; seed < first + count; seed++)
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

        Console.WriteLine($"Drew {count} damaged copies: {refused} refused, {withDamagedGlyphs} with damaged glyphs.");
    }

    // Most of the file is outlines of glyphs that are not drawn, so the flips go mostly where drawing reads.
    private static byte[] Damaged(int seed)
    {
        var font = new FontSurgery(FontBytes);
        var random = new Random(seed);
        (int Offset, int Length)[] regions =
        [
            (0, font.Table("cmap").Offset), font.Table("cmap"), font.Table("head"), font.Table("hhea"),
            font.Table("maxp"), (0, font.Bytes.Length),
            .. Characters.Select(font.GlyphOf).Select(font.OutlineOf),
            .. Characters[..3].Select(font.GlyphOf).Select(glyph => (font.LocationEntry(glyph), 8)),
        ];
        for (int flips = random.Next(1, 9); flips > 0; flips--)
        {
            (int offset, int length) = regions[random.Next(regions.Length)];
            font.Bytes[offset + random.Next(length)] ^= (byte)random.Next(1, 256);
        }

        return font.Bytes;
    }

    private static string DrawInChild(int first, int count)
    {
        string program = Environment.ProcessPath!;
        var launch = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { [SeedsVariable] = $"{first} {count}" },
        };
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
        {
            launch.ArgumentList.Add("exec");
            launch.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        }

        string[] run = ["-method", $"{typeof(FontFuzzTests).FullName}.{nameof(Draws_randomly_damaged_copies_of_the_font)}"];
        Array.ForEach([.. run, "-explicit", "only", "-noLogo"], launch.ArgumentList.Add);
        using Process child = Process.Start(launch)!;
        (Task<string> output, Task<string> errors) =
            (child.StandardOutput.ReadToEndAsync(), child.StandardError.ReadToEndAsync());
        if (!child.WaitForExit(_patience))
        {
            // A damaged font may also be one that the rasteriser never finishes with.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }

        string said = $"{output.Result}\n{errors.Result}";
        Assert.True(
            child.ExitCode == 0, $"It ended with {child.ExitCode}.\n{said[^Math.Min(said.Length, 4000)..]}");
        return output.Result;
    }
}
