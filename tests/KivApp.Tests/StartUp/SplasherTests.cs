/*
 * Drives a Splasher frame by frame with chosen lengths of time, and checks the logo's opacity and
 * which scene roots exist after each step.
 */
using KivEngine;
using KivTesting;

namespace KivApp.Tests;

public sealed class SplasherTests : UITest
{
    [Fact]
    public void The_logo_fades_in_stands_for_its_time_and_outlasts_the_change_of_scene_by_a_frame()
    {
        AddBuiltIn("s_1.scene", """{"children": [{"name": "start"}]}""");
        Image logo = Place<Image>("logo", 10, 10);
        Splasher splasher = new SceneObject("splash", active: false).Add<Splasher>();
        (splasher.Root, splasher.LogoImage) = (Root, logo);
        splasher.Owner.SetParent(Root);
        splasher.Owner.IsActive = true;

        RunFrame(0.15);
        Assert.Equal(0.5, logo.Color.A, tolerance: 1e-4);
        // Half opacity after 0.15 seconds points to a fade of 0.3; the 0.35 seconds reached here
        // overshoot it, so the alpha has to stop at full.
        RunFrame(0.2);
        Assert.Equal(Color.White, logo.Color);

        RunFrames(4, 0.24);
        RunFrames(3);
        Assert.Null(Scene.Find("start"));

        RunFrames(2, 0.05);
        Assert.Equal(["Root", "start"], Scene.Roots.Select(root => root.Name));
        RunFrame();
        Assert.Equal(["start"], Scene.Roots.Select(root => root.Name));
    }
}
