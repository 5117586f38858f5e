/*
 * Checks how JSON templates become trees of scene objects: how members, references and nested
 * templates are filled, what bad input is logged or refused, how large an instance may grow, and
 * how pools reuse rows. A test puts files among the built-in resources with AddBuiltIn, builds
 * from them, and then reads both the tree and Host.Errors, since a refusal shows in the log and
 * not as an exception. Authorable receives authored values and keeps what it saw on waking, while
 * Bystander counts its own constructions, so that a test can tell that none was made. Costly
 * writes the files for the budget tests, and Measure walks the tree that came out.
 */
namespace KivEngine.Tests;

public sealed class TemplateTests : EngineTest
{
    /// <summary>
    /// The plus sign is how the runtime names a nested type. It has to be a constant, because
    /// attribute arguments are built from it.
    /// </summary>
    private const string Settings = "KivEngine.Tests.TemplateTests+Authorable";

    // Only ever reached by a test that is failing anyway.
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void Members_are_filled_with_values_objects_and_assets_before_anything_wakes()
    {
        // The text starts with a byte order mark, and the Note that is read back must not have it.
        AddBuiltIn("note.txt", "\uFEFF笔记");
        // The root's name gives way to that of the object that names the template, so the inner
        // object is found as nested/inner and not as unused/inner.
        AddBuiltIn("part.prefab", """{"name": "unused", "children": [{"name": "inner"}]}""");

        // The references reach back to the top object with an empty path, into a nested template,
        // and forward to an object that is written after them and is inactive. They can be
        // resolved only once the whole tree exists, and still have to be there before the first
        // OnWake.
        SceneObject made = Instantiate($$"""
            // Comments and trailing commas are for the people who write these.
            {
              "name": "top", "layer": "UI", "position": [1, 2, 3],
              "components": [{
                "type": "{{Settings}}", "_secret": 5, "Tint": "#ff000080", "Axis": "Vertical",
                "Ease": {"Keys": [[0, 1]]}, "Note": {"asset": "Assets/Any/note.txt"},
                "Parts": [{"object": ""}, {"object": "nested/inner"}], "Rect": {"object": "later"},
              }],
              "children": [
                {"name": "later", "active": false,
                 "components": [{"type": "Image"}, {"type": "UIRect", "SizeDelta": [8, 9]}]},
                {"name": "nested", "template": {"asset": "part.prefab"} },
              ],
            }
            """);

        Authorable filled = made.Get<Authorable>()!;
        Assert.Empty(Host.Errors);
        // SecretAtWake is copied from the private field in OnWake, so 5 shows that the field was
        // filled before waking. A value set later would leave 0 here.
        Assert.Equal((5, Axis.Vertical, "FF000080"), (filled.SecretAtWake, filled.Axis, filled.Tint.ToHex()));
        Assert.Equal(("笔记", 1f), (filled.Note!.Text, filled.Ease!.Evaluate(0)));
        Assert.Equal([made, made.Find("nested/inner")!], filled.Parts);
        // Image is listed before the UIRect that gives the size. The object must still end up with
        // a single UIRect, which Image, the authored size and the reference from the top object
        // share.
        Assert.Equal(new Vector2(8, 9), made.Find("later")!.Get<Image>()!.Rect.SizeDelta);
        Assert.Same(Assert.Single(made.Find("later")!.Components.OfType<UIRect>()), filled.Rect);
        // Neither nested nor inner gives a position or a layer, so the inner object shows the top
        // one's: its place in the world is (1, 2, 3) and its layer is UI.
        Assert.Equal(new Vector3(1, 2, 3), filled.Parts[1].Transform.Position);
        Assert.Equal(Layers.NumberOf(Layers.UI), filled.Parts[1].Layer);
    }

