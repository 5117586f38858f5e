using KivEngine;
using SDK;

namespace KivApp;

/// <summary>Fades the logo in, loads the start scene and removes itself. It lives on or below its root.</summary>
public class Splasher : Component
{
    // Just short of what a load reports once it only waits for its activation.
    private const float ReadyProgress = 0.89f;

    /// <summary>The splash's display, which stays up across the change of scene.</summary>
    [Authored]
    public SceneObject? Root;

    [Authored]
    public Image? LogoImage;

    /// <summary>In seconds.</summary>
    [Authored]
    public float fadeInTime = 0.3f;

    /// <summary>The least time, in seconds, for which the logo stands at full strength.</summary>
    [Authored]
    public float logoDuration = 1;

    /// <summary>The start scene, which holds a <see cref="Launcher"/>.</summary>
    [Authored]
    public string sceneName = "s_1";

    private SceneLoad? m_LoadSceneAsync;
    private EState m_State;
    private float m_logoTimer;
    private float m_logoAlpha;

    private enum EState
    {
        Pending = 0,
        LogoEaseIn = 1,
        LogoEaseOut = 3,
        LoadScene = 8,
    }

    protected override void OnWake()
    {
        EngineLog.IsEnabled = true;
        Root?.KeepAcrossScenes();
        DataLogMain.LogEvent(
            GameLogEventId.GAME_CLIENT_LAUNCH, "Game Launch", "d", "0", onlyOnce: true, onlyMini: false);
    }

    protected override void OnStart()
    {
        m_State = EState.LogoEaseIn;
        SetLogoAlpha(0);
    }

    protected override void OnFrame()
    {
        switch (m_State)
        {
            case EState.LogoEaseIn:
                FadeIn();
                break;
            case EState.LoadScene:
                AwaitScene(m_LoadSceneAsync!);
                break;
            case EState.LogoEaseOut:
                Root?.Destroy();
                m_State = EState.Pending;
                break;
        }
    }

    private void FadeIn()
    {
        float alpha = fadeInTime > 0 ? m_logoAlpha + (FrameClock.DeltaTime / fadeInTime) : float.MaxValue;
        SetLogoAlpha(Math.Min(alpha, 1));
        if (alpha > 1)
        {
            m_LoadSceneAsync = Scene.LoadAsync(sceneName);
            m_LoadSceneAsync.AllowActivation = false;
            m_logoTimer = 0;
            m_State = EState.LoadScene;
        }
    }

    private void AwaitScene(SceneLoad load)
    {
        m_logoTimer += FrameClock.DeltaTime;
        load.AllowActivation |= load.Progress >= ReadyProgress && m_logoTimer >= logoDuration;
        if (load.IsDone)
        {
            m_State = EState.LogoEaseOut;
        }
    }

    private void SetLogoAlpha(float alpha)
    {
        m_logoAlpha = alpha;
        LogoImage?.Color = Color.White with { A = alpha };
    }
}
