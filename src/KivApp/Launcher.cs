using System.Text;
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

    internal const string UpdateCanvasPath = "Assets/Contents/Prefab/UIWindowPrefab/UIUpdateCanvas.prefab";

    private const string DamagedKey = "Launcher.DamagedTexts";

    // The error page's own texts, for an application whose built-in ones are damaged too: no update can mend that.
    private const string LastTexts = """
        [
          { "Key": "Local_Pre_4", "Chinese": "更新未完成", "English": "Update stopped", "TChinese": "更新未完成" },
          { "Key": "Local_Pre_5", "Chinese": "退出游戏", "English": "Quit", "TChinese": "退出遊戲" },
          {
            "Key": "Launcher.DamagedTexts",
            "Chinese": "游戏文件已损坏，请重新安装游戏。",
            "English": "The game's files are damaged. Please install it again.",
            "TChinese": "遊戲檔案已損壞，請重新安裝遊戲。"
          }
        ]
        """;

    private bool _hasTexts;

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
        _hasTexts = InitializeTexts();
        UpdateManager.Instance.Initialize();

        // The popup subscribes as it wakes, and so hears the flow's very first step.
        CreateUpdateCanvas();
        if (!_hasTexts)
        {
            // The installed application itself is broken, and no update can mend it: the error page says so.
            UpdateManager.Instance.EventArgs.Msg = LocalizationHelper.FormatString(DamagedKey);
            UpdateManager.Instance.Report(UpdateStatus.ERROR_OCCUR);
        }

        Engine.KeepScreenAwake();
        if (Engine.Platform is PlatformKind.Android or PlatformKind.IOS)
        {
            DataLogMain.OnInitialize();
        }
    }

    protected override void OnFrame()
    {
        if (_hasTexts)
        {
            UpdateManager.Instance.OnUpdate();
        }
    }

    protected override void OnQuit() => ResourceManager.Instance.SaveLoadAssetsDaily();

    protected override void OnDestroy()
    {
        EngineLog.Log("Launcher destroyed");
        UpdateManager.Instance.Terminate();
    }

    /// <summary>Loads the pre-texts, and says whether any could be read.</summary>
    private static bool InitializeTexts()
    {
        try
        {
            LocalizationHelper.Instance.Initialize();
            return true;
        }
        catch (Exception failure) when (IsDamage(failure))
        {
            // The texts may have come by download, and a start that ended here could never fetch sound ones.
            KivLogger.LogError($"The pre-texts are damaged, so the built-in ones stand in: {failure.Message}");
        }

        LocalizationHelper.OnConfigResourceLoadHandler = LoadBuiltIn<TextAsset>;
        try
        {
            LocalizationHelper.Instance.Initialize();
            return true;
        }
        catch (Exception failure) when (IsDamage(failure))
        {
            KivLogger.LogError($"The built-in pre-texts are damaged as well: {failure.Message}");
            LocalizationHelper.OnConfigResourceLoadHandler = _ => new TextAsset(Encoding.UTF8.GetBytes(LastTexts));
            LocalizationHelper.Instance.Initialize();
            return false;
        }
        finally
        {
            LocalizationHelper.OnConfigResourceLoadHandler = ResourceManager.Instance.LoadConfig;
        }
    }

    private static bool IsDamage(Exception failure) => failure is JsonException or InvalidDataException;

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
