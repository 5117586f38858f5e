/*
 * Checks styled text, gradients and hyperlink text by what reaches the mesh: vertex colours,
 * vertex counts and the places that can be clicked. A change of text or style is therefore
 * followed by a frame before the vertices are read, except where a test is about the time between
 * the two. Labels take their words from the single LocalizationHelper instance, whose state the
 * tests change and Dispose puts back.
 */
using System.Numerics;
using System.Text;
using KivEngine;
using KivTesting;

namespace KivLib.Tests;

public sealed class StyleTextTests : UITest
{
    /// <summary>
    /// The helper outlives each test, so the texts, language and loader set here would otherwise
    /// leak into the next one.
    /// </summary>
    public override void Dispose()
    {
        LocalizationHelper.Instance.InitLocalData([]);
        LocalizationHelper.Instance.SetLanguage(Language.Chinese);
        LocalizationHelper.OnConfigResourceLoadHandler = null;
        base.Dispose();
    }

    [Fact]
    public void Each_colour_style_brings_its_effects_and_takes_the_others_away()
    {
        StyleText text = Place<StyleText>("text", 40, 100);
        text.Text = "国国";

        Apply(ColorStyle.鹅黄色渐变);
        // Effects put their copies before the text itself, so the last eight vertices are the two
        // characters and the first vertex belongs to an effect.
        MeshVertex[] front = text.Vertices[^8..].ToArray();
        Assert.Equal(new ByteColor(0, 0, 0), text.Vertices[0].Color);
        Assert.InRange(front.MinBy(vertex => vertex.Position.Y).Color.G, 0xE2, 0xE6);
        Assert.InRange(front.MaxBy(vertex => vertex.Position.Y).Color.G, 0xAF, 0xB3);
        // Both characters are the same, so four colours mean that each takes its own part of the
        // gradient, which runs once over the whole text and does not start again for each
        // character.
        Assert.Equal(4, front.DistinctBy(vertex => vertex.Color).Count());

        Apply(ColorStyle.白底蓝色边框);
        Assert.Equal(
            (new ByteColor(0x2C, 0x70, 0xB0), new ByteColor(255, 255, 255)),
            (text.Vertices[0].Color, text.Vertices[^1].Color));

        // Eight vertices in one colour are just the two characters: neither outline copies nor the
        // gradient remain from the styles before.
        Apply(ColorStyle.红色);
        Assert.Equal(
            Enumerable.Repeat(new ByteColor(0xFF, 0x46, 0x46), 8),
            text.Vertices.ToArray().Select(vertex => vertex.Color));

        // Each declared style must be applied without an exception, while a number outside the
        // enumeration has no entry and throws.
        Assert.All(Enum.GetValues<ColorStyle>(), Apply);
        Assert.Throws<KeyNotFoundException>(() => Apply((ColorStyle)6));

        void Apply(ColorStyle style)
        {
            text.FontColorStyle = style;
            text.UpdateColor();
            RunFrame();
        }
    }

    [Theory]
    [InlineData("Size_30", 30)]
    [InlineData("Size_None", 11)]
    public void A_size_style_applies_only_when_asked(string style, int size)
    {
        StyleText text = Instantiate(
            $$"""{"components": [{"type": "KivLib.StyleText", "FontSize": 11, "m_SizeStyle": "{{style}}"}]}""")
            .Get<StyleText>()!;
        // Loading alone leaves the authored size; Size_30 takes effect only through UpdateSize,
        // and Size_None leaves 11 even then.
        Assert.Equal(11, text.FontSize);

        text.UpdateSize();

        Assert.Equal(size, text.FontSize);
    }

    [Theory]
    [InlineData(Language.Chinese, "门", 1.1f)]
    [InlineData(Language.English, "Door", 0.7f)]
    [InlineData(Language.TChinese, "門", 1.1f)]
    public void A_static_label_takes_the_language_when_enabled_and_draws_though_that_has_no_font(
        Language language, string expected, float lineSpacing)
    {
        // The loader must be in place before InitLocalData asks for the file. It answers any path
        // with the same table.
        LocalizationHelper.OnConfigResourceLoadHandler = _ => new TextAsset(Encoding.UTF8.GetBytes(
            """[{"Key": "door", "Chinese": "门", "English": "Door", "TChinese": "門"}]"""));
        LocalizationHelper.Instance.InitLocalData(["texts"]);
        LocalizationHelper.Instance.SetLanguage(Language.Default);
        StyleText text = Instantiate(
            """{"components": [{"type": "KivLib.StyleText", "m_StaticLabel": true, "m_UniqueKey": "door"}]}""", Root)
            .Get<StyleText>()!;
        Assert.Equal("", text.Text);

        LocalizationHelper.Instance.SetLanguage(language);
        // The label looks up its key when it is enabled, so it is switched off and on to take the
        // new language.
        text.Enabled = false;
        text.Enabled = true;
        RunFrame();

        // Each character is one quad of four vertices, so Door needs 16. The line spacing depends
        // on the language too.
        Assert.Equal((expected, lineSpacing, expected.Length * 4), (text.Text, text.LineSpacing, text.Vertices.Length));
    }

