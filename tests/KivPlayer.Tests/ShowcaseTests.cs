/*
 * Plays the game from its entry to the hero screen and checks texts, spotlight and the cost of
 * still frames. StartGame opens the update popup and the entry, waits until the popup is gone and
 * stores the hero screen in _screen, which Press and LinkInStory search, so it has to come first.
 * Clicks go to points on the screen, so whatever covers a button can stop them.
 */
using KivApp;
using KivLib;

namespace KivPlayer.Tests;

public sealed class ShowcaseTests : ContentTest
{
    private const string Panel = "Hud/Left/HeroInfo/Panel";

    private SceneObject _screen = null!;

    [Theory]
    [InlineData(Language.Chinese, 1280, 720)]
    [InlineData(Language.TChinese, 800, 900)]
    [InlineData(Language.English, 2400, 1080)]
    public void Each_hero_arrives_with_texts_that_fit(Language language, int width, int height)
    {
        Host.ScreenSize = new Vector2(width, height);
        StartGame(language);
        HashSet<string> names = [];

        // Add returns false for a name already seen, so each press of Next has to bring a
        // different hero.
        for (int hero = 0; hero < 3; hero++)
        {
            AssertTextsFit(_screen);
            Assert.True(names.Add(TextOf(_screen, $"{Panel}/Name")));
            Press("Hud/Next");
        }
    }

    [Fact]
    public void The_spotlight_lets_only_the_next_button_through_and_comes_only_once()
    {
        StartGame(Language.English);
        Picture dimmed = Draw();
        // The mask is still up, so a click on the link must leave the hint empty.
        Click(LinkInStory());
        Assert.Equal("", TextOf(_screen, "Hud/Hint"));

        Press("Hud/Next");
        Assert.Equal("Mage", TextOf(_screen, $"{Panel}/Ribbon/Role"));
        // Going back shows the first hero again, so the two pictures differ by the mask and not by
        // the hero. It also proves that the spotlight does not return.
        Press("Hud/Previous");
        Picture clear = Draw();
        Click(LinkInStory());

        Assert.StartsWith("Unbroken Bulwark:", TextOf(_screen, "Hud/Hint"));
        Assert.True(clear[530, -8].G > 100, "The valley is not drawn.");
        // This point must look the same with and without the mask, while the armour's blue must
        // more than double once the mask is gone.
        Assert.Equal(clear[530, -8], dimmed[530, -8]);
        Assert.True(clear[210, 20].B > 2 * dimmed[210, 20].B, "The knight's armour is not lit up behind the mask.");
    }

    [Fact]
    public void A_still_showcase_allocates_nothing_and_rebuilds_nothing()
    {
        StartGame(Language.Chinese);
        AssertStillFramesCostNothing(_screen);

        // A change of hero alters the screen, which must then come to rest again at no cost.
        Press("Hud/Next");
        AssertStillFramesCostNothing(_screen);
    }

    [Fact]
    public void The_game_leaves_the_shells_error_page_in_view()
    {
        SceneObject popup = Open("UIWindowPrefab/UIUpdateCanvas");
        Open("SceneObject/Entry");
        // With the error raised, the popup must stay, unlike in StartGame, where the entry takes
        // it away.
        Raise(UpdateStatus.ERROR_OCCUR);

        RunFrame();

        Assert.True(popup.Find("errorPage")!.IsActiveInHierarchy);
    }

    private void StartGame(Language language)
    {
        LocalizationHelper.Instance.SetLanguage(language);
        SceneObject popup = Open("UIWindowPrefab/UIUpdateCanvas");
        Expect(Open("SceneObject/Entry").Get<SDK.SDKListener>(), "the component SDK.SDKListener on the entry");
        RunFrames(40, 0.1);

        Rely(popup.IsDestroyed, "an entry component that takes the update screen away, as GameEntry does");
        _screen = Expect(Scene.Find("HeroDetailWindow"), "the screen HeroDetailWindow that the game's entry opens");
    }

    private void Press(string button)
    {
        Click(CenterOf(Expect(_screen.Find(button), $"the button {_screen.Name}/{button}")));
        RunFrames(40, 0.1);
    }

    private Vector2 LinkInStory()
    {
        const string Story = $"{Panel}/Scroll/Story";
        SceneObject owner = Expect(_screen.Find(Story), $"the object {_screen.Name}/{Story}");
        Label story = Expect(owner.Get<Label>(), $"a label on {owner.Name}");
        // The link's glyphs are coloured apart from the label, so the first vertex of another
        // colour belongs to it. Each glyph quad has four vertices: vertex 42 lies in quad 42 / 4 =
        // 10.
        int vertex = Array.FindIndex(story.Vertices.ToArray(), vertex => vertex.Color != (ByteColor)story.Color);
        return CenterOf(story.Owner, BoundsOf(story, vertex / 4).Center);
    }
}
