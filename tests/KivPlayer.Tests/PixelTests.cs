/*
 * Checks what the player really paints. Each test loads a scene or places its own objects, takes a
 * Picture of a drawn frame and reads single pixels, counts of a colour or strokes along a line.
 * Picture coordinates start at the middle of the 1280 by 720 frame with y up, so they match
 * positions on the screen's own canvas. Matches lets the channels differ by 9 in sum, while the
 * spotlight tests compare exact values.
 */
using KivLib;

namespace KivPlayer.Tests;

public sealed class PixelTests : ContentTest
{
    private static readonly ByteColor _black = new(0, 0, 0);

    [Fact]
    public void A_scene_shows_its_picture_upright_and_its_Chinese_and_English_text()
    {
        Scene.Load("greeting");

        Picture picture = Draw();

        // The gem is light at its top right and dark at its bottom right.
        Assert.True(Picture.Matches(picture[-280, 190], new ByteColor(0xC8, 0xF4, 0xFF)));
        Assert.True(Picture.Matches(picture[-280, 140], new ByteColor(0x2A, 0x8F, 0xD6)));

        // 一 is one stroke from top to bottom and 口 two; across the top of "Hi" stand two stems and a dot.
        var link = new ByteColor(0x7E, 0xF7, 0xFF);
        Assert.Equal(1, picture.Strokes(new(-380, -60), new(-380, -260), link));
        Assert.Equal(2, picture.Strokes(new(-220, -60), new(-220, -260), link));
        Assert.Equal(3, picture.Strokes(new(100, -112), new(500, -112), Color.Red));
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_gradient_runs_smoothly_over_its_graphic()
    {
        // The image is 400 high around the middle, so height y maps to (y + 200) / 400: the first
        // key's red lies at the bottom, the second's green at the top, and y = 0 is an even mix.
        // The outer samples stay 2 inside the edges.
        Gradient gradient = Place<Image>("image", 200, 400).Owner.Add<Gradient>();
        gradient.GradientType = Gradient.Type.Vertical;
        gradient.EffectGradient = new ColorGradient { ColorKeys = [new(Color.Red, 0), new(Color.Green, 1)] };

        Picture picture = Draw();

        Assert.All([-198, -100, 0, 100, 198], y => Assert.True(
            Picture.Matches(picture[30, y], Color.Lerp(Color.Red, Color.Green, (y + 200) / 400f))));
    }

    [Fact]
    public void An_outline_lies_on_every_side_of_a_glyph_and_behind_it()
    {
        Label label = Place<Label>("label", 300, 300);
        (label.Text, label.FontSize) = ("口", 200);
        // Counted before the outline exists, as the measure for the glyph's own ink.
        int plain = Draw().Count(Color.White);
        Outline outline = label.Owner.Add<Outline>();
        (outline.Color, outline.Thickness) = (Color.Red, 4);

        Picture picture = Draw();

        // A line through the middle crosses two strokes of the glyph, and each has red on both of
        // its sides: 2 × 2 = 4.
        Assert.Equal(4, picture.Strokes(new(-150, 0), new(150, 0), Color.Red));
        Assert.Equal(4, picture.Strokes(new(0, -150), new(0, 150), Color.Red));
        // Red painted over the glyph would take white pixels away, so the count must not fall
        // below the plain one. It may rise by 5 percent at most.
        Assert.InRange(picture.Count(Color.White), plain, plain * 1.05);
    }

    [Theory]
    [InlineData(0, 0, 1)] // The screen's own canvas.
    [InlineData(-150, 50, 1)] // A canvas placed off the middle.
    [InlineData(200, 0, 0.5)] // A canvas placed and scaled.
    public void A_spotlight_is_clear_inside_soft_at_its_edge_and_covers_no_more_than_its_mask(
        float x, float y, float scale)
    {
        Place<Image>("scene", 1280, 720);
        SceneObject canvas = Root;
        // The first row uses the root itself as the canvas; the others nest one, so that the
        // spotlight has to cope with an offset and a scale.
        if ((x, y, scale) != (0, 0, 1))
        {
            canvas = Place<Canvas>("canvas", 600, 400, x, y).Owner;
            canvas.Transform.LocalScale = new Vector3(scale, scale, 1);
        }

        Image button = Place<Image>("button", 60, 80, 200, 100, canvas);
        Image mask = Place<Image>("mask", 1000, 600, 50, 0, canvas);
        (mask.Color, mask.Material) = (Color.Black, new SpotlightMaterial { Softness = 20 });
        mask.Owner.Add<UIGuider>().PlayGuiderAnimation(canvas.Get<Canvas>()!, button);

        Picture picture = Draw();
        // Turns a point on the canvas into one on the screen. With the canvas at (200, 0) and
        // scale 0.5, the button's centre (200, 100) is read at (300, 50).
        ByteColor At(float onCanvasX, float onCanvasY) => picture[x + (onCanvasX * scale), y + (onCanvasY * scale)];

        // The button measures 60 by 80, so its half diagonal is 50, and a softness of 20 ends the
        // edge at 70. Samples 48 from its centre must be clear, 60 about half dark, and 72 black.
        // The mask spans x from -450 to 550, so at -460 the white scene shows, while points just
        // inside two of its corners are black.
        Assert.All([At(200, 100), At(248, 100), At(200, 52), At(-460, 0)], pixel => Assert.Equal(255, pixel.R));
        Assert.InRange(At(260, 100).R, 100, 155);
        Assert.All(
            [At(272, 100), At(200, 28), At(-440, -290), At(540, 290)], pixel => Assert.Equal(_black, pixel));
    }

    [Fact]
    public void A_spotlight_stays_on_its_target_when_its_cover_and_what_holds_the_cover_move()
    {
        Place<Image>("scene", 1280, 720);
        Image button = Place<Image>("button", 60, 80, 200, 100);
        SceneObject between = Place<UIRect>("between", 1280, 720).Owner;
        Image mask = Place<Image>("mask", 1280, 720, parent: between);
        (mask.Color, mask.Material) = (Color.Black, new SpotlightMaterial { Softness = 20 });
        mask.Owner.Add<UIGuider>().PlayGuiderAnimation(Root.Get<Canvas>()!, button);
        // Draws once with the spotlight in place, so that the moves below hit a cover already in
        // use.
        Draw();

        between.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        mask.Rect.AnchoredPosition = new Vector2(-100, 0);
        Picture picture = Draw();

        // The button has not moved, so the same distances of 48 and 72 must hold around (200, 100)
        // in screen units. A hole that grew with the 1.2 scale would no longer be black at 72.
        Assert.All([picture[200, 100], picture[248, 100], picture[200, 52]], pixel => Assert.Equal(255, pixel.R));
        Assert.All([picture[272, 100], picture[128, 100], picture[200, 172]], pixel => Assert.Equal(_black, pixel));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_room_layout_shows_its_boxes_lines_and_doors_only_with_gizmos(bool showsGizmos)
    {
        Host.ShowsGizmos = showsGizmos;
        Scene.Load("rooms");
        // Taken away before the drawing, so that its pixels cannot add to the colours counted
        // below.
        Scene.Find("Backdrop")!.DestroyNow();

        Picture picture = Draw();

        // One check serves both rows: with gizmos each colour must cover more than 100 pixels,
        // without them 100 at most.
        Assert.All(
            [Color.Red, Color.Green, Color.White], color => Assert.Equal(showsGizmos, picture.Count(color) > 100));
        Assert.Empty(Host.Errors);
    }
}
