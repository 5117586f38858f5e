/*
 * Checks the listener that reports presses and clicks on a control, and the dispatcher that passes
 * a control's drag on to another scroll view. Handlers write into _calls where the order or
 * content of events matters; the tests of interrupted drags compare the scroll position and the
 * control's raycast flag instead. The dispatcher switches that flag off during a drag and back on
 * afterwards, so much of the code ends a drag in unusual ways and looks at what is left of it.
 * BeginDragOverOtherView supplies the half-finished drag for those tests.
 */
using System.Numerics;
using KivEngine;
using KivTesting;

namespace KivLib.Tests;

public sealed class ListenerTests : UITest
{
    private readonly List<string> _calls = [];

    /// <summary>
    /// The sound delegate is static and outlives the test, so it is cleared here; otherwise clicks
    /// in later tests would still call a handler holding this instance's list.
    /// </summary>
    public override void Dispose()
    {
        UIEventListener.SharedClickSoundDelegate = null;
        base.Dispose();
    }

    /// <summary>
    /// The sound comes after the click handler has returned. With no handler there is neither click
    /// nor sound, and a handler that throws has logged "click" by then but gets no sound.
    /// </summary>
    [Theory]
    [InlineData("handled", "down up click sound")]
    [InlineData("unhandled", "down up")]
    [InlineData("failing", "down up click")]
    public void The_shared_sound_follows_only_a_click_that_was_handled(string kind, string calls)
    {
        SceneObject button = DefaultControlsOverwrite.CreateButton();
        button.SetParent(Root);
        UIEventListener.SharedClickSoundDelegate = (_, _) => _calls.Add("sound");
        UIEventListener.Get(button).OnDown = (_, _) => _calls.Add("down");
        UIEventListener.Get(button).OnUp = (_, _) => _calls.Add("up");
        UIEventListener.Get(button).OnClick = kind == "unhandled" ? null : (clicked, _) =>
        {
            _calls.Add(clicked == button ? "click" : "another object");
            ArgumentOutOfRangeException.ThrowIfEqual(kind, "failing");
        };

        Click(Vector2.Zero);

        Assert.Equal(calls, string.Join(' ', _calls));
        // Get was called three times for the same button, and must have returned the one listener
        // rather than adding another each time.
        Assert.Single(button.Components.OfType<UIEventListener>());
    }

