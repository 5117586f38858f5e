namespace KivEngine;

/// <summary>Something loaded from a bundle or from the built-in resources.</summary>
public abstract class Asset
{
    /// <summary>The path that it was loaded by; empty for an asset made in code.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>True once its bundle has been closed together with its assets; it is then out of use.</summary>
    public bool IsDestroyed { get; internal set; }
}
