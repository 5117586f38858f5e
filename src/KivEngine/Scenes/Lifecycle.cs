namespace KivEngine;

/// <summary>Runs the per-frame callbacks, in the order of enabling, and deferred destruction.</summary>
internal static class Lifecycle
{
    private static readonly List<Component> _scheduled = [];
    private static readonly Queue<Action> _destructions = new();

    public static void Schedule(Component component)
    {
        if (!component.IsScheduled)
        {
            component.IsScheduled = true;
            _scheduled.Add(component);
        }
    }

    public static void StartNewComponents() => ForEachLive(static component => component.StartOnce());

    public static void RunFrameCallbacks() => ForEachLive(static component => component.RunFrame());

    public static void Animate() => ForEachLive(static component => component.Animate());

    /// <summary>Calls every active and enabled component, those that the calls themselves enable included.</summary>
    public static void ForEachLive(Action<Component> call)
    {
        for (int i = 0; i < _scheduled.Count; i++)
        {
            if (_scheduled[i].IsActiveAndEnabled)
            {
                EngineLog.Guard(_scheduled[i], call);
            }
        }
    }

    public static void DestroyLater(Action destroy) => _destructions.Enqueue(destroy);

    public static void DestroyPending()
    {
        SceneObject.DestroyingMany(static () =>
        {
            while (_destructions.TryDequeue(out Action? destroy))
            {
                destroy();
            }
        });

        _scheduled.RemoveAll(static component => !(component.IsScheduled = component.IsActiveAndEnabled));
    }

    public static void Quit()
    {
        foreach (Component component in Scene.Roots.SelectMany(root => root.FindAll<Component>(true)).ToList())
        {
            EngineLog.Guard(component, static quitting => quitting.NotifyQuit());
        }

        // One at a time, because a destroy callback may create objects of its own.
        while (Scene.Roots is [SceneObject root, ..])
        {
            root.DestroyNow();
        }

        DestroyPending();
    }
}