    /// <summary>
    /// The flag is logged from inside the drag, so "40 False" means that the control was out of the
    /// way at that moment. This needs both another view and an image; the other cases log "40
    /// True".
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)] // Without an image the drag still goes through, and no raycast target changes.
    public void A_dispatcher_drags_the_other_scroll_view_and_steps_out_of_the_way_meanwhile(
        bool hasOtherView, bool isImage)
    {
        SceneObject outer = DefaultControlsOverwrite.CreateScrollView();
        outer.SetParent(Root);
        Graphic control = isImage ? Place<Image>("control", 50, 50, x: 300) : Place<Label>("control", 50, 50, x: 300);
        control.Owner.Add<GDragEventDispatcher>().anotherScrollRect = hasOtherView ? outer.Get<ScrollView>() : null;
        UIDragListener.Get(control.Owner).OnDragDelegate = (_, drag) =>
            _calls.Add($"{drag.Delta.Y} {control.IsRaycastTarget}");
        RunFrame();

        Drag(new Vector2(300, 0), new Vector2(300, 40));

        Assert.Equal([$"40 {!(hasOtherView && isImage)}"], _calls);
        Assert.Equal(hasOtherView ? 40 : 0, outer.Get<ScrollView>()!.Content!.AnchoredPosition.Y);
        Assert.True(control.IsRaycastTarget);
    }

    /// <summary>
    /// The drag itself scrolls 40 units. Once hiding ends it, the view glides 20 more in the single
    /// 0.02 frame that follows, which makes 60; a drag still held stays at 40, with the control not
    /// hit.
    /// </summary>
    [Theory]
    [InlineData(true, true, 60)] // The other view is let go, and glides on.
    [InlineData(false, false, 40)] // A drag that goes on holds both as they were.
    public void A_control_hidden_in_mid_drag_lets_go_of_the_other_view_and_is_hit_again_once_shown(
        bool hides, bool isHit, float scrolled)
    {
        (SceneObject outer, Image control) = BeginDragOverOtherView();

        // The end of the drag goes to a hidden object, which no longer handles it.
        control.Owner.IsActive = !hides;
        RunFrame(0.02);
        float afterHiding = outer.Get<ScrollView>()!.Content!.AnchoredPosition.Y;
        if (hides)
        {
            Point(PointerInput.Kind.Release, new Vector2(300, 40));
            RunFrame();
            control.Owner.IsActive = true;
            RunFrame();
        }

        Assert.Equal((isHit, scrolled), (control.IsRaycastTarget, afterHiding));
        // Pointer.Raycast takes screen coordinates, while Point takes offsets from the middle, so
        // half the screen size is added.
        Assert.Equal(isHit, Pointer.Raycast((Screen.Size / 2) + new Vector2(300, 0)).Contains(control.Owner));
    }

    /// <summary>
    /// The last value tells who ended the drag. Hiding the control ended it there and then, so
    /// lifting the finger leaves the game's false alone. Hiding the other view leaves the control's
    /// own drag running, and its end switches the flag back on.
    /// </summary>
    [Theory]
    [InlineData("control", false)] // Its drag was ended when it was hidden, and the finger's end is not its.
    [InlineData("other view", true)]
    public void Nothing_more_of_a_drag_reaches_the_other_view_once_hiding_has_let_it_go(
        string hidden, bool isHitAfterLifting)
    {
        (SceneObject outer, Image control) = BeginDragOverOtherView();
        UIRect content = outer.Get<ScrollView>()!.Content!;

        SceneObject hiding = hidden == "control" ? control.Owner : outer;
        hiding.IsActive = false;
        RunFrame(0.02);
        hiding.IsActive = true;
        // 50 frames of 0.02 give the glide a full second to run out, so that any later movement of
        // the content must come from the finger.
        RunFrames(50, 0.02);
        float resting = content.AnchoredPosition.Y;

        // The same finger goes back, stops, and lifts, while the game has switched the control off for pointers.
        control.IsRaycastTarget = false;
        Point(PointerInput.Kind.Move, new Vector2(300, -40));
        RunFrames(10, 0.02);
        Point(PointerInput.Kind.Release, new Vector2(300, -40));
        RunFrames(50, 0.02);
        Assert.Equal((resting, isHitAfterLifting), (content.AnchoredPosition.Y, control.IsRaycastTarget));

        // The press below has to hit the control, which the first case left switched off. The new
        // drag then scrolls by exactly -20, which shows that the link to the other view works
        // again.
        control.IsRaycastTarget = true;
        Point(PointerInput.Kind.Press, new Vector2(300, 0));
        Point(PointerInput.Kind.Move, new Vector2(300, -20));
        RunFrame(0.02);
        Assert.Equal((resting - 20, false), (content.AnchoredPosition.Y, control.IsRaycastTarget));
    }

    /// <summary>
    /// The finished drag matters: a dispatcher that restored the flag on being hidden, without
    /// checking that a drag is under way, would turn the game's false back into true.
    /// </summary>
    [Fact]
    public void A_control_hidden_between_drags_keeps_the_raycast_target_that_it_was_given()
    {
        Image control = Place<Image>("control", 50, 50);
        control.Owner.Add<GDragEventDispatcher>().anotherScrollRect = Place<ScrollView>("view", 100, 100);
        RunFrame();
        Drag(Vector2.Zero, new Vector2(0, 40));
        control.IsRaycastTarget = false;

        control.Owner.IsActive = false;
        control.Owner.IsActive = true;

        Assert.False(control.IsRaycastTarget);
    }

    /// <summary>A finger that has pressed a control over another scroll view and dragged it 40 units.</summary>
    private (SceneObject Outer, Image Control) BeginDragOverOtherView()
    {
        SceneObject outer = DefaultControlsOverwrite.CreateScrollView();
        outer.SetParent(Root);
        Image control = Place<Image>("control", 50, 50, x: 300);
        control.Owner.Add<GDragEventDispatcher>().anotherScrollRect = outer.Get<ScrollView>();
        RunFrame();
        Point(PointerInput.Kind.Press, new Vector2(300, 0));
        Point(PointerInput.Kind.Move, new Vector2(300, 40));
        // One frame of 0.02 handles both the press and the move. The finger is still down on
        // return, so the caller decides how the drag ends.
        RunFrame(0.02);
        return (outer, control);
    }
}
