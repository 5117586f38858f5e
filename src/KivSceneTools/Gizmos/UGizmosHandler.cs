using KivEngine;

namespace KivSceneTools;

/// <summary>Lets code that is no component draw gizmos. There is at most one.</summary>
public class UGizmosHandler : Component
{
    private static UGizmosHandler? ms_Instance;

    /// <summary>Called whenever gizmos are drawn.</summary>
    public Action? OnDrawGizmosEvent;

    /// <summary>The handler in the scene, or else a new one on a hidden object.</summary>
    public static UGizmosHandler Instance => ms_Instance = Known
        ?? Scene.Find<UGizmosHandler>()
        ?? new SceneObject("_UGizmosHandler") { IsHidden = true }.Add<UGizmosHandler>();

    private static UGizmosHandler? Known => ms_Instance is { IsDestroyed: false } ? ms_Instance : null;

    /// <summary>Removes the handler, with its object and its callbacks.</summary>
    public static void DestroyImmediate()
    {
        ms_Instance?.Owner.DestroyNow();
        ms_Instance?.OnDrawGizmosEvent = null;
        ms_Instance = null;
    }

    protected override void OnWake()
    {
        if (Known is { } known && known != this)
        {
            Owner.DestroyNow();
        }
        else
        {
            ms_Instance = this;
        }
    }

    protected override void OnDrawGizmos() => OnDrawGizmosEvent?.Invoke();
}
