/*
 * Covers the small UI components and the KivUIHelper functions, one behaviour to a test. A test
 * builds its objects with Place, Instantiate or new SceneObject, mostly beneath the fixture's
 * Root, and then reads a result directly or runs a frame first where the result depends on the
 * mesh, the clock or delayed destruction. The deepest-tree test is split in two: the ordinary test
 * starts the explicit one in a child process and judges it by its exit and its output. Errors that
 * the code logs rather than throws are read from Host.Errors.
 */
using System.Globalization;
using System.Numerics;
using KivEngine;
using KivTesting;

namespace KivLib.Tests;

public sealed class SmallComponentTests : UITest
{
    /// <summary>
    /// Nested parts keep their own order as an offset from the screen's depth: at 100, the canvas
    /// with 5 gets 105 and the sorting group with 7 gives the maximum of 107. At -50 the highest
    /// sum is only -43, yet the maximum reported is 0.
    /// </summary>
    [Fact]
    public void A_screens_depth_carries_its_nested_parts_along_and_decides_what_is_hit()
    {
        UIDepth screen = Place<Image>("screen", 100, 100).Owner.Add<UIDepth>();
        UIDepth other = Place<Image>("other", 100, 100).Owner.Add<UIDepth>();
        Canvas nested = Place<Canvas>("nested", 10, 10, parent: screen.Owner);
        nested.Owner.Add<UINestedCanvas>().OriginalSortingOrder = 5;
        // The nested canvas is inactive and must still be given its order, or it would show at the
        // wrong depth when switched on later.
        nested.Owner.IsActive = false;
        // This marker has no Canvas added beside it, so SetDepth has to pass over it without
        // failing.
        Place<UINestedCanvas>("without a canvas", 10, 10, parent: screen.Owner);
        Place<UISortingGroup>("effects", 10, 10, parent: screen.Owner).SetOriginSortingOrder(7);

        screen.SetDepth(-50);
        other.SetDepth(50);
        Assert.Equal((0, other.Owner), (screen.MaxSortingOrder, Pointer.Raycast(Screen.Size / 2)[0]));

        screen.SetDepth(100);
        Assert.Equal((105, 107), (nested.SortingOrder, screen.MaxSortingOrder));
        Assert.Same(screen.Owner, Pointer.Raycast(Screen.Size / 2)[0]);
    }

    [Fact]
    public void Playing_restarts_the_effects_that_were_active_when_the_player_woke()
    {
        ParticleBurst burst = Place<ParticleBurst>("burst", 0, 0);
        ParticleBurst late = new SceneObject("late", burst.Owner, active: false).Add<ParticleBurst>();
        ParticlePlayer player = burst.Owner.Add<ParticlePlayer>();
        // The player was added while this burst was inactive, so activating it now must not bring
        // it into what Play starts.
        late.Owner.IsActive = true;

        player.Play();
        RunFrame(0.75);
        // The second Play comes at an age of 0.75. Half a second later the age is 0.5 and not
        // 1.25, which shows that a running burst starts over.
        player.Play();
        RunFrame(0.5);

        // Four vertices are drawn for each particle of the first burst; any from the late one
        // would raise the number.
        Assert.Equal((0.5f, false, burst.Count * 4), (burst.Age, late.IsPlaying, Host.Frame.Vertices.Length));
        RunFrame(0.5);
        Assert.Equal(0, Host.Frame.Vertices.Length);
    }

    [Fact]
    public void Each_corner_of_a_skewed_image_moves_by_its_own_offset()
    {
        UISkewImage image = Place<UISkewImage>("image", 100, 100);
        // This frame builds the plain mesh first, so the offsets set below must cause a rebuild to
        // be seen.
        RunFrame();

        (image.OffsetLeftButtom, image.OffsetLeftTop) = (Vector3.UnitX, Vector3.UnitX * 2);
        (image.OffsetRightTop, image.OffsetRightButtom) = (Vector3.UnitX * 3, Vector3.UnitX * 4);
        RunFrame();

        // The vertices run left bottom, left top, right top, right bottom. The plain corners lie
        // at -50 and 50, so the X values are -50+1, -50+2, 50+3 and 50+4.
        Assert.Equal(
            [new(-49, -50, 0), new(-48, 50, 0), new(53, 50, 0), new Vector3(54, -50, 0)],
            image.Vertices.ToArray().Select(vertex => vertex.Position));
    }

