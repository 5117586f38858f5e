/*
 * Checks a guide's full-screen mask from two sides: how its UIPassEvent hands presses, releases
 * and clicks on to one permitted button, and how its UIGuider and SpotlightMaterial open a round
 * hole over that button. The constructor builds the shared scene, two buttons under a mask, whose
 * listeners write into one list, _calls. The passing tests point or click at that scene, with
 * callbacks that may change the step or hide the mask midway, then compare the list, joined by
 * spaces, with an expected string, so order counts as well as content. The spotlight tests read
 * the material's values or the built mesh instead.
 */
using System.Numerics;
using KivEngine;
using KivTesting;

namespace KivLib.Tests;

public sealed class GuideTests : UITest
{
    /// <summary>
    /// Positions are offsets from the middle of the screen. With buttons 100 units wide, this one
    /// spans x 150 to 250 and the other -250 to -150, so a click at Vector2.Zero hits neither.
    /// </summary>
    private static readonly Vector2 _allowedAt = new(200, 100);
    private static readonly Vector2 _otherAt = new(-200, 100);

    /// <summary>
    /// xUnit creates a new instance for each test case, so the list starts empty and needs clearing
    /// only within a test that checks it twice.
    /// </summary>
    private readonly List<string> _calls = [];
    private readonly Image _allowed;
    private readonly Image _mask;

    public GuideTests()
    {
        _allowed = AddButton("allowed", _allowedAt);
        AddButton("other", _otherAt);
        // Centred, the mask reaches x ±640 and y ±360 and so covers both buttons. It is placed
        // after them to lie in front; otherwise clicks would reach the buttons without passing
        // through it.
        _mask = Place<Image>("mask", 1280, 720);
    }

    /// <summary>
    /// The callback logs "step" ahead of the event it accompanies, so a full tap with presses
    /// passed reads "step down step up step click". CLICK_SPECIAL differs: a callback takes the
    /// place of the press and the click, yet the release still goes through, which gives "step step
    /// up step". Without a callback its click is passed on as usual.
    /// </summary>
    [Theory]
    [InlineData(GuiderType.DIALOG, true, false, "")]
    [InlineData(GuiderType.MODULE_GUIDER, true, true, "")]
    [InlineData(GuiderType.SPE_SOFT_GUIDER, true, true, "")]
    [InlineData(GuiderType.CLICK_PERMIEAT, true, false, "step click")]
    [InlineData(GuiderType.MODULE_CLICK_PERMIEAT, true, true, "step down step up step click")]
    [InlineData(GuiderType.CLICK_SPECIAL, true, false, "step")]
    [InlineData(GuiderType.CLICK_SPECIAL, false, false, "click")]
    [InlineData(GuiderType.CLICK_SPECIAL, true, true, "step step up step")]
    [InlineData(GuiderType.SETNAME, true, false, "step click")]
    public void The_mask_lets_through_what_the_step_allows_and_only_to_its_object(
        GuiderType kind, bool hasCallback, bool passesPresses, string calls)
    {
        UIPassEvent pass = _mask.Owner.Add<UIPassEvent>();
        // This step without a target is replaced by the next call, so the cases also show that a
        // later SetPassType on the same component takes over from an earlier one.
        pass.SetPassType(GuiderType.CLICK_PERMIEAT, null, null, isDown: false);
        pass.SetPassType(kind, _allowed.Owner, hasCallback ? () => _calls.Add("step") : null, passesPresses);

        // One click lands on the button that is not permitted and one on bare mask. The empty list
        // proves that the step's callback did not run either.
        Click(_otherAt);
        Click(Vector2.Zero);
        Assert.Empty(_calls);

        Click(_allowedAt);
        Assert.Equal(calls, string.Join(' ', _calls));
    }

    /// <summary>
    /// The first tap leaves a press that ended in an unusual way, by hiding the mask or changing
    /// the step, and the second, on the other button, must find nothing left over from it. "down
    /// up" without a click marks the cases where the mask went away before the finger lifted.
    /// </summary>
    [Theory]
    [InlineData("hidden, next step", "step down up")]
    [InlineData("hidden, shown again", "step down up")]
    [InlineData("next step on the press", "step down next up next click")]
    [InlineData("tapped through", "step down step up step click")]
    public void A_press_leaves_no_release_due_once_it_is_over(string how, string firstTap)
    {
        UIPassEvent pass = _mask.Owner.Add<UIPassEvent>();
        pass.SetPassType(GuiderType.CLICK_PERMIEAT, _allowed.Owner, Step, isDown: true);
        Click(_allowedAt);
        Assert.Equal(firstTap, string.Join(' ', _calls));
        _calls.Clear();

        // The hidden cases left the mask inactive, and without it the click below would reach the
        // other button directly and be logged.
        _mask.Owner.IsActive = true;
        if (how == "hidden, next step")
        {
            NextStep();
        }

        Click(_otherAt);
        Assert.Empty(_calls);

        void Step()
        {
            _calls.Add("step");
            // Only the names that begin with "hidden" switch the mask off; for the others this
            // sets it to the active state it already has.
            _mask.Owner.IsActive = !how.StartsWith("hidden", StringComparison.Ordinal);
            if (how == "next step on the press")
            {
                NextStep();
            }
        }

        void NextStep() =>
            pass.SetPassType(GuiderType.CLICK_PERMIEAT, _allowed.Owner, () => _calls.Add("next"), isDown: true);
    }

