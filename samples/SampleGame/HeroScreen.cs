using KivEngine;
using KivLib;

namespace SampleGame;

/// <summary>Dresses the hero showcase: fills the info panel when a hero arrives and explains its links.</summary>
public sealed class HeroScreen : Component
{
    private const int ArrivalTweens = 1;
    private const int HintTweens = 2;

    [Authored]
    public StyleText Name = null!;

    [Authored]
    public StyleText Role = null!;

    [Authored]
    public HyperlinkText Story = null!;

    [Authored]
    public ScrollView Scroll = null!;

    [Authored]
    public UITweenAnimation[] StatBars = [];

    [Authored]
    public StyleText Hint = null!;

    [Authored]
    public ParticlePlayer Sparks = null!;

    [Authored]
    public FirstTimeGuide Guide = null!;

    /// <summary>Called by name, on every component of this object, when a hero has run in.</summary>
    public void ShowHeroInfo()
    {
        Hero hero = Owner.FindAll<Hero>().Single();
        (Name.Text, Role.Text, Story.Text, Hint.Text) = (hero.Text("Name"), hero.Text("Role"), hero.Text("Story"), "");
        Scroll.ScrollToStart();
        foreach ((UITweenAnimation bar, float stat) in StatBars.Zip(hero.Stats))
        {
            bar.To.X = stat * bar.Owner.Parent!.Get<UIRect>()!.SizeDelta.X;
        }

        Sparks.Play();
        Play(ArrivalTweens, then: Guide.ShowOnce);
    }

    protected override void OnStart()
    {
        // A styled text only stores its styles until it is asked to apply them.
        foreach (StyleText text in Owner.FindAll<StyleText>(includeInactive: true).Except([Story]))
        {
            text.UpdateSize();
            text.UpdateColor();
        }

        Story.onHrefClick.AddListener(skill =>
        {
            Hint.Text = LocalizationHelper.FormatString(skill);
            Play(HintTweens);
        });
    }

    private void Play(int group, Action? then = null) =>
        Owner.Get<UITweenAnimationController>()!.PlayTweenAnimation(group, reverse: false, then);
}
