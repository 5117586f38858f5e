namespace KivEngine;

/// <summary>Sorts what is drawn on and below its object: by layer, then order, then hierarchy.</summary>
public abstract class SortingScope : Component
{
    /// <summary>A name from <see cref="Layers"/>.</summary>
    [Authored]
    public string SortingLayer { get; set; } = Layers.Default;

    /// <summary>Within a layer, higher orders are drawn in front.</summary>
    [Authored]
    public int SortingOrder { get; set; }

    internal virtual bool Sorts => true;
}