    /// <summary>
    /// The callback runs before the press is passed on, so the target has already changed to the
    /// other button when "down" is logged. The press and its release must still both go to the
    /// first button, and no click follows, whichever kind the new step has.
    /// </summary>
    [Theory]
    [InlineData(GuiderType.CLICK_PERMIEAT, "step down up")]
    [InlineData(GuiderType.CLICK_SPECIAL, "step down up")]
    [InlineData(GuiderType.DIALOG, "step down up")]
    public void The_object_that_took_the_press_is_released_whatever_step_the_press_moved_the_guide_to(
        GuiderType next, string calls)
    {
        SceneObject other = Root.Find("other")!;
        // Both buttons log the same words by default, so the other one gets its own here. An event
        // sent to the wrong object then shows up as "other down", "other up" or "other click".
        UIEventListener otherListener = UIEventListener.Get(other);
        (otherListener.OnDown, otherListener.OnUp, otherListener.OnClick) =
            ((_, _) => _calls.Add("other down"), (_, _) => _calls.Add("other up"), (_, _) => _calls.Add("other click"));
        UIPassEvent pass = _mask.Owner.Add<UIPassEvent>();
        pass.SetPassType(GuiderType.CLICK_PERMIEAT, _allowed.Owner, Step, isDown: true);

        Click(_allowedAt);

        // The new step's callback is not run for a release that is not its own object's.
        Assert.Equal(calls, string.Join(' ', _calls));

        void Step()
        {
            _calls.Add("step");
            pass.SetPassType(next, other, () => _calls.Add("next"), isDown: true);
        }
    }

    /// <summary>
    /// What counts is the state of the pressed object at the release: hidden for a moment and shown
    /// again, it gets the release and the click as usual. If it is still gone, the callback is
    /// skipped along with them, so the log stops at "step down".
    /// </summary>
    [Theory]
    [InlineData("destroyed", "step down")]
    [InlineData("hidden", "step down")]
    [InlineData("hidden and shown again", "step down step up step click")]
    public void A_release_and_its_callback_are_skipped_for_a_pressed_object_that_is_gone(string what, string calls)
    {
        UIPassEvent pass = _mask.Owner.Add<UIPassEvent>();
        pass.SetPassType(GuiderType.CLICK_PERMIEAT, _allowed.Owner, () => _calls.Add("step"), isDown: true);
        // Press and release are sent apart, with a frame between them, so that the object can be
        // changed while the press is held.
        Point(PointerInput.Kind.Press, _allowedAt);
        RunFrame();

        switch (what)
        {
            case "destroyed":
                _allowed.Owner.DestroyNow();
                break;
            case "hidden":
                _allowed.Owner.IsActive = false;
                break;
            default:
                _allowed.Owner.IsActive = false;
                _allowed.Owner.IsActive = true;
                break;
        }

        Point(PointerInput.Kind.Release, _allowedAt);
        RunFrame();

        Assert.Equal(calls, string.Join(' ', _calls));
        Assert.Empty(Host.Errors);
    }

    /// <summary>
    /// The mask goes away at four different moments, and the log must be the same for each: the
    /// pressed object gets its "up" without waiting for the finger, so that it is not left pressed.
    /// </summary>
    [Theory]
    [InlineData("by its press callback", "step down up")]
    [InlineData("by the pressed object", "step down up")]
    [InlineData("between press and release", "step down up")]
    [InlineData("destroyed between press and release", "step down up")]
    public void A_mask_hidden_while_a_release_is_due_releases_the_pressed_object_at_once(string when, string calls)
    {
        UIPassEvent pass = _mask.Owner.Add<UIPassEvent>();
        pass.SetPassType(GuiderType.CLICK_PERMIEAT, _allowed.Owner, Step, isDown: true);
        UIEventListener listener = UIEventListener.Get(_allowed.Owner);
        // Added with += so that the logging handler from AddButton stays and runs first; "down" is
        // therefore recorded before the mask is hidden.
        listener.OnDown += (_, _) =>
        {
            if (when == "by the pressed object")
            {
                _mask.Owner.IsActive = false;
            }
        };

        Point(PointerInput.Kind.Press, _allowedAt);
        RunFrame();
        if (when.EndsWith("between press and release", StringComparison.Ordinal))
        {
            Assert.Equal("step down", string.Join(' ', _calls));
            if (when.StartsWith("destroyed", StringComparison.Ordinal))
            {
                _mask.Owner.DestroyNow();
            }
            else
            {
                _mask.Owner.IsActive = false;
            }
        }

        Point(PointerInput.Kind.Release, _allowedAt);
        RunFrame();

        // Only the press's step ran: the release came from the mask's going, and no click passed.
        Assert.Equal(calls, string.Join(' ', _calls));

        void Step()
        {
            _calls.Add("step");
            if (when == "by its press callback")
            {
                _mask.Owner.IsActive = false;
            }
        }
    }

