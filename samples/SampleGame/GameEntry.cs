using KivApp;
using KivEngine;
using KivLib;

namespace SampleGame;

/// <summary>On the entry template: where the shell hands over and the game begins.</summary>
public sealed class GameEntry : Component
{
    private const string TextsPath = "Assets/Contents/Json/Texts.txt";
    private const string ScreenPath = "Assets/Contents/Prefab/UIWindowPrefab/HeroDetailWindow.prefab";
    private const int ScreenDepth = 100;

    /// <summary>
    /// The asset path of a downloaded scene to open in place of the showcase, as a game of levels would; none when
    /// empty.
    /// </summary>
    [Authored]
    public string FirstScene = "";

    protected override void OnStart()
    {
        EngineLog.Log("game started");

        // If another module was refused, the shell has its error page up, and the player needs to see that.
        if (UpdateManager.Instance.EventArgs.Status == UpdateStatus.ERROR_OCCUR)
        {
            return;
        }

        Scene.Find(Launcher.UpdateCanvasName)?.DestroyNow();
        LocalizationHelper.Instance.InitLocalData([TextsPath]);
        if (FirstScene.Length > 0)
        {
            OpenScene(FirstScene);
            return;
        }

        ResourceManager.Instance.Load<Template>(ScreenPath)?.Instantiate().Get<UIDepth>()?.SetDepth(ScreenDepth);
    }

    private static void OpenScene(string path)
    {
        // A scene is found by its name in an open bundle, so its bundle is opened first, and stays open while it is shown.
        AssetBundleManager.Instance.LoadAssetBundle(path);
        string name = Path.GetFileNameWithoutExtension(path);
        if (Scene.Load(name))
        {
            EngineLog.Log($"scene {name} opened");
        }
    }
}
