namespace KivLib;

/// <summary>The bundle table. Stored tables name this class and its fields.</summary>
[Serializable]
public sealed class ABConfig
{
    /// <summary>The version of the bundle build, from which the bundles' key follows.</summary>
    public int Version;

    /// <summary>One entry for each asset, in build order.</summary>
    public List<ABConfigEntity> ABConfigList = [];
}
