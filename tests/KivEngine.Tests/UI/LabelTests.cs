/*
 * Checks how a label turns text into quads: where lines break, which characters are drawn and in
 * what colour, how alignment and overflow use the rectangle, and how glyphs share atlas textures.
 * Show places a label, sets it up and runs a frame, after which a test reads the label's vertices
 * or the host's frame. A drawn character takes four vertices, so quad i belongs to character i of
 * RichText.DrawnCharacters, which leaves out tags and white space.
 */
using System.Text;

namespace KivEngine.Tests;

public sealed class LabelTests : UITest
{
    /// <summary>
    /// A Chinese character takes 20 units at size 20, so five fill a width of 100. 五 moves down
    /// with its 。 because that mark may not begin a line, and （ moves down because it may not end
    /// one. A word wider than the line is split, and a width of 5 still gets one character per
    /// line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100, "onetwo|three")]
    [InlineData("一二三四五六七", 100, "一二三四五|六七")]
    [InlineData("一二三四五。六", 100, "一二三四|五。六")]
    [InlineData("一二三四（五）", 100, "一二三四|（五）")]
    [InlineData("一二三四word", 100, "一二三四|word")]
    [InlineData("mmmmmmmm", 100, "mmmmm|mmm")]
    [InlineData("一\n\n二 \r\n三", 100, "一|二|三")]
    [InlineData("一二", 5, "一|二")]
    [InlineData("<color=#ff0000>一二三</color>四五", 100, "一二三四五")]
    public void Lines_break_between_words_and_between_Chinese_characters(string text, float width, string lines)
    {
        Label label = Show(text, width);

        string drawn = RichText.DrawnCharacters(text);
        var broken = new StringBuilder().Append(drawn[0]);
        for (int i = 1; i < drawn.Length; i++)
        {
            // Centres differ in height even within a line, as 。 sits lower than its neighbours, so
            // a drop counts as a new line only beyond 14 units.
            bool isNewLine = BoundsOf(label, i).Center.Y < BoundsOf(label, i - 1).Center.Y - 14;
            broken.Append(isNewLine ? "|" : "").Append(drawn[i]);
        }

        Assert.Equal((lines, drawn.Length * 4), (broken.ToString(), label.Vertices.Length));
    }

    [Theory]
    [InlineData("a<color=red>b<color='#0000ff'>c</color>d</color>e", "abcde", "WRBRW")]
    [InlineData("</color>a<color=\"#0000ffff\">b", "ab", "WB")]
    [InlineData("<color=x>a<b", "<color=x>a<b", "WWWWWWWWWWWW")]
    [InlineData("<color='''''''''''''''red'>a", "<color='''''''''''''''red'>a", "WWWWWWWWWWWWWWWWWWWWWWWWWWWW")]
    public void Colour_tags_nest_and_anything_else_is_text(string text, string drawn, string colors)
    {
        Label label = Show(text, 1000);

        Assert.Equal(drawn, RichText.DrawnCharacters(text));
        // White has R at 255 as well as G, so G must be tested before R.
        Assert.Equal(colors, string.Concat(label.Vertices.ToArray().Chunk(4).Select(quad =>
            quad[0].Color switch { { G: 255 } => 'W', { R: 255 } => 'R', _ => 'B' })));
    }

    /// <summary>
    /// The rectangle spans -100 to 100, so a glyph 20 wide at its left edge is centred on -90. The
    /// mirrored 90 at the right edge holds only if the trailing space takes no part in the
    /// alignment.
    /// </summary>
    [Theory]
    [InlineData(0, 1, -90, 88)]
    [InlineData(0.5, 0.5, 0, 0)]
    [InlineData(1, 0, 90, -88)]
    public void Alignment_places_the_text_in_the_rectangle(float alongX, float alongY, float x, float y)
    {
        Label label = Show("国 ", 200, label => label.Alignment = new Vector2(alongX, alongY));

        Assert.InRange(Vector2.Distance(new Vector2(x, y), BoundsOf(label).Center), 0, 2.5f);
    }

    /// <summary>
    /// A width of 20 leaves one character per line. Ten lines need nine steps of 56 plus about 23
    /// for the last, hence 527. Four lines need 3 * 56 + 23 = 191 and fit into 200; a fifth would
    /// need 247.
    /// </summary>
    [Theory]
    [InlineData(TextOverflow.Spill, 10, 200)]
    [InlineData(TextOverflow.Truncate, 4, 200)]
    [InlineData(TextOverflow.Resize, 10, 527)]
    public void A_text_that_is_too_tall_spills_is_cut_or_makes_room(TextOverflow overflow, int lines, int height)
    {
        Label label = Show("国国国国国国国国国国", 20, label => (label.Overflow, label.LineSpacing) = (overflow, 2));

        Assert.Equal(56, BoundsOf(label, 0).Min.Y - BoundsOf(label, 1).Min.Y);
        Assert.Equal((lines * 4, height), (label.Vertices.Length, (int)label.Rect.LocalRect.Size.Y));
    }

