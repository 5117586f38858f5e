namespace KivEngine;

public enum ImageMode
{
    /// <summary>One quad over the rectangle.</summary>
    Simple,

    /// <summary>Nine quads, so that the corners keep their size.</summary>
    Sliced,

    /// <summary>One quad, cut off from the right by the fill amount.</summary>
    Filled,

    /// <summary>One quad that fills the rectangle and keeps the sprite's shape, cropping what sticks out.</summary>
    Cover,
}
