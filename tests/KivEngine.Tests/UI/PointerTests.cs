/*
 * Checks how presses, moves and releases become clicks, drags and scrolling. Tests place graphics,
 * feed input through Click, Drag or Point, and then read either the log that Tapped and Dragged
 * write or the position of a scroll view's content. Pointer positions are given in canvas units
 * from the middle of the screen, so they mean the same place at any window size, whereas
 * Pointer.Raycast takes screen pixels.
 */
namespace KivEngine.Tests;

public sealed class PointerTests : UITest
{
    /// <summary>
    /// The button reaches to 50 and the list to 150. From 45 to 54 is too short for a drag but ends
    /// off the button, so there is an up without a click. A move of 30 is a drag: the list takes
    /// it, and the button gets its up but no click. A press at 100 meets only the list, which does
    /// not handle presses.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "button.down button.up button.click")]
    [InlineData(45, 45, "button.down button.up button.click")]
    [InlineData(45, 54, "button.down button.up")]
    [InlineData(0, 30, "button.down list.begin list.drag button.up list.end")]
    [InlineData(100, 100, "")]
    public void A_press_becomes_a_click_a_drag_or_neither(float from, float to, string events)
    {
        SceneObject list = Place<Image>("list", 300, 300).Owner.Add<Dragged>().Owner;
        SceneObject button = Place<Image>("button", 100, 100, parent: list).Owner.Add<Tapped>().Owner;
        // The caption covers the middle of the button and has no handler, so a press at 0 must
        // still find its way to the button.
        Place<Label>("caption", 40, 40, parent: button);
        Host.ScreenSize *= 2;

        Drag(new Vector2(from, 0), new Vector2(to, 0));

        Assert.Equal(events, Host.TakeLog());
    }

    [Theory]
    [InlineData("no target", true)]
    [InlineData("inactive", true)]
    [InlineData("no raycaster", true)]
    [InlineData("no size", true)]
    [InlineData("", false)]
    public void A_graphic_in_front_swallows_the_click_unless_it_cannot_be_hit(string state, bool reaches)
    {
        Place<Image>("button", 100, 100).Owner.Add<Tapped>();
        Image cover = Place<Image>("cover", 100, 100);
        cover.IsRaycastTarget = state != "no target";
        cover.Owner.IsActive = state != "inactive";
        cover.Transform.LocalScale = state == "no size" ? Vector3.Zero : Vector3.One;
        // A canvas of its own takes the cover out of its parent's canvas, and without a Raycaster
        // on it the cover cannot be hit.
        if (state == "no raycaster")
        {
            cover.Owner.Add<Canvas>();
        }

        Click(Vector2.Zero);

        Assert.Equal(reaches, Host.TakeLog().Contains("click"));
    }

    /// <summary>
    /// Content of 400 in a view of 100 can move (400 - 100) / 2 = 150 either way, and its start is
    /// at -150.
    /// </summary>
    [Fact]
    public void A_scroll_view_follows_the_drag_to_its_ends_and_clips_what_is_drawn_and_hit()
    {
        ScrollView view = Place<ScrollView>("view", 100, 100);
        view.Content = Place<Image>("content", 100, 400, parent: view.Owner).Rect;
        view.Thumb = Place<UIRect>("thumb", 0, 0);
        view.ScrollToStart();
        Assert.Equal(-150, view.Content.AnchoredPosition.Y);

        Drag(Vector2.Zero, new Vector2(30, 40), new Vector2(30, 100));
        // The drag adds its 100 units of height to -150 and ignores the sideways 30. With 100 of
        // 400 units scrolled past and 100 visible, the thumb runs from 0.75 down to 0.5.
        Assert.Equal(new Vector2(0, -50), view.Content.AnchoredPosition);
        Assert.Equal((0.5f, 0.75f), (view.Thumb.AnchorMin.Y, view.Thumb.AnchorMax.Y));
        Drag(Vector2.Zero, new Vector2(0, 5000));
        Assert.Equal(150, view.Content.AnchoredPosition.Y);

        Assert.Equal(new Rect(new(590, 310), new(690, 410)), Host.Frame.Batches[0].Clip);
        // This point is 10 pixels above the view's top edge at 410. The content reaches there, so
        // only the clip can keep it from being hit.
        Assert.Empty(Pointer.Raycast(new Vector2(640, 420)));

        // Content shorter than the view rests against the start, at (100 - 60) / 2 = 20, and
        // leaves the thumb nothing to show.
        view.Content.SizeDelta = new Vector2(100, 60);
        RunFrame();
        Assert.Equal((20, false), (view.Content.AnchoredPosition.Y, view.Thumb.Owner.IsActive));
    }