    /// <summary>
    /// Here the step changes on the release rather than on the press. "up" still belongs to the
    /// button that was pressed, and the click is dropped because the guide now points elsewhere.
    /// </summary>
    [Fact]
    public void A_release_goes_to_the_object_that_had_the_press_when_its_callback_moves_the_guide_on()
    {
        SceneObject other = Root.Find("other")!;
        UIEventListener.Get(other).OnUp = (_, _) => _calls.Add("other up");
        UIPassEvent pass = _mask.Owner.Add<UIPassEvent>();
        pass.SetPassType(GuiderType.CLICK_PERMIEAT, _allowed.Owner, Step, isDown: true);

        Click(_allowedAt);

        Assert.Equal("step down step up", string.Join(' ', _calls));

        void Step()
        {
            _calls.Add("step");
            // The press leaves two entries, "step" and "down", so the count first passes 2 when
            // the release adds its own "step". That is the moment at which the target changes.
            if (_calls.Count > 2)
            {
                pass.SetPassType(GuiderType.CLICK_PERMIEAT, other, null, isDown: true);
            }
        }
    }

    [Fact]
    public void The_spotlight_is_given_in_canvas_units_whatever_the_screen()
    {
        // The size is set before the guider runs, so a result in screen pixels would differ from
        // the button's position in canvas units.
        Host.ScreenSize = new Vector2(1920, 1200);
        _mask.Material = new SpotlightMaterial();

        _mask.Owner.Add<UIGuider>().PlayGuiderAnimation(Root.Get<Canvas>()!, _allowed);

        Assert.Equal(new Vector4(_allowedAt, 0, 0), Vector4.Round(_mask.Material.GetVector("_Center")));
        // The radius is half the diagonal of the 100 by 100 button: the square root of 50² + 50²,
        // about 70.71, so the circle passes through its corners.
        Assert.Equal(70.71, _mask.Material.GetFloat("_Silder"), tolerance: 0.01);
    }

    /// <summary>
    /// The mesh is built in the cover's own space, so a move, scale or turn of the cover or its
    /// parent would carry the hole off the button unless it is worked out again. The cases with
    /// true also call the guider a second time after the change, which must give the same hole.
    /// </summary>
    [Theory]
    [InlineData("cover moved", false)]
    [InlineData("cover moved", true)]
    [InlineData("cover scaled", false)]
    [InlineData("between scaled", false)]
    [InlineData("between scaled", true)]
    [InlineData("between moved and turned", false)]
    [InlineData("between moved and turned", true)]
    [InlineData("screen resized", false)]
    public void The_spotlight_stays_on_its_target_however_its_cover_or_what_holds_it_moves(
        string move, bool isPlacedAgain)
    {
        Image cover = Place<Image>("cover", 1280, 720, parent: Place<UIRect>("between", 1280, 720).Owner);
        cover.Material = new SpotlightMaterial();
        UIGuider guider = cover.Owner.Add<UIGuider>();
        guider.PlayGuiderAnimation(Root.Get<Canvas>()!, _allowed);
        // Draws the spotlight once before the change, so that the test covers a mesh that is
        // already built.
        RunFrame();

        Transform between = cover.Owner.Parent!.Transform;
        switch (move)
        {
            case "cover moved":
                cover.Rect.AnchoredPosition = new Vector2(-100, 0);
                break;
            case "cover scaled":
                cover.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
                break;
            case "between scaled":
                between.LocalScale = new Vector3(1.2f, 1.2f, 1);
                break;
            case "between moved and turned":
                (between.LocalPosition, between.LocalRotation) = (new Vector3(30, -40, 0), new Vector3(0, 0, 30));
                break;
            default:
                Host.ScreenSize = new Vector2(1920, 1200);
                break;
        }

        if (isPlacedAgain)
        {
            guider.PlayGuiderAnimation(Root.Get<Canvas>()!, _allowed);
        }

        RunFrame();
        int builds = cover.BuildCount;
        RunFrame(); // A cover that stands still keeps its mesh.

        // The first ring's inner edge is the opening: every fourth vertex of its 64 segments.
        Matrix4x4 toScreen = cover.Transform.LocalToWorld;
        Vector2[] edge = [.. Enumerable.Range(0, 64)
            .Select(segment => Vector2.Transform(cover.Vertices[segment * 4].Position.AsVector2(), toScreen))];
        // The mean of points spread evenly round a circle is its centre, so this finds the hole
        // without relying on the material's values.
        Vector2 middle = edge.Aggregate(Vector2.Zero, (sum, point) => sum + point) / edge.Length;
        Assert.Equal(_allowed.Transform.Position.AsVector2(), middle, (a, b) => Vector2.Distance(a, b) < 0.01f);
        // Distances are measured on screen, so the radius in canvas units is multiplied by the UI
        // scale. Checking each point also catches a hole stretched into an ellipse.
        Assert.All(edge, point => Assert.Equal(70.71 * Screen.UIScale, Vector2.Distance(point, middle), 0.01));
        Assert.Equal(builds, cover.BuildCount);
    }

