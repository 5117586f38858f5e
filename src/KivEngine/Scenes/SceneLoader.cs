/*
 * Scenes are sought in bundles first, then in the built-in resources, and activated by destroying
 * the old roots before instantiating the new ones. Loads from Begin wait in a list that Step
 * advances: one call reads the asset, a later one activates it.
 */
namespace KivEngine;

/// <summary>Finds scenes by name, steps the loads under way and exchanges one scene's objects for another's.</summary>
internal static class SceneLoader
{
    private static readonly List<SceneLoad> _loads = [];
    private static int _activations;

    public static SceneAsset? Read(string name)
    {
        if (Bundle.FindScene(name) is (Bundle bundle, string path))
        {
            return bundle.Load<SceneAsset>(path);
        }

        if (!BuiltInResources.Has<SceneAsset>(name))
        {
            EngineLog.Error($"There is no scene named \"{name}\".");
            return null;
        }

        return BuiltInResources.Load<SceneAsset>(name);
    }

    public static void Activate(SceneAsset scene)
    {
        // The outgoing callbacks may rescue an object, or load a scene themselves; the later load then wins.
        int activation = ++_activations;
        SceneObject.DestroyingMany(() =>
        {
            // The copy lets roots leave the list meanwhile. The filter runs lazily, so a root that
            // an earlier callback rescued is judged by its new state.
            foreach (SceneObject root in Scene.Roots.ToArray().Where(EndsWithItsScene))
            {
                root.DestroyNow();
                if (activation != _activations)
                {
                    return;
                }
            }
        });

        // If a callback activated another scene, the counter reads 2, say, against this call's 1,
        // and instantiating here would mix both scenes.
        if (activation != _activations)
        {
            return;
        }

        FrameClock.MarkSceneLoad();
        scene.Instantiate();
    }

    public static SceneLoad Begin(string name)
    {
        var load = new SceneLoad(name);
        _loads.Add(load);
        return load;
    }

    public static void Step()
    {
        // Loads begun during this pass wait for the next.
        int count = _loads.Count;
        for (int i = 0; i < count; i++)
        {
            _loads[i].Step();
        }

        _loads.RemoveAll(static load => load.IsDone);
    }

    public static void Clear() => _loads.Clear();

    private static bool EndsWithItsScene(SceneObject root) =>
        root is { Parent: null, SurvivesSceneLoads: false, IsHidden: false };
}