    /// <summary>
    /// The first four cases go wrong in the type itself and the other four in one member of a valid
    /// type. Either way the fault costs one line in the log and not the object.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "KivEngine.Tests.TemplateTests+Bystander"}""")]
    [InlineData("""{"type": "KivEngine.Tests.Probe, KivEngine.Tests"}""")]
    [InlineData("""{"type": "Graphic"}""")]
    [InlineData("""{"type": "No.Such.Type"}""")]
    [InlineData($$"""{"type": "{{Settings}}", "NotAuthored": 1}""")]
    [InlineData($$"""{"type": "{{Settings}}", "Stranger": {"type": "KivEngine.Tests.TemplateTests+Bystander"} }""")]
    [InlineData($$"""{"type": "{{Settings}}", "Rect": {"object": "nowhere"} }""")]
    [InlineData($$"""{"type": "{{Settings}}", "Tint": 3}""")]
    public void What_a_template_may_not_do_is_logged_and_the_rest_is_built(string component)
    {
        SceneObject made = Instantiate($$"""{"name": "top", "components": [{{component}}, {"type": "Raycaster"}]}""");

        Assert.Single(Host.Errors);
        // The Raycaster is listed after the faulty component, so finding it shows that the
        // building went on.
        Assert.NotNull(made.Get<Raycaster>());
        Assert.Null(made.Get<Probe>());
        // The count is static and nothing sets it back, so zero holds only while no test in the
        // run creates a Bystander. Where the Authorable itself was not made, the fallback of 0
        // lets the same comparison serve.
        Assert.Equal((0, 0), (Bystander.Created, made.Get<Authorable>()?.NotAuthored ?? 0));
    }

    [Theory]
    [InlineData("bad.prefab", "{")]
    [InlineData("bad.prefab", "[]")]
    [InlineData("bad.prefab", """{"children": [{"position": [1]}]}""")]
    [InlineData("bad.prefab", """{"components": [{}]}""")]
    [InlineData("bad.prefab", """{"children": [{"layer": "Nowhere"}]}""")]
    [InlineData("bad.asset", """{"type": "KivEngine.Tests.TemplateTests+Bystander"}""")]
    [InlineData("bad.png", "no picture")]
    [InlineData("bad.ttf", "no font at all, though long enough for a header")]
    [InlineData("bad.ttf", "")]
    public void A_damaged_asset_is_named_in_the_log_and_gives_null(string fileName, string content)
    {
        AddBuiltIn(fileName, content);

        // The name has no extension and the type asked for is the general one, so the same call
        // finds a prefab, an asset, a picture or a font.
        Assert.Null(BuiltInResources.Load<Asset>("bad"));
        Assert.Contains(fileName, Assert.Single(Host.Errors));
        Assert.Equal(0, Bystander.Created);
    }

    /// <summary>
    /// A number, a bare string, a misspelt key, a null and an asset of another kind all fail to
    /// name a template. Unlike a faulty component, this costs the whole file.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("\"part.prefab\"")]
    [InlineData("""{"assets": "part.prefab"}""")]
    [InlineData("""{"asset": null}""")]
    [InlineData("""{"asset": "note.txt"}""")]
    public void An_object_whose_template_names_no_template_refuses_its_file(string template)
    {
        // Both files exist, so the bare string fails for its form and note.txt for its kind, not
        // because a file is missing.
        AddBuiltIn("note.txt", "a note");
        AddBuiltIn("part.prefab", "{}");
        AddBuiltIn("bad.prefab", $$"""{"children": [{"name": "holder", "template": {{template}}}]}""");

        Assert.Null(BuiltInResources.Load<Template>("bad"));
        // The log must name the file that holds the bad reference, since that is the one to be
        // edited.
        Assert.Contains("bad.prefab", Assert.Single(Host.Errors));
    }