    /// <summary>
    /// The gradient runs from 0 to 255 over an image of 0.4, which is 102. Add gives 0+102, and
    /// 255+102 stops at 255; Multiply gives 255 times 0.4. An offset of 0.6 leaves 1-0.6 at the
    /// right edge, again 102. With no width, all vertices take the first colour whatever the
    /// offset.
    /// </summary>
    [Theory]
    [InlineData(Gradient.Blend.Override, 0, 100, 0, 255)]
    [InlineData(Gradient.Blend.Add, 0, 100, 102, 255)]
    [InlineData(Gradient.Blend.Multiply, 0, 100, 0, 102)]
    [InlineData(Gradient.Blend.Override, 0.6, 100, 0, 102)]
    [InlineData(Gradient.Blend.Override, -0.5, 0, 0, 0)]
    public void A_gradient_blends_along_its_axis_and_without_an_extent_takes_its_first_colour(
        Gradient.Blend blend, float offset, float width, int left, int right)
    {
        Image image = Place<Image>("image", width, 100);
        image.Color = new Color(0.4f, 0.4f, 0.4f);
        Gradient gradient = image.Owner.Add<Gradient>();
        (gradient.BlendMode, gradient.Offset) = (blend, offset);

        RunFrame();

        Assert.Equal([left, left, right, right], image.Vertices.ToArray().Select(vertex => (int)vertex.Color.R));
    }

    /// <summary>
    /// The second string has one mark for each quad drawn: a link's name, or a dash for none.
    /// Spaces and line breaks draw no quad and so have no mark. The emoji is two UTF-16 units but
    /// one quad, and a link around only a space leaves nothing to click.
    /// </summary>
    [Theory]
    [InlineData("ab <a href=x>cd</a>e", "--xx-")]
    [InlineData("<a href=x>a b  c</a> d <a href=y>e</a>f", "xxx-y-")]
    [InlineData("<a href=x>a<color=red>b</color></a>\n<color=#00ff00>red</color><a href=y>c</a>", "xx---y")]
    [InlineData("一二三四五六<a href=x>七八九十</a>百千", "------xxxx--")]
    [InlineData("<a href=x>一二三四五六七八九</a>十", "xxxxxxxxx-")]
    [InlineData("😀<a href=x> </a><a href=y>a</a>", "-y")]
    public void A_click_on_a_character_raises_the_link_that_it_belongs_to(string text, string linkOfEachCharacter)
    {
        // The label stands away from the centre, so a hit test that forgot to convert the click
        // into the label's own space would fail.
        HyperlinkText label = Place<HyperlinkText>("text", 200, 200, x: 120, y: -40);
        (label.Text, label.Alignment) = (text, Vector2.UnitY);
        string clicked = "";
        label.onHrefClick.AddListener(name => clicked += name);
        RunFrame();

        for (int quad = 0; quad < label.Vertices.Length / 4; quad++)
        {
            Click(label.Rect.AnchoredPosition + BoundsOf(label, quad).Center);
            // A click on a link has added its one-letter name already; otherwise this adds a dash,
            // which keeps the string as long as the number of quads clicked.
            clicked = clicked.PadRight(quad + 1, '-');
        }

        Assert.Equal((linkOfEachCharacter, text), (clicked, label.GetHyperlinkInfo));
        Assert.Equal(clicked.Replace("-", "").Select(name => $"超链接信息：{name}"), Host.Log);
        // Four vertices to a quad, so the index of the first linked character times four is its
        // first vertex.
        Assert.Equal(new ByteColor(0x7E, 0xF7, 0xFF), label.Vertices[clicked.AsSpan().IndexOfAnyExcept('-') * 4].Color);
    }

    [Fact]
    public void A_click_before_the_next_mesh_goes_by_the_links_that_are_on_screen()
    {
        HyperlinkText label = Place<HyperlinkText>("text", 200, 200);
        label.Text = "<a href=old>国</a>";
        RunFrame();

        // No frame follows here: the first click still meets the old character on screen and
        // raises the old link, and by the second the new mesh is there.
        label.Text = "<a href=new>国</a>";
        Click(BoundsOf(label).Center);
        Click(BoundsOf(label).Center);

        Assert.Equal(["超链接信息：old", "超链接信息：new"], Host.Log);
    }
}
