using System.Numerics;
using KivEngine;
using KivTesting;

namespace KivLib.Tests;

public sealed class ListenerTests : UITest
{
    private readonly List<string> _calls = [];

    public override void Dispose()
    {
        UIEventListener.SharedClickSoundDelegate = null;
        base.Dispose();
    }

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
        Assert.Single(button.Components.OfType<UIEventListener>());
    }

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
}
