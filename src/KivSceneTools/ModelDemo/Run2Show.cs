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

    // The run ended while the hero was hidden; it strikes its pose when it is shown again.
    private bool _isArrivalDue;

    public void StartShow()
    {
        // What is left of an earlier run goes first, so that showing the hero does not end it.
        Tween.StopAll(this);
        _isArrivalDue = false;
        Owner.IsActive = true;
        _animator?.SetTrigger("TRun");
        Transform.LocalPosition = _start;
        Tween.Move(this, Transform, _stage, RunSeconds, Arrive);
    }

    protected override void OnWake() => _animator = Owner.Get<Animator>();

    protected override void OnEnable()
    {
        if (_isArrivalDue)
        {
            _isArrivalDue = false;
            Arrive();
        }
    }

    // The run goes on while the hero is hidden, as every tween does. A hero that is hidden when it arrives waits to be
    // shown: one only hidden for a while then opens the panel, and one sent away for the next is shown by a new run.
    private void Arrive()
    {
        if (!IsActiveAndEnabled)
        {
            _isArrivalDue = true;
            return;
        }

        _animator?.SetTrigger("TShow");
        SceneObject window = Scene.Find("HeroDetailWindow")
            ?? throw new InvalidOperationException("The scene has no object named \"HeroDetailWindow\".");
        window.SendMessage(nameof(UIHeroDetailDemo.ShowHeroInfo));
    }
}
