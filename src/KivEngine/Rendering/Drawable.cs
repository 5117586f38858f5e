namespace KivEngine;

/// <summary>A component that puts triangles into the frame.</summary>
public abstract class Drawable : Component
{
    internal abstract void Draw(DrawList frame);
}