    [Fact]
    public void The_markers_are_authored_in_templates()
    {
        SceneObject cell = Instantiate("""
            {"components": [{"type": "KivLib.UISound", "ID": 4},
              {"type": "KivLib.HexIdentity", "OffsetCoord": {"X": 2, "Y": -3}}]}
            """);

        Assert.Equal(
            (4, new HexIdentity.Coordinate(2, -3)), (cell.Get<UISound>()!.ID, cell.Get<HexIdentity>()!.OffsetCoord));
    }

    [Theory]
    [InlineData("KivLib.StyleText", "m_IsPreText", "true")]
    [InlineData("KivLib.UIGuider", "center", "[1, 2, 3, 4]")]
    public void A_member_that_is_set_in_the_editor_is_authored_though_nothing_reads_it(
        string type, string member, string value)
    {
        // The value goes in by name through the template reader, which logs an error where it
        // cannot set a member; the value itself is not read back.
        Instantiate($$"""{"components": [{"type": "{{type}}", "{{member}}": {{value}}}]}""");

        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_deep_search_prefers_a_direct_child_and_then_the_first_subtree()
    {
        // Root gets first, second and a direct twin, in that order. The direct twin wins although
        // first holds another that comes earlier in the tree. The deep below first wins although
        // the one below second is a level nearer to Root.
        var first = new SceneObject("first", Root);
        var deepest = new SceneObject("deep", new SceneObject("between", first));
        _ = new SceneObject("twin", first);
        _ = new SceneObject("deep", new SceneObject("second", Root));
        var direct = new SceneObject("twin", Root);

        Assert.Same(direct.Transform, KivUIHelper.FindDeepChild(Root, "twin"));
        Assert.Same(deepest.Transform, KivUIHelper.GetChild(Root, "deep"));
        // Root has no child named between, so the start of a path is searched for at depth as
        // well.
        Assert.Same(deepest.Transform, KivUIHelper.FindDeepChild(Root, "between/deep"));
        Assert.Null(KivUIHelper.FindDeepChild<Image>(Root, "nobody"));
    }

    /// <summary>
    /// A stack overflow ends the whole process and cannot be caught, so the work runs in a child
    /// process and a failure there becomes an ordinary failed assertion here.
    /// </summary>
    [Fact]
    public void The_deepest_tree_is_searched_and_relayered_on_a_small_stack()
    {
        (bool succeeded, string output, string failure) = ChildRun.Run(
            typeof(SmallComponentTests), nameof(Searches_and_relayers_the_deepest_tree_on_a_small_stack), 1, 1L << 30);

        Assert.True(succeeded, failure);
        // The line is printed last, so finding it proves that the explicit test ran to its end and
        // was not merely skipped.
        Assert.Contains("Searched and relayered.", output);
    }

    /// <summary>The work of <see cref="The_deepest_tree_is_searched_and_relayered_on_a_small_stack"/>.</summary>
    [Fact(Explicit = true)]
    public void Searches_and_relayers_the_deepest_tree_on_a_small_stack()
    {
        // Below the root, each link one deeper, down to the deepest place that the engine allows.
        SceneObject deepest = Root;
        for (int depth = 2; depth <= SceneObject.DeepestObject; depth++)
        {
            deepest = new SceneObject("link", deepest);
        }

        // The two results start as the opposite of what is expected: missing holds a transform, so
        // a null afterwards can only come from the second search.
        deepest.Name = "bottom";
        (Transform? found, Transform? missing) = (null, deepest.Transform);
        // The stack is 128 KiB (128 << 10 bytes), so a search or relayering that recursed once for
        // each level would risk running out of it at this depth.
        var walk = new Thread(
            () =>
            {
                found = KivUIHelper.FindDeepChild(Root, "bottom");
                missing = KivUIHelper.FindDeepChild(Root, "nobody");
                KivUIHelper.SetLayer(Root, "UI");
            },
            maxStackSize: 128 << 10);
        walk.Start();
        // The thread writes the captured locals, so they may be read only after it has ended.
        walk.Join();

        Assert.Equal((deepest.Transform, null, Layers.NumberOf("UI")), (found, missing, deepest.Layer));
        Console.WriteLine("Searched and relayered.");
    }

    [Fact]
    public void An_adopted_child_is_reset_and_takes_the_layer_and_children_go_at_the_end_of_the_frame()
    {
        KivUIHelper.SetLayer(Root, "UI");
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild", child);
        // Every local value is made wrong first; the child's matrix can then equal Root's only if
        // position, rotation and scale are all reset.
        child.Transform.LocalPosition = child.Transform.LocalRotation = child.Transform.LocalScale = new Vector3(3);

        KivUIHelper.AddChildToTarget(Root.Transform, child.Transform);
        Assert.Equal(
            (Root.Transform.LocalToWorld, Layers.NumberOf("UI")), (child.Transform.LocalToWorld, grandchild.Layer));

        KivUIHelper.DestroyAllChildren(Root.Transform);
        // Destruction is delayed: the child is still listed until the frame has run.
        Assert.Single(Root.Children);
        RunFrame();
        Assert.Empty(Root.Children);
    }

    /// <summary>
    /// The display form pads seconds only while there are no hours: 65 gives 1:05, but 3725 gives
    /// 1:2:5. The recover form pads nothing and lets minutes run past 59: 3725 is 62 times 60 plus
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00", "0:0")]
    [InlineData(65, "1:05", "1:5")]
    [InlineData(130, "2:10", "2:10")]
    [InlineData(3600, "1:0:0", "60:0")]
    [InlineData(3725, "1:2:5", "62:5")]
    public void Times_are_padded_only_where_the_game_expects_it(int seconds, string display, string recover) =>
        Assert.Equal(
            (display, recover), (KivUIHelper.FormatSecDisplay(seconds), KivUIHelper.GetRecoverString(seconds)));

    /// <summary>
    /// The limits themselves stay in the smaller form: 1e7 is written in full and 1e10 still in
    /// millions. The separator follows the current culture, so the expected text is adapted to it.
    /// </summary>
    [Theory]
    [InlineData(1e7, "10000000")]
    [InlineData(12345678, "12.35M")]
    [InlineData(1e10, "10000.00M")]
    [InlineData(2.5e10, "25.00B")]
    public void Large_numbers_are_shortened(float value, string text) => Assert.Equal(
        text.Replace(".", NumberFormatInfo.CurrentInfo.NumberDecimalSeparator), KivUIHelper.GetSNDisplay(value));

    [Fact]
    public void Tables_need_pairs_colours_are_cut_and_an_atlas_keeps_a_keys_first_sprite()
    {
        Assert.Equal(2, KivUIHelper.Hash("a", 1, "b", 2)!["b"]);
        Assert.Null(KivUIHelper.Hash("a", 1, "b"));
        Assert.Null(KivUIHelper.Hash(null));
        // The odd count and the null each log this error once and return null rather than throw.
        Assert.Equal(Enumerable.Repeat("Error: Hash requires an even number of arguments!", 2), Host.Errors);
        Assert.Equal(("", "a"), (KivUIHelper.BuildString(null), KivUIHelper.BuildString("a", null)));
        // Half of 255 is 127.5, which is cut to 7f and not rounded up to 80. The alpha is left
        // out.
        Assert.Equal("7f00ff", KivUIHelper.RGB2Hex(new Color(0.5f, 0, 1, 0)));

        var (atlas, first) = (new UISpriteAtlas(), new Sprite(new Texture(0, 0, [])));
        atlas.AddSprite("key", first);
        // The key is taken already, so this second sprite is ignored without an error.
        atlas.AddSprite("key", new Sprite(first.Texture));
        Assert.Equal((first, null), (atlas.GetSprite("key"), atlas.GetSprite("other")));
    }
}