    /// <summary>
    /// A scale of 1e-30 is not zero, but its square, 1e-60, is too small for a float and becomes 0,
    /// so the matrix has no inverse just as with 0 itself. NaN covers the case in which comparisons
    /// give no usable answer.
    /// </summary>
    [Theory]
    [InlineData("cover", 0f)]
    [InlineData("between", 0f)]
    [InlineData("cover", 1e-30f)]
    [InlineData("between", float.NaN)]
    public void A_cover_that_cannot_be_inverted_draws_nothing_until_it_can(string scaled, float scale)
    {
        Image cover = Place<Image>("cover", 1280, 720, parent: Place<UIRect>("between", 1280, 720).Owner);
        cover.Material = new SpotlightMaterial();
        cover.Owner.Add<UIGuider>().PlayGuiderAnimation(Root.Get<Canvas>()!, _allowed);
        Transform squashed = scaled == "cover" ? cover.Transform : cover.Owner.Parent!.Transform;

        squashed.LocalScale = new Vector3(scale, scale, 1);
        RunFrame();
        int builds = cover.BuildCount;
        RunFrame();

        Assert.Equal(0, cover.Vertices.Length);
        // A cover without a mesh must not be built anew each frame while its transform stays the
        // same.
        Assert.Equal(builds, cover.BuildCount);

        squashed.LocalScale = Vector3.One;
        RunFrame();

        Vector2 first = Vector2.Transform(cover.Vertices[0].Position.AsVector2(), cover.Transform.LocalToWorld);
        Assert.Equal(70.71 * Screen.UIScale, Vector2.Distance(first, _allowed.Transform.Position.AsVector2()), 0.01);
    }

    /// <summary>
    /// 3e38 is still finite, just under the float limit of about 3.4e38, so testing the radius for
    /// infinity is not enough: sums made with it can overflow.
    /// </summary>
    [Theory]
    [InlineData("radius", float.PositiveInfinity)]
    [InlineData("radius", 3e38f)]
    [InlineData("centre", float.NaN)]
    [InlineData("centre", float.NegativeInfinity)]
    [InlineData("softness", float.PositiveInfinity)]
    public void A_spotlight_out_of_all_proportion_draws_nothing(string what, float value)
    {
        var spotlight = new SpotlightMaterial();
        _mask.Material = spotlight;
        _mask.Owner.Add<UIGuider>().PlayGuiderAnimation(Root.Get<Canvas>()!, _allowed);
        // The values are changed after the guider has run, because placing the spotlight writes
        // the centre and radius itself.
        switch (what)
        {
            case "radius":
                spotlight.SetFloat(SpotlightMaterial.Radius, value);
                break;
            case "centre":
                spotlight.SetVector(SpotlightMaterial.Center, new Vector4(value, 0, 0, 0));
                break;
            default:
                spotlight.Softness = value;
                break;
        }

        RunFrame();

        Assert.Equal(0, _mask.Vertices.Length);
    }

    /// <summary>
    /// Both buttons log the same words without their names, so a test that must tell them apart
    /// replaces the handlers of one. Handlers are assigned here, and a test that wants to keep them
    /// has to add its own with +=.
    /// </summary>
    private Image AddButton(string name, Vector2 position)
    {
        Image button = Place<Image>(name, 100, 100, position.X, position.Y);
        UIEventListener listener = UIEventListener.Get(button.Owner);
        listener.OnDown = (_, _) => _calls.Add("down");
        listener.OnUp = (_, _) => _calls.Add("up");
        listener.OnClick = (_, _) => _calls.Add("click");
        return button;
    }
}