    [Theory]
    [InlineData("""{"type": "ScrollView", "Content": {"object": ""}, "Axis": 7}""")]
    [InlineData("""{"type": "ParticleBurst", "ColorOverLife": {"asset": "gone.asset"}}""")]
    public void No_authored_value_makes_a_component_fail_in_every_frame(string component)
    {
        SceneObject made = Instantiate($$"""{"components": [{{component}}]}""");
        // Only the burst has to be started to do work in a frame; the scroll view case has no
        // ParticleBurst and passes over this.
        made.Get<ParticleBurst>()?.Play();
        // Building may log the bad value once, which is allowed. Clearing the log leaves only what
        // the frame itself reports.
        Host.Errors.Clear();

        RunFrame();

        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_template_that_contains_itself_ends()
    {
        // The cycle closes because the text handed to Instantiate goes by the name made.prefab.
        SceneObject made = Instantiate("""{"children": [{"name": "again", "template": {"asset": "made.prefab"}}]}""");

        // The object that names the template is still made, but nothing is built below it.
        Assert.Empty(made.Find("again")!.Children);
        Assert.Contains(Host.Errors, line => line.Contains("refers to itself"));
    }

    /// <summary>
    /// Each given value replaces only its own part: a position of [5, 6, 0] moves the badge to (5,
    /// 6) and leaves its scale at 2, while a scale of 3 leaves it at (120, -75). The text starts
    /// with a comma because it is pasted in after the template member.
    /// </summary>
    [Theory]
    [InlineData("", 120, -75, 2)]
    [InlineData(""", "position": [5, 6, 0]""", 5, 6, 2)]
    [InlineData(""", "scale": [3, 3, 3]""", 120, -75, 3)]
    public void A_nested_templates_root_keeps_its_own_placement_unless_the_object_that_names_it_gives_one(
        string given, float x, float y, float scale)
    {
        AddBuiltIn("badge.prefab", """
            {"name": "badge", "scale": [2, 2, 2],
             "components": [{"type": "UIRect", "AnchoredPosition": [120, -75], "SizeDelta": [40, 20]}]}
            """);

        SceneObject made = Instantiate($$"""{"children": [{"template": {"asset": "badge.prefab"}{{given}}}]}""");

        Transform badge = made.Children.Single().Transform;
        // The place is read from the UIRect, so the plain position that the naming object gives
        // must have reached AnchoredPosition.
        Assert.Equal((new Vector2(x, y), new Vector3(scale)), (badge.Owner.Get<UIRect>()!.AnchoredPosition, badge.LocalScale));
        Assert.Empty(Host.Errors);
    }

    /// <summary>
    /// Each size is the largest of its shape that must still pass; the next test takes the same
    /// shapes one step further.
    /// </summary>
    [Theory]
    [InlineData("flat", Template.MostParts)]
    [InlineData("ten of the next, levels", 4)]
    [InlineData("thirty deep, levels", 3)]
    [InlineData("one deep in the next, levels", Template.DeepestObject - 1)]
    [InlineData("deep in one file", Template.DeepestObject)]
    public void An_instance_within_its_budget_is_built_whole(string shape, int size)
    {
        string top = Costly(shape, size);

        SceneObject made = BuiltInResources.Load<Template>(top)!.Instantiate();

        Assert.Empty(Host.Errors);
        (long objects, int depth) = Measure(made);
        // An object that names a template is itself that template's root, so it counts once. Four
        // levels of ten give 1 + 10 + 100 + 1,000 + 10,000 = 11,111 objects, 5 deep. Three levels
        // of thirty give 3 * 30 + 1 = 91, all in one line of descent. The last two shapes are such
        // a line too, so their count equals their depth.
        Assert.Equal(shape switch
        {
            "flat" => (Template.MostParts, 2),
            "ten of the next, levels" => (11_111L, 5),
            "thirty deep, levels" => (91L, 91),
            _ => (Template.DeepestObject, Template.DeepestObject),
        }, (objects, depth));
    }

    /// <summary>
    /// Four levels of thirty make only 121 objects, far fewer than the 11,111 that pass above, so
    /// it is their depth that is refused. The last two cases have 61 objects but 60 * 1,000
    /// components or references, so these must count towards the budget as well.
    /// </summary>
    [Theory]
    [InlineData("flat", Template.MostParts + 1)]
    [InlineData("ten of the next, levels", 5)]
    [InlineData("thirty deep, levels", 4)]
    [InlineData("one deep in the next, levels", Template.DeepestObject)]
    [InlineData("deep in one file", Template.DeepestObject + 1)]
    [InlineData("components", 60)]
    [InlineData("values", 60)]
    public void An_instance_past_its_budget_is_refused_by_name_and_nothing_of_it_is_built(string shape, int size)
    {
        string top = Costly(shape, size);
        int roots = Scene.Roots.Count;

        // The refusal comes from Load, before there is a template to instantiate. One error is
        // expected, however many files the instance would have drawn in.
        Assert.Null(BuiltInResources.Load<Template>(top));

        Assert.Contains($"{top}.prefab", Assert.Single(Host.Errors));
        Assert.Equal(roots, Scene.Roots.Count);
    }

    [Fact]
    public void A_fault_in_the_deepest_object_that_the_budget_allows_is_placed_on_its_line()
    {
        // One object a line, the last of them with a position of one number.
        int depth = Template.DeepestObject;
        // The depth - 1 line breaks put the last object on line depth. Its brace is in column 1,
        // so the fault is reported in column 2, where the member begins.
        string text = string.Concat(Enumerable.Repeat("{\"children\": [\n", depth - 1)) + """{"position": [1]}"""
            + string.Concat(Enumerable.Repeat("]}", depth - 1));
        AddBuiltIn("deep.prefab", text);

        IReadOnlyList<AssetFault> faults = AssetCheck.Faults(() => BuiltInResources.Load<Template>("deep"));

        Assert.Equal(("deep.prefab", depth, 2), (faults.Single().Asset, faults.Single().Line, faults.Single().Column));
    }

    [Fact]
    public void Many_components_of_one_type_are_each_built_and_filled_in_their_order()
    {
        // As many as a file of a few hundred KB lists. Each is told its place, so that a mix-up shows.
        const int Count = 20_000;
        string components = string.Join(
            ", ", Enumerable.Range(0, Count).Select(place => $$"""{"type": "{{Settings}}", "_secret": {{place}}}"""));
        AddBuiltIn("many.prefab", $$"""{"components": [{{components}}]}""");

        // On another thread, because building them once took time that grew with the cube of their number.
        SceneObject? made = null;
        // A background thread does not keep the process alive if the build never ends. Once Join
        // has returned true, what the thread stored in made can be read here.
        var build = new Thread(() => made = BuiltInResources.Load<Template>("many")?.Instantiate()) { IsBackground = true };
        build.Start();

        Assert.True(build.Join(_patience), "The template is still being built.");
        Assert.Empty(Host.Errors);
        // Comparing the whole sequence catches a component that was dropped, moved or filled with
        // its neighbour's number.
        Assert.Equal(Enumerable.Range(0, Count), made!.Components.OfType<Authorable>().Select(component => component.SecretAtWake));
    }

    [Fact]
    public void References_to_an_object_of_many_components_take_memory_that_grows_with_their_number()
    {
        // Each reference once took a copy of the object's every component, to search for the one that it wanted.
        const int Count = 20_000;
        string references = string.Join(", ", Enumerable.Repeat("""{"object": "crowd"}""", Count));
        string components = string.Join(", ", Enumerable.Repeat("""{"type": "Raycaster"}""", Count));
        // The UIRect comes after all the Raycasters, so a search for it has to pass 20,000
        // components. Three dollar signs let the JSON's own double braces stand as text.
        AddBuiltIn("crowded.prefab", $$$"""
            {"components": [{"type": "{{{Settings}}}", "Parts": [{{{references}}}], "Rect": {"object": "crowd"}}],
             "children": [{"name": "crowd", "components": [{{{components}}}, {"type": "UIRect"}]}]}
            """);
        Template template = BuiltInResources.Load<Template>("crowded")!;

        // The template is loaded before the count starts, so only Instantiate is measured. The
        // counter belongs to this thread, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SceneObject made = template.Instantiate();
        long taken = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(Host.Errors);
        Assert.Equal(Count, made.Get<Authorable>()!.Parts.Length);
        // It takes some 40 MiB, and took 3 GiB.
        Assert.True(taken < 200L << 20, $"Building it took {taken >> 20} MiB.");
    }

    [Fact]
    public void A_scene_past_its_budget_is_refused_by_name_and_the_old_one_stays()
    {
        // The children alone use up the budget, and the object around them is one too many.
        AddBuiltIn("vast.scene", $$"""{"children": [{{string.Join(", ", Enumerable.Repeat("{}", Template.MostParts))}}]}""");
        var old = new SceneObject("old");

        Assert.False(Scene.Load("vast"));

        // A refused scene must leave the running one untouched: the old root is alive and is still
        // the only one.
        Assert.False(old.IsDestroyed);
        Assert.Equal([old], Scene.Roots);
        Assert.Contains("vast.scene", Assert.Single(Host.Errors));
    }

    [Fact]
    public void No_name_leads_out_of_the_built_in_resources()
    {
        AddBuiltIn("Config/inside.txt", "yes");
        // The file is really written, so the null for ../outside means that the name was refused
        // and not merely that nothing was found.
        Files.Write("shipped/outside.txt", "no");

        Assert.Equal("yes", BuiltInResources.Load<TextAsset>("Config/inside")?.Text);
        Assert.Null(BuiltInResources.Load<TextAsset>("../outside"));
        // The name is right but the asset is a text, so asking for a Sprite gives null and not a
        // failed cast.
        Assert.Null(BuiltInResources.Load<Sprite>("Config/inside"));
    }

    [Fact]
    public void A_pool_hands_out_returned_rows_before_it_makes_new_ones()
    {
        AddBuiltIn("row.prefab", """{"name": "row"}""");
        TemplatePool.LoadTemplate = BuiltInResources.Load<Template>;
        var (pool, list, other) = (new TemplatePool("row"), new SceneObject("list"), new SceneObject("other"));

        SceneObject first = pool.Take(list)!;
        pool.Return(first);
        // The second return of the same row must change nothing. If the pool kept it twice, the
        // two later calls of Take would hand one object to two users, which the last assertion
        // would catch.
        pool.Return(first);
        Assert.False(first.IsActive);

        Assert.Same(first, pool.Take(other));
        // Take has to undo what Return did: the row is active again and hangs under the new
        // parent, not under the list that it came from.
        Assert.Equal((true, other), (first.IsActive, first.Parent));
        Assert.NotSame(first, pool.Take(other));
    }

    [Fact]
    public void A_pool_outlives_its_templates_bundle_but_its_loader_ends_with_the_run()
    {
        string path = Files.Write("rows", BundleFile.Build([("row.prefab", "{}"u8.ToArray())], key: null));
        Bundle? bundle = null;
        // The bundle is opened only when the pool calls its loader, so the variable is still null
        // until then. The first Take below makes sure that it is set before Close.
        TemplatePool.LoadTemplate = name => (bundle = Bundle.Open(path))!.Load<Template>(name);
        var (pool, list) = (new TemplatePool("row.prefab"), new SceneObject("list"));
        pool.Take(list);

        bundle!.Close(destroyAssets: true);
        // The first row was never returned, so the pool has to make another, although the bundle
        // and its assets are gone.
        Assert.NotNull(pool.Take(list));

        RestartEngine();
        Assert.Null(TemplatePool.LoadTemplate);
    }

    // Adds the files of a template that costs as much as its shape and size say, and gives the top one's name.
    private static string Costly(string shape, int size)
    {
        string Repeat(int times, string part) => string.Join(", ", Enumerable.Repeat(part, times));
        switch (shape)
        {
            // The size counts the root too, so there is one child fewer.
            case "flat":
                AddBuiltIn("top.prefab", $$"""{"children": [{{Repeat(size - 1, "{}")}}]}""");
                return "top";
            // A part of a thousand components or references is named size times, so small files
            // stand for a very large instance.
            case "components" or "values":
                string component = shape == "components"
                    ? Repeat(1000, """{"type": "Raycaster"}""")
                    : $$"""{"type": "{{Settings}}", "Parts": [{{Repeat(1000, """{"object": ""}""")}}]}""";
                AddBuiltIn("part.prefab", $$"""{"components": [{{component}}]}""");
                AddBuiltIn("top.prefab", $$"""{"children": [{{Repeat(size, """{"template": {"asset": "part.prefab"}}""")}}]}""");
                return "top";
            // Each wrapper adds one object around the innermost, so size - 1 of them make a chain
            // of size objects.
            case "deep in one file":
                AddBuiltIn("top.prefab", string.Concat(Enumerable.Repeat("""{"children": [""", size - 1)) + "{}"
                    + string.Concat(Enumerable.Repeat("]}", size - 1)));
                return "top";
            default:
                // Each level holds ten of the one below, or one of it one or thirty objects down.
                AddBuiltIn("level0.prefab", "{}");
                for (int level = 1; level <= size; level++)
                {
                    string below = $$$"""{"template": {"asset": "level{{{level - 1}}}.prefab"}}""";
                    // The first word of the shape picks the case, and the number of objects down
                    // matters only for the shapes that are not ten wide. With n objects in the
                    // level below, a level holds 10 * n + 1 or down + n.
                    int down = shape.StartsWith("one", StringComparison.Ordinal) ? 1 : 30;
                    AddBuiltIn($"level{level}.prefab", shape.StartsWith("ten", StringComparison.Ordinal)
                        ? $$"""{"children": [{{Repeat(10, below)}}]}"""
                        : string.Concat(Enumerable.Repeat("""{"children": [""", down)) + below
                            + string.Concat(Enumerable.Repeat("]}", down)));
                }

                return $"level{size}";
        }
    }

    // How many objects a tree holds, and how many deep it goes.
    private static (long Objects, int Depth) Measure(SceneObject tree) => tree.Children.Select(Measure)
        .Aggregate((Objects: 1L, Depth: 1), (sum, child) => (sum.Objects + child.Objects, Math.Max(sum.Depth, child.Depth + 1)));

    /// <summary>
    /// A component with one member for each kind of authored value. Templates name the members
    /// exactly as they are spelled here, the underscore of the private field included.
    /// </summary>
    public sealed class Authorable : Component
    {
        [Authored]
        private int _secret = 0;

        [Authored]
        public Color Tint { get; set; }

        [Authored]
        public Axis Axis { get; set; }

        [Authored]
        public Curve? Ease { get; set; }

        [Authored]
        public TextAsset? Note { get; set; }

        /// <summary>
        /// It starts as an empty array, so a template that gives no parts leaves something that can
        /// be read without a null check.
        /// </summary>
        [Authored]
        public SceneObject[] Parts { get; set; } = [];

        [Authored]
        public UIRect? Rect { get; set; }

        /// <summary>
        /// It is marked as authored although its type is no component or asset, so that a refusal
        /// has to come from the type and not from a missing mark.
        /// </summary>
        [Authored]
        public Bystander? Stranger { get; set; }

        /// <summary>
        /// It has no mark, so a template that names it must be refused and the value must stay 0.
        /// </summary>
        public int NotAuthored { get; set; }

        public int SecretAtWake { get; private set; }

        protected override void OnWake() => SecretAtWake = _secret;
    }

    public sealed class Bystander
    {
        public Bystander() => Created++;

        public static int Created { get; private set; }
    }
}
