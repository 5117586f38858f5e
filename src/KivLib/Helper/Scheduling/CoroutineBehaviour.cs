using KivEngine;

namespace KivLib;

/// <summary>The component on which <see cref="CoroutineManager"/> runs its routines.</summary>
public sealed class CoroutineBehaviour : Component
{
    private static CoroutineBehaviour? _instance;

    /// <summary>The host: the one in the scene, or a new one that survives scene loads. Main thread only.</summary>
    public static CoroutineBehaviour Instance =>
        _instance is { IsDestroyed: false } ? _instance : _instance = Scene.Find<CoroutineBehaviour>() ?? Create();

    private static CoroutineBehaviour Create()
    {
        var owner = new SceneObject("_CoroutineBehaviour");
        owner.KeepAcrossScenes();
        return owner.Add<CoroutineBehaviour>();
    }
}