    [Fact]
    public void Glyphs_are_rasterised_for_the_screen_and_outlive_a_full_atlas()
    {
        Label first = Show("国", 100);
        Texture atlas = Host.Frame.Batches[0].Texture!;
        float texels = TexelsAcross(first, atlas);
        // The texels of the first label were measured before this; the frame that Show runs next
        // must rasterise its glyph again, about three times as wide.
        Host.ScreenSize *= 3;
        Label many = Show(string.Concat(Enumerable.Range(0x4E00, 600).Select(code => (char)code)), 1000);

        Assert.InRange(TexelsAcross(first, atlas) / texels, 2.7f, 3.3f);
        Assert.Equal((2, atlas), (Host.Frame.Batches.Length, Host.Frame.Batches[0].Texture));

        // Had the label kept any quad from the old atlas, it would now point at other pixels.
        MeshVertex[] built = many.Vertices.ToArray();
        // With the glyphs already in the atlas, a second build shows where they really are, and
        // the first build must agree with it.
        many.MarkMeshDirty();
        RunFrame();
        Assert.Equal(built, many.Vertices.ToArray());

        static float TexelsAcross(Label label, Texture atlas) =>
            (label.Vertices[2].Uv.X - label.Vertices[0].Uv.X) * atlas.Width;
    }

    [Fact]
    public void Labels_that_gain_characters_side_by_side_each_keep_to_their_atlas()
    {
        // Each label's glyphs take more than half of an atlas.
        Host.ScreenSize = new Vector2(3840, 2160);
        int[] firsts = [0x4E00, 0x6000];
        Label[] labels = [.. firsts.Select(first => Show(CharactersFrom(first, 450), 1260, label => label.FontSize = 24))];
        Texture?[] textures = TexturesOf(Host.Frame);

        for (int typed = 0; typed < 4; typed++)
        {
            for (int i = 0; i < labels.Length; i++)
            {
                // Both labels gain a character they have not shown before, within the same frame,
                // so both need room in an atlas at once.
                labels[i].Text += (char)(firsts[i] + 450 + typed);
            }

            RunFrame();
            Assert.Equal(textures, TexturesOf(Host.Frame));
        }

        Assert.Equal(2, textures.Length);

        static Texture?[] TexturesOf(DrawList frame) => [.. frame.Batches.ToArray().Select(batch => batch.Texture).Distinct()];
    }

    [Theory]
    [InlineData(100)]
    [InlineData(160)]
    public void Large_text_is_rasterised_at_the_size_that_it_is_shown(int fontSize)
    {
        Host.ScreenSize = new Vector2(3840, 2160);
        Label label = Show("国g", 1260, label => label.FontSize = fontSize);
        Texture atlas = Host.Frame.Batches[0].Texture!;

        for (int quad = 0; quad < 2; quad++)
        {
            MeshVertex[] corners = label.Vertices.Slice(quad * 4, 4).ToArray();
            // V runs against Y, hence the -1. Width serves for both axes, which is right only
            // while the atlas is square.
            Vector2 texels = (corners[2].Uv - corners[0].Uv) * atlas.Width;
            Assert.Equal(Vector2.Round(BoundsOf(label, quad).Size * Screen.UIScale), Vector2.Round(texels * new Vector2(1, -1)));
        }
    }

    [Fact]
    public void A_cut_font_is_refused_before_it_is_used()
    {
        AddBuiltIn("Cut.ttf", FontBytes[..(FontBytes.Length / 2)]);

        Assert.NotEmpty(Show("a", 100).Vertices.ToArray());
        Assert.Contains("Cut.ttf", Assert.Single(Host.Errors));
    }

    private static string CharactersFrom(int first, int count) =>
        string.Concat(Enumerable.Range(first, count).Select(code => (char)code));

    /// <summary>
    /// The set-up runs after the defaults, so it can override them, and before the frame, so the
    /// first mesh already reflects it.
    /// </summary>
    private Label Show(string text, float width, Action<Label>? setUp = null)
    {
        Label label = Place<Label>("label", width, 200);
        (label.Text, label.FontSize) = (text, 20);
        setUp?.Invoke(label);
        RunFrame();
        return label;
    }
}
