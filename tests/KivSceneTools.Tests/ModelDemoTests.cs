/*
 * Tests a window that shows one of two heroes at a time: the hero runs in, changes to its show
 * clip, and the info panel slides into view. The constructor builds the hero prefab, its clips and
 * the window from JSON, then runs one frame so that the first hero sets off. Tests move the clock
 * on with RunFrame, click the buttons or hide objects, and compare the outcome as one Stage tuple.
 */
using System.Numerics;
using KivEngine;
using KivTesting;

namespace KivSceneTools.Tests;

public sealed class ModelDemoTests : UITest
{
    /// <summary>
    /// The click points are the centres of the two buttons in the template below, so they have to
    /// move with them.
    /// </summary>
    private static readonly Vector2 _left = new(-100, 0);
    private static readonly Vector2 _right = new(100, 0);

    private readonly SceneObject _window;

    public ModelDemoTests()
    {
        // The prefab and its clips have to be written before Instantiate, which makes the first
        // load.
        AddBuiltIn("Hero.prefab", """
            {"components": [
              {"type": "Animator", "Clips": [{"asset": "Run.asset"}, {"asset": "Show.asset"}]},
              {"type": "KivSceneTools.Run2Show"}]}
            """);
        AddBuiltIn("Run.asset", """{"type": "MotionClip", "Trigger": "TRun"}""");
        AddBuiltIn("Show.asset", """{"type": "MotionClip", "Trigger": "TShow"}""");
        // With three dollar signs only triple braces are filled in, so the braces of the JSON can
        // stand as they are.
        _window = Instantiate($$$"""
            {
              "name": "HeroDetailWindow",
              "components": [{
                "type": "{{{typeof(UIHeroDetailDemo)}}}",
                "_leftBtn": {"object": "left"}, "_rightBtn": {"object": "right"},
                "_heroInfo": {"object": "info"}, "_models": [{"object": "a"}, {"object": "b"}],
                "_heroBase": {"object": "base"}
              }],
              "children": [
                {"name": "left", "position": [-100, 0, 0],
                 "components": [{"type": "UIRect", "SizeDelta": [50, 50]}, {"type": "Image"}]},
                {"name": "right", "position": [100, 0, 0],
                 "components": [{"type": "UIRect", "SizeDelta": [50, 50]}, {"type": "Image"}]},
                {"name": "info", "position": [-360, 0, 0]},
                {"name": "base"},
                {"name": "a", "active": false, "template": {"asset": "Hero.prefab"}},
                {"name": "b", "active": false, "template": {"asset": "Hero.prefab"}}
              ]
            }
            """, Root);
        RunFrame();
    }

    /// <summary>The hero on show, its clip, its distance, and where the info panel stands.</summary>
    private (string, string, float, float) Stage
    {
        get
        {
            // Both heroes have an Animator, so Single passes only while the hidden one is left
            // out. It thus also checks that just one hero is on show.
            Animator hero = Assert.Single(_window.FindAll<Animator>());
            return (
                hero.Owner.Name,
                hero.Playing!.Trigger,
                hero.Transform.LocalPosition.Z,
                _window.Find("info")!.Transform.LocalPosition.X);
        }
    }

    [Fact]
    public void A_hero_runs_in_and_opens_the_panel_and_the_buttons_stop_at_both_ends()
    {
        Assert.Equal(("a", "TRun", 2689, -360), Stage);
        RunFrames(2, 1.7);
        // The first hero has no one to its left, so this click must change nothing. The second
        // click to the right below does the same at the other end.
        Click(_left);
        Assert.Equal(("a", "TShow", -114, 0), Stage);

        Click(_right);
        RunFrame(0.3);
        // The distance is compared with itself, which leaves it open: in mid-run its exact value
        // does not matter here.
        Assert.Equal(("b", "TRun", Stage.Item3, -360), Stage);
        RunFrames(2, 1.7);
        Click(_right);
        Assert.Equal(("b", "TShow", -114, 0), Stage);

        Click(_left);
        // Right after the click the panel still stands at 0. After the earlier change of hero it
        // was back at -360 once 0.3 seconds had passed.
        Assert.Equal(("a", "TRun", 2689, 0), Stage);
        Assert.Empty(Host.Errors);
    }

    [Theory]
    [InlineData("a", 0.2)]
    [InlineData("HeroDetailWindow", 0.2)]
    [InlineData("a", 2)] // Past the end of the run: it arrives when it is shown.
    [InlineData("HeroDetailWindow", 2)]
    public void A_hero_hidden_for_a_while_in_mid_run_arrives_and_opens_the_panel(string hidden, double seconds)
    {
        RunFrame(0.5);
        // Find looks up the hero inside the window, so the window itself needs a case of its own.
        // Hiding it hides the hero through its parent.
        SceneObject hiding = hidden == _window.Name ? _window : _window.Find(hidden)!;

        hiding.IsActive = false;
        RunFrame(seconds);
        hiding.IsActive = true;
        RunFrames(2, 1.7);

        Assert.Equal(("a", "TShow", -114, 0), Stage);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_hero_sent_away_in_mid_run_does_not_open_the_panel_for_the_next()
    {
        RunFrame(1.5);
        Click(_right);

        // Now 2.5 seconds have passed since "a" set off, enough for its run to be over, but "b"
        // has run for only 1 second. An open panel could therefore only come from the run that was
        // broken off.
        RunFrames(2, 0.5);

        Assert.Equal(("b", "TRun", Stage.Item3, -360), Stage);
    }
}
