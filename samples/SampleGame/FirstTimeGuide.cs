using KivEngine;
using KivLib;

namespace SampleGame;

/// <summary>On the tutorial mask: lights up one button and lets no other click through, the first time.</summary>
public sealed class FirstTimeGuide : Component
{
    private const string SeenKey = "SampleGuideSeen";

    [Authored]
    public Image Target = null!;

    public void ShowOnce()
    {
        if (!Preferences.HasKey(SeenKey))
        {
            Owner.Get<UIPassEvent>()!.SetPassType(GuiderType.CLICK_PERMIEAT, Target.Owner, Dismiss, isDown: false);
            Owner.IsActive = true;
        }
    }

    // In every frame, so that the light stays on the button wherever the layout takes it.
    protected override void OnFrame() => Owner.Get<UIGuider>()!.PlayGuiderAnimation(Owner.Get<Canvas>()!, Target);

    protected override void OnEnable() => OnFrame();

    private void Dismiss()
    {
        Preferences.SetInt(SeenKey, 1);
        Owner.IsActive = false;
    }
}
