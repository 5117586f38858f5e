namespace KivEngine;

/// <summary>A scene being loaded. A missing or damaged one is logged and leaves the old scene in place.</summary>
public sealed class SceneLoad : IPending
{
    /// <summary>The progress of a load that lacks nothing but its activation.</summary>
    public const float ReadyProgress = 0.9f;

    private readonly string _name;
    private SceneAsset? _scene;

    internal SceneLoad(string name) => _name = name;

    /// <summary>Clear this to hold the scene back once it is ready.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1 : _scene is null ? 0 : ReadyProgress;

    internal void Step()
    {
        if (_scene is null)
        {
            _scene = SceneLoader.Read(_name);
            IsDone = _scene is null;
        }
        else if (AllowActivation)
        {
            SceneLoader.Activate(_scene);
            IsDone = true;
        }
    }
}
