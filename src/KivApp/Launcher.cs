using KivEngine;
using KivLib;
using DataLogMain = SDK.DataLogMain;

namespace KivApp;

/// <summary>In the start scene, brings the services up in order and then steps the update flow.</summary>
public class Launcher : Component
{
    /// <summary>The name by which the game finds the update screen, to take it away.</summary>
    public const string UpdateCanvasName = "UIUpdateCanvas";

    private const string UpdateCanvasPath = "Assets/Contents/Prefab/UIWindowPrefab/UIUpdateCanvas.prefab";

    protected override void OnWake()
    {
        LocalizationHelper.OnFontResourceLoadHandler = ResourceManager.Instance.Load<Font>;
        LocalizationHelper.OnConfigResourceLoadHandler = ResourceManager.Instance.LoadConfig;
        TemplatePool.LoadTemplate = ResourceManager.Instance.Load<Template>;
        UpdateManager.Instance.WaitSDKCallbackBeforeConnectServer = false;
    }

    protected override void OnStart()
    {
        EngineLog.Log($"Launcher started: {GetHashCode()}");
        KivLogger.Instance.Init();
        EngineLog.IsEnabled = true;

        // Before the resource manager, which reads the table and asks for its key.
        AssetBundleManager.Instance.OnDecrypthCallback = ABRandomMaker.KeyForVersion;
        ResourceManager.Instance.Initialize();
        CoroutineManager.Instance.Initialize();
        LocalizationHelper.Instance.Initialize();
        UpdateManager.Instance.Initialize();

        // The popup subscribes as it wakes, and so hears the flow's very first step.
        ResourceManager.Instance.Load<Template>(UpdateCanvasPath)?.Instantiate().Name = UpdateCanvasName;

        Engine.KeepScreenAwake();
        if (Engine.Platform is PlatformKind.Android or PlatformKind.IOS)
        {
            DataLogMain.OnInitialize();
        }
    }

    protected override void OnFrame() => UpdateManager.Instance.OnUpdate();

    protected override void OnQuit() => ResourceManager.Instance.SaveLoadAssetsDaily();

    protected override void OnDestroy()
    {
        EngineLog.Log("Launcher destroyed");
        UpdateManager.Instance.Terminate();
    }
}
