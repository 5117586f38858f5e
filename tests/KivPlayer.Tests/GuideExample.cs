using KivLib;

namespace MyGame;

/// <summary>On a button: a click opens a screen of the downloaded content, in front of what is shown.</summary>
public sealed class ScreenButton : Component, IClickHandler
{
    [Authored]
    public string Screen = "Assets/Contents/Prefab/UIWindowPrefab/Shop.prefab";

    public void OnPointerClick(PointerEvent eventData)
    {
        SceneObject? screen = ResourceManager.Instance.Load<Template>(Screen)?.Instantiate();
        screen?.Get<UIDepth>()?.SetDepth(200);
    }
}

/// <summary>On a button: a click replaces the scene with a downloaded one, or with one that is built in.</summary>
public sealed class SceneButton : Component, IClickHandler
{
    [Authored]
    public string SceneName = "Level1";

    public void OnPointerClick(PointerEvent eventData)
    {
        // A scene is found in an open bundle, so the bundle that holds it is opened first; a built-in one needs none.
        AssetBundleManager.Instance.LoadAssetBundle($"Assets/Contents/Scenes/{SceneName}.scene");
        Scene.Load(SceneName);
    }
}
