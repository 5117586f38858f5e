namespace KivEngine;

/// <summary>
/// Loads content as a player would and says what is wrong with it, for the tools that build content: a fault that
/// reaches a player is found by the same readers there, with the same budgets.
/// </summary>
public static class AssetCheck
{
    private static List<AssetFault>? _gathered;

    /// <summary>Runs the work, and gives the faults that the asset readers found in it instead of logging them.</summary>
    public static IReadOnlyList<AssetFault> Faults(Action work)
    {
        List<AssetFault>? outer = _gathered;
        _gathered = [];
        try
        {
            work();
            return _gathered;
        }
        finally
        {
            _gathered = outer;
        }
    }

    /// <summary>
    /// Builds a template or a scene as instantiating it does, component types and authored members included, and
    /// destroys it again. Nothing in it wakes, so no component's code runs.
    /// </summary>
    public static void Build(Asset? asset) => Build(asset, null);

    /// <inheritdoc cref="Build(Asset?)"/>
    /// <param name="look">Sees what was built before it is destroyed.</param>
    public static void Build(Asset? asset, Action<SceneObject>? look)
    {
        SceneObject? built = asset switch
        {
            Template template => template.BuildInactive(null),
            SceneAsset scene => scene.BuildInactive(),
            _ => null,
        };
        if (built is not null)
        {
            look?.Invoke(built);
            built.DestroyNow();
        }
    }

    /// <summary>
    /// Loads every built-in resource and every asset of the open bundles, and builds each template and scene, as a
    /// player may: the faults of all that it would come to load.
    /// </summary>
    /// <param name="look">Sees each template and scene that was built, with its asset path or built-in name.</param>
    public static IReadOnlyList<AssetFault> Everything(Action<string, SceneObject>? look = null) => Faults(() =>
    {
        foreach (string file in BuiltInResources.Files)
        {
            Build(BuiltInResources.LoadFile(file), built => look?.Invoke(file, built));
        }

        foreach ((Bundle bundle, string path) in Bundle.OpenAssets)
        {
            Build(bundle.Load(path, typeof(Asset)), built => look?.Invoke(path, built));
        }
    });

    /// <summary>Hands the fault to the check that is running, or else writes the line to the error log.</summary>
    internal static void Report(AssetFault fault, string line)
    {
        if (_gathered is { } gathered)
        {
            gathered.Add(fault);
        }
        else
        {
            EngineLog.Error(line);
        }
    }
}
