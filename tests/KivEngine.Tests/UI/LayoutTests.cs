/*
 * Checks where rectangles land on the screen, which quads an image produces, the order of drawing
 * and raycasts, and when a graphic's mesh is rebuilt. A test places objects, runs one or more
 * frames, and then compares vertices, bounds or build counts. The nested Shift effect moves a mesh
 * and then runs a callback while the build is still going on, which lets tests disable or destroy
 * things at that moment.
 */
namespace KivEngine.Tests;

public sealed class LayoutTests : UITest
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720. For 640 by 1000 that is 0.5, so
    /// the margin of 10 becomes 5 and the size of 100 by 50 becomes 50 by 25: right 635, left 585,
    /// top 995, bottom 970.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1170, 660, 1270, 710)]
    [InlineData(2560, 1440, 2340, 1320, 2540, 1420)]
    [InlineData(640, 1000, 585, 970, 635, 995)]
    [InlineData(3000, 720, 2890, 660, 2990, 710)]
    public void A_rectangle_keeps_to_its_anchor_on_a_screen_of_any_shape(
        float width, float height, float left, float bottom, float right, float top)
    {
        UIRect panel = Place<UIRect>("panel", 0, 0);
        panel.FillParent();
        UIRect corner = Place<UIRect>("corner", 100, 50, -10, -10, panel.Owner);
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        Host.ScreenSize = new Vector2(width, height);

        var corners = new Vector3[4];
        corner.GetWorldCorners(corners);

        Assert.Equal([new(left, bottom, 0), new(left, top, 0), new(right, top, 0), new(right, bottom, 0)], corners);
    }

    /// <summary>
    /// The image spans -100 to 100. Filled at 0.25 keeps 50 of its 200 units and ends at -50.
    /// Sliced makes nine quads, the first as wide as the border of 4, which is 4 / 16 = 0.25 of the
    /// texture.
    /// </summary>
    [Theory]
    [InlineData(ImageMode.Simple, 1, 100, 0, 1)]
    [InlineData(ImageMode.Filled, 1, -50, 0, 0.25)]
    [InlineData(ImageMode.Sliced, 9, -96, 0, 0.25)]
    [InlineData(ImageMode.Cover, 1, 100, 0, 1)]
    public void An_images_mode_decides_its_first_quad(ImageMode mode, int quads, float right, float firstU, float lastU)
    {
        Image image = Place<Image>("image", 200, 100);
        (image.Sprite, image.Mode) = (new Sprite(new Texture(16, 16, new byte[16 * 16 * 4])), mode);
        (image.FillAmount, image.Border) = (0.25f, 4);

        RunFrame();

        Assert.Equal(
            (quads * 4, -100, right), (image.Vertices.Length, BoundsOf(image, 0).Min.X, BoundsOf(image, 0).Max.X));
        // Cover fits the square texture to the width of 200, so the height of 100 shows only its
        // middle half, V from 0.25 to 0.75.
        Assert.Equal(new Vector2(firstU, mode == ImageMode.Cover ? 0.75f : 1), image.Vertices[0].Uv);
        Assert.Equal(lastU, image.Vertices[2].Uv.X);
    }

    /// <summary>
    /// The images overlap at the centre, so one raycast meets them all. The layer outranks the
    /// order, which is why "front layer" wins with -5. A canvas that does not override sorting
    /// keeps its place in the hierarchy, where later means in front, and a disabled one is neither
    /// hit nor drawn.
    /// </summary>
    [Fact]
    public void Drawing_and_raycasts_go_by_layer_then_order_then_hierarchy()
    {
        Add("front layer", Layers.UI, -5);
        Add("high", Layers.Default, 1);
        Add("first");
        Add("nested but in place", Layers.UI, 9).OverridesSorting = false;
        Add("last");
        Add("low", Layers.Default, -1);
        Add("off", Layers.UI, 9).Enabled = false;
        RunFrame();

        List<SceneObject> hits = Pointer.Raycast(Screen.Size / 2);
        Assert.Equal(
            ["front layer", "high", "last", "nested but in place", "first", "low"], hits.Select(hit => hit.Name));
        // Drawing goes from back to front and hits from front to back, hence the reversal. The
        // colour tells which image a quad came from.
        Assert.Equal(
            hits.Select(hit => (ByteColor)hit.Get<Image>()!.Color).Reverse(),
            Host.Frame.Vertices.ToArray().Chunk(4).Select(quad => (ByteColor)quad[0].Color));

        Canvas Add(string name, string? layer = null, int order = 0)
        {
            Image image = Place<Image>(name, 10, 10);
            // The number of children grows with the images added, which gives them different reds.
            image.Color = new Color(Root.Children.Count / 10f, 0, 0);
            image.Owner.Add<Raycaster>();
            Canvas canvas = image.Owner.Add<Canvas>();
            (canvas.OverridesSorting, canvas.SortingLayer, canvas.SortingOrder) =
                (layer is not null, layer ?? "", order);
            return canvas;
        }
    }

    [Fact]
    public void A_mesh_is_rebuilt_for_a_change_of_its_own_and_not_for_a_move()
    {
        Label label = Place<Label>("label", 100, 40);
        label.Text = "a";
        // The order matters: the fourth change destroys the Outline that the third one added.
        Action[] changes =
        [
            () => label.Text = "b",
            () => label.Rect.SizeDelta = new Vector2(90, 40),
            () => label.Owner.Add<Outline>(),
            () => label.Owner.Get<Outline>()!.DestroyNow(),
            () => Host.ScreenSize *= 2,
        ];
        RunFrame();

        foreach (Action change in changes)
        {
            int before = label.BuildCount;
            change();
            // The change gets its one rebuild here. Assigning the same text and moving the label
            // must then add none over two more frames.
            RunFrame();
            (label.Text, label.Rect.AnchoredPosition) = (label.Text, label.Rect.AnchoredPosition + Vector2.One);
            RunFrames(2);
            Assert.Equal(before + 1, label.BuildCount);
        }
    }

    [Theory]
    [InlineData("disables")]
    [InlineData("destroys")]
    public void A_mesh_effect_that_takes_itself_away_as_the_mesh_is_built_leaves_the_next_mesh_to_the_others(
        string how)
    {
        Image image = Place<Image>("image", 100, 40);
        RunFrame();
        float plain = BoundsOf(image).Min.X;

        Shift once = image.Owner.Add<Shift>();
        (once.By, once.Then) = (1000, how == "disables" ? effect => effect.Enabled = false : effect => effect.DestroyNow());
        image.Owner.Add<Shift>().By = 1;
        // The first frame builds with both effects and takes the first one away from inside the
        // build. The second must build again with the other alone, leaving a shift of 1 rather
        // than 1001 or 0.
        RunFrames(2);

        Assert.Equal(plain + 1, BoundsOf(image).Min.X);
    }

    [Theory]
    [InlineData("hides")]
    [InlineData("destroys")]
    public void A_graphic_that_a_build_earlier_in_the_frame_takes_away_is_not_drawn(string how)
    {
        Image first = Place<Image>("first", 100, 40);
        Image second = Place<Image>("second", 100, 40);
        first.Owner.Add<Shift>().Then = how == "hides"
            ? effect => second.Owner.IsActive = false
            : effect => second.Owner.DestroyNow();
        RunFrame();

        // Four vertices are the first image alone; the second would have made them eight.
        Assert.Equal(4, Host.Frame.Vertices.Length);
    }

    private sealed class Shift : MeshEffect
    {
        public float By { get; set; }

        public Action<Shift>? Then { get; set; }

        public override void ModifyMesh(Mesh mesh)
        {
            foreach (ref MeshVertex vertex in mesh.Vertices)
            {
                vertex.Position += new Vector3(By, 0, 0);
            }

            // Called after the vertices have moved but before the build is over, so a callback
            // changes the scene in the middle of it.
            Then?.Invoke(this);
        }
    }
}
