using KivEngine;

namespace KivLib;

/// <summary>The base of a component of which the game has one: found in the scene, or created on demand.</summary>
public class KivMonoSingleton<T> : Component
    where T : Component
{
    private static T? _instance;
    private static bool isDestory;

    // The T whose OnDestroyBefore is running. The engine counts it as destroyed by then, so without it the search
    // would find none and make a second singleton, which the end of that destruction would leave as an empty object.
    private static T? _dying;

    /// <summary>The component; null for the rest of the run once any T has been destroyed. Main thread only.</summary>
    /// <remarks>
    /// While a T is being destroyed it answers the one it holds, or else the dying one, and never makes one. A T that
    /// is no singleton itself never says that it has been destroyed, so a destroyed one counts as none.
    /// </remarks>
    public static T? Instance =>
        isDestory ? null
        : _instance is { IsDestroyed: false } ? _instance
        : _dying is not null ? _instance ?? _dying
        : _instance = Scene.Find<T>() ?? Create();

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
        // A destruction that the hook sets off in its turn restores the one that it interrupted.
        T? interrupted = _dying;
        _dying = this as T;
        try
        {
            OnDestroyBefore();
        }
        finally
        {
            _dying = interrupted;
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
