/*
 * Puts each of the guide's example buttons at the centre of the screen, clicks it on the installed
 * content and looks for the result a frame later.
 */
using MyGame;

namespace KivPlayer.Tests;

/// <summary>The guide's example, on the real content.</summary>
public sealed class GuideExampleTests : ContentTest
{
    [Fact]
    public void The_example_s_button_opens_a_screen_in_front()
    {
        Place<Image>("button", 100, 100).Owner.Add<ScreenButton>().Screen =
            "Assets/Contents/Prefab/UIWindowPrefab/HeroDetailWindow.prefab";

        Click(Vector2.Zero);
        RunFrame();

        SceneObject screen = Expect(Scene.Find("HeroDetailWindow"), "the screen HeroDetailWindow");
        // The depth of 200 that the button sets must arrive as the canvas's sorting order.
        Assert.Equal(200, screen.Get<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void The_example_s_button_replaces_the_scene()
    {
        Place<Image>("button", 100, 100).Owner.Add<SceneButton>().SceneName = "rooms";

        Click(Vector2.Zero);
        RunFrame();

        // The new scene's object is there and the old button is gone, so the scene was replaced
        // and not added to.
        Assert.NotNull(Scene.Find("Backdrop"));
        Assert.Null(Scene.Find("button"));
    }
}
