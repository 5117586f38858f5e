namespace KivEngine;

/// <summary>All objects that exist, and the ways to find one and to replace them with another scene's.</summary>
public static class Scene
{
    public static IReadOnlyList<SceneObject> Roots => SceneObject.Swept(RootList);

    internal static List<SceneObject> RootList { get; } = [];

    private static IEnumerable<SceneObject> ActiveObjects =>
        RootList.Where(root => root.IsActiveInHierarchy).SelectMany(root => root.Subtree(includeInactive: false));

    /// <summary>The first active object with that name, at any depth, or null.</summary>
    public static SceneObject? Find(string name) =>
        ActiveObjects.FirstOrDefault(found => found.Name == name && !found.IsHidden);

    /// <summary>The first such component on an active object, or null.</summary>
    public static T? Find<T>()
        where T : class => ActiveObjects.Select(found => found.Get<T>()).FirstOrDefault(found => found is not null);

    /// <summary>Replaces the current scene at once. A missing or damaged one is logged and gives false.</summary>
    public static bool Load(string name)
    {
        SceneAsset? scene = SceneLoader.Read(name);
        if (scene is not null)
        {
            SceneLoader.Activate(scene);
        }

        return scene is not null;
    }

    /// <summary>Reads the scene in the next frame, and replaces the current one after that, once allowed.</summary>
    public static SceneLoad LoadAsync(string name) => SceneLoader.Begin(name);
}
