using System.Numerics;

namespace KivEngine;

/// <summary>An upright rectangle from its least corner to its greatest.</summary>
public readonly record struct Rect(Vector2 Min, Vector2 Max)
{
    /// <summary>A whole texture, upright: its rows count from the top.</summary>
    internal static Rect WholeTexture => new(Vector2.UnitY, Vector2.UnitX);

    public Vector2 Size => Max - Min;

    public Vector2 Center => (Min + Max) / 2;

    /// <summary>The least edges belong to it and the greatest do not, so neighbours share no point.</summary>
    public bool Contains(Vector2 point) => point.X >= Min.X && point.X < Max.X && point.Y >= Min.Y && point.Y < Max.Y;

    /// <summary>The smallest rectangle around this one and the point.</summary>
    public Rect Including(Vector2 point) => new(Vector2.Min(Min, point), Vector2.Max(Max, point));

    /// <summary>What both rectangles cover; it has no size when they lie apart.</summary>
    public Rect Intersect(Rect other)
    {
        Vector2 min = Vector2.Max(Min, other.Min);
        return new Rect(min, Vector2.Max(min, Vector2.Min(Max, other.Max)));
    }

    /// <summary>The corners from 0 to 3: bottom left, top left, top right, bottom right.</summary>
    internal Vector2 Corner(int index) => new(index < 2 ? Min.X : Max.X, index is 0 or 3 ? Min.Y : Max.Y);
}
