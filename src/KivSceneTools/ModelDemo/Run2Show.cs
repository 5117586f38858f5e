using System.Numerics;
using KivEngine;

namespace KivSceneTools;

/// <summary>A hero's entrance: it runs in from the distance, strikes its pose and has the info panel opened.</summary>
public class Run2Show : Component
{
    private const float RunSeconds = 1.7f;

    private static readonly Vector3 _start = new(210, 0, 2689);
    private static readonly Vector3 _stage = new(210, 0, -114);

    private Animator? _animator;

    public void StartShow()
    {
        Owner.IsActive = true;
        _animator?.SetTrigger("TRun");
        Transform.LocalPosition = _start;
        Tween.StopAll(this);
        Tween.Move(this, Transform, _stage, RunSeconds, Arrive);
    }

    protected override void OnWake() => _animator = Owner.Get<Animator>();

    // A hero sent away in mid-run must not open the panel for the one who follows.
    protected override void OnDisable() => Tween.StopAll(this);

    private void Arrive()
    {
        _animator?.SetTrigger("TShow");
        SceneObject window = Scene.Find("HeroDetailWindow")
            ?? throw new InvalidOperationException("The scene has no object named \"HeroDetailWindow\".");
        window.SendMessage(nameof(UIHeroDetailDemo.ShowHeroInfo));
    }
}
