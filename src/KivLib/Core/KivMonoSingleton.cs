using KivEngine;

namespace KivLib;

/// <summary>The base of a component of which the game has one: found in the scene, or created on demand.</summary>
public class KivMonoSingleton<T> : Component
    where T : Component
{
    private static T? _instance;
    private static bool isDestory;

    /// <summary>The component; null for the rest of the run once any T has been destroyed. Main thread only.</summary>
    /// <remarks>
    /// A T that is no singleton itself never says that it has been destroyed, so a destroyed one counts as none.
    /// </remarks>
    public static T? Instance =>
        isDestory ? null : _instance is { IsDestroyed: false } ? _instance : _instance = Scene.Find<T>() ?? Create();

    /// <summary>Called when the component wakes.</summary>
    protected virtual void OnInit()
    {
    }

    /// <summary>Called first when the component is destroyed, while <see cref="Instance"/> still answers.</summary>
    protected virtual void OnDestroyBefore()
    {
    }

    protected sealed override void OnWake() => OnInit();

    protected sealed override void OnDestroy()
    {
        try
        {
            OnDestroyBefore();
        }
        finally
        {
            _instance?.Destroy();
            isDestory = true;
            _instance = null;
        }
    }

    private static T Create()
    {
        var owner = new SceneObject($"_{typeof(T).Name}");
        owner.KeepAcrossScenes();
        return owner.Add<T>();
    }
}
