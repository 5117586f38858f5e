using System.Text.Json;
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
        InitializeTexts();
        UpdateManager.Instance.Initialize();

        // The popup subscribes as it wakes, and so hears the flow's very first step.
        CreateUpdateCanvas();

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

    private static void InitializeTexts()
    {
        try
        {
            LocalizationHelper.Instance.Initialize();
        }
        catch (Exception failure) when (failure is JsonException or InvalidDataException)
        {
            // The texts may have come by download, and a start that ended here could never fetch sound ones.
            KivLogger.LogError($"The pre-texts are damaged, so the built-in ones stand in: {failure.Message}");
            LocalizationHelper.OnConfigResourceLoadHandler = LoadBuiltIn<TextAsset>;
            LocalizationHelper.Instance.Initialize();
            LocalizationHelper.OnConfigResourceLoadHandler = ResourceManager.Instance.LoadConfig;
        }
    }

    private static void CreateUpdateCanvas()
    {
        SceneObject? canvas = ResourceManager.Instance.Load<Template>(UpdateCanvasPath)?.Instantiate();

        // Only the popup starts a download, so a canvas that came without one could never be replaced.
        if (Scene.Find<UIUpdatePopup>() is null && LoadBuiltIn<Template>(UpdateCanvasPath) is { } builtIn)
        {
            KivLogger.LogError("The update canvas has no working popup, so the built-in one stands in.");
            canvas?.DestroyNow();
            canvas = builtIn.Instantiate();
        }

        canvas?.Name = UpdateCanvasName;
    }

    private static T? LoadBuiltIn<T>(string path)
        where T : Asset => BuiltInResources.Load<T>(Path.GetFileNameWithoutExtension(path));
}
