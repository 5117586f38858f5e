namespace KivLib;

/// <summary>The game's switches for the bloom effect.</summary>
public sealed class PostProcessSettings
{
    public static readonly PostProcessSettings Instance = new();

    public bool SuportPostProcessBloom = true;
    public EBloomLayer ActiveBloomLayer = EBloomLayer.Layer0;
}