    [Fact]
    public void A_flung_scroll_view_glides_on_and_comes_to_rest()
    {
        ScrollView view = Place<ScrollView>("view", 100, 100);
        view.Content = Place<Image>("content", 100, 4000, parent: view.Owner).Rect;
        Point(PointerInput.Kind.Press, Vector2.Zero);
        Point(PointerInput.Kind.Move, new Vector2(0, 20));
        // The frame gives the move its duration: 20 units in 0.02 seconds is a speed of 1000 units
        // per second to glide on with.
        RunFrame(0.02);
        Point(PointerInput.Kind.Release, new Vector2(0, 20));

        RunFrames(200, 0.02);
        float resting = view.Content.AnchoredPosition.Y;
        RunFrames(10, 0.02);

        // The content could go as far as 1950, so a rest below 400 comes from slowing down and not
        // from reaching the end.
        Assert.InRange(resting, 100, 400);
        Assert.Equal(resting, view.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_scroll_view_hidden_in_mid_drag_is_at_rest_when_it_comes_back()
    {
        ScrollView view = Place<ScrollView>("view", 100, 100);
        view.Content = Place<Image>("content", 100, 400, parent: view.Owner).Rect;
        Point(PointerInput.Kind.Press, Vector2.Zero);
        Point(PointerInput.Kind.Move, new Vector2(0, 100));
        RunFrame(0.02);
        view.Owner.IsActive = false;
        // The release comes while the view is inactive, so the drag has to end through the hiding
        // itself.
        Point(PointerInput.Kind.Release, new Vector2(0, 100));
        RunFrame(0.02);

        view.Owner.IsActive = true;
        RunFrame(0.02);
        Assert.Equal(100, view.Content.AnchoredPosition.Y);

        // Shrinking the content shows that the view is at work again: a drag still held, or a view
        // still asleep, would not settle it at 20.
        view.Content.SizeDelta = new Vector2(100, 60);
        RunFrame(0.02);
        Assert.Equal(20, view.Content.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(Axis.Vertical, 2, 2)] // The window doubled.
    [InlineData(Axis.Vertical, 0.5, 0.5)] // Halved.
    [InlineData(Axis.Horizontal, 2, 1)] // Only wider: its middle moves and its scale does not.
    public void A_drag_goes_on_from_where_it_was_when_the_window_changes_size(Axis axis, float wider, float taller)
    {
        ScrollView view = Place<ScrollView>("view", 100, 100);
        view.Axis = axis;
        view.Content = Place<Image>("content", 4000, 4000, parent: view.Owner).Rect;
        Vector2 along = Vector2.Zero.WithElement((int)axis, 1);
        Point(PointerInput.Kind.Press, Vector2.Zero);
        Point(PointerInput.Kind.Move, along * 50);
        RunFrame();

        // The move that follows comes before any frame has run at the new size. The content must
        // still end at 60, the whole distance from the press in canvas units.
        Host.ScreenSize *= new Vector2(wider, taller);
        Point(PointerInput.Kind.Move, along * 60);
        Point(PointerInput.Kind.Release, along * 60);
        RunFrame();

        Assert.Equal(along * 60, view.Content.AnchoredPosition);
    }

    [Fact]
    public void A_press_held_still_while_the_window_changes_size_is_still_a_click()
    {
        SceneObject button = Place<Image>("button", 100, 100).Owner.Add<Tapped>().Owner;
        // The list is a child lying over the button and would log a begin if the resize were taken
        // for movement. In pixels the pointer does move, since both the middle of the screen and
        // the scale change.
        Place<Image>("list", 300, 300, parent: button).Owner.Add<Dragged>();
        Point(PointerInput.Kind.Press, new Vector2(45, 0));
        RunFrame();

        Host.ScreenSize *= 2;
        Point(PointerInput.Kind.Move, new Vector2(45, 0));
        Point(PointerInput.Kind.Release, new Vector2(45, 0));
        RunFrame();

        Assert.Equal("button.down button.up button.click", Host.TakeLog());
    }

    private sealed class Tapped : Component, IPressHandler, IReleaseHandler, IClickHandler
    {
        public void OnPointerDown(PointerEvent eventData) => EngineLog.Log($"{Owner}.down");

        public void OnPointerUp(PointerEvent eventData) => EngineLog.Log($"{Owner}.up");

        public void OnPointerClick(PointerEvent eventData) => EngineLog.Log($"{Owner}.click");
    }

    private sealed class Dragged : Component, IDragHandler
    {
        public void OnBeginDrag(PointerEvent eventData) => EngineLog.Log($"{Owner}.begin");

        public void OnDrag(PointerEvent eventData) => EngineLog.Log($"{Owner}.drag");

        public void OnEndDrag(PointerEvent eventData) => EngineLog.Log($"{Owner}.end");
    }
}
