using KivApp;
using KivEngine;

namespace KivDev;

/// <summary>
/// The built-in scenes that a start goes through, as their built objects say: the player's first scene, the scene
/// that its splash goes on to, and the launcher there.
/// </summary>
internal sealed class StartUp
{
    private const string SceneExtension = ContentBuilder.SceneExtension;

    private readonly Dictionary<string, List<string>> _splashTargets = [];
    private readonly HashSet<string> _launcherScenes = [];

    /// <summary>Takes note of a built template or scene, by its asset path or built-in name.</summary>
    public void Look(string asset, SceneObject built)
    {
        // Only built-in scenes count: no bundle is open before the update.
        if (asset.Contains('/') || !ContentBuilder.IsScene(asset))
        {
            return;
        }

        string scene = Path.GetFileNameWithoutExtension(asset);
        foreach (Splasher splasher in built.FindAll<Splasher>(includeInactive: true))
        {
            _splashTargets.TryAdd(splasher.sceneName, []);
            _splashTargets[splasher.sceneName].Add(scene);
        }

        if (built.FindAll<Launcher>(includeInactive: true).Length > 0)
        {
            _launcherScenes.Add(scene);
        }
    }

    public IEnumerable<string> Faults(ContentSource source)
    {
        string first = KivPlayer.PlayerCommand.FirstScene;
        if (!source.BuiltIn.ContainsKey(first + SceneExtension))
        {
            yield return $"{Path.Combine(source.Name, "builtin", first + SceneExtension)} is missing: the player starts "
                + "with it.";
        }

        IEnumerable<KeyValuePair<string, List<string>>> unlaunched =
            _splashTargets.Where(target => !_launcherScenes.Contains(target.Key));
        foreach ((string target, List<string> splashes) in unlaunched)
        {
            string file = Path.Combine(source.Name, "builtin", splashes[0] + SceneExtension);
            yield return source.BuiltIn.ContainsKey(target + SceneExtension)
                ? $"{file}: its splash goes on to the scene {target}, which has no {nameof(Launcher)}, so no update "
                    + "would start."
                : $"{file}: its splash goes on to the scene {target}, which is not built in.";
        }
    }
}
