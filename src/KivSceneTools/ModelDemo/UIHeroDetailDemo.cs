/*
 * Shows one hero at a time: a click hides the shown model, moves _index, starts the next model's
 * run and slides the info panel out. The panel comes back when the run ends, as Run2Show then
 * sends ShowHeroInfo by name to the object that holds this component. OnStart begins the same
 * cycle with the model at index 0.
 */
using System.Numerics;
using KivEngine;
using KivLib;

namespace KivSceneTools;

/// <summary>The hero showcase: two buttons step through the models. It sits on the object "HeroDetailWindow".</summary>
public class UIHeroDetailDemo : Component
{
    private const float SlideSeconds = 0.3f;

    private static readonly Vector3 _hiddenPosition = new(-360, 0, 0);

    [Authored]
    private SceneObject _leftBtn = null!;

    [Authored]
    private SceneObject _rightBtn = null!;

    // Templates set it, and nothing here reads it.
#pragma warning disable CS0169
    [Authored]
    private Transform? _heroBase;
#pragma warning restore CS0169

    // Each carries a Run2Show.
    [Authored]
    private SceneObject[] _models = [];

    [Authored]
    private SceneObject _heroInfo = null!;

    private int _index;

    public void ShowHeroInfo() => SlideInfoTo(Vector3.Zero);

    public void HideHeroInfo() => SlideInfoTo(_hiddenPosition);

    protected override void OnStart()
    {
        EngineLog.Log(Owner.Name);
        StartShow();
        UIEventListener.Get(_rightBtn).OnClick += (_, _) => StepTo(_index + 1);
        UIEventListener.Get(_leftBtn).OnClick += (_, _) => StepTo(_index - 1);
    }

    private void StepTo(int index)
    {
        // A step past either end is ignored: with three models, 3 and -1 change nothing.
        if (index >= 0 && index < _models.Length)
        {
            _models[_index].IsActive = false;
            _index = index;
            StartShow();
            HideHeroInfo();
        }
    }

    private void StartShow() => _models[_index].Get<Run2Show>()!.StartShow();

    private void SlideInfoTo(Vector3 position)
    {
        // Ends a slide still under way, so that two tweens do not pull at the panel at once.
        Tween.StopAll(this);
        Tween.Move(this, _heroInfo.Transform, position, SlideSeconds);
    }
}
