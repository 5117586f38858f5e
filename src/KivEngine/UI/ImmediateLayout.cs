using System.Numerics;

namespace KivEngine;

/// <summary>Measures nested rows and columns as code declares them in each frame. The outermost is a column.</summary>
public static class ImmediateLayout
{
    private static readonly Stack<(Axis Axis, Vector2 Extent)> _outer = new();
    private static Axis _axis = Axis.Vertical;

    /// <summary>The room taken so far in the group that is open.</summary>
    public static Vector2 Extent { get; private set; }

    public static void BeginGroup(Axis axis)
    {
        _outer.Push((_axis, Extent));
        (_axis, Extent) = (axis, Vector2.Zero);
    }

    public static void EndGroup()
    {
        Vector2 group = Extent;
        (_axis, Extent) = _outer.Pop();
        Take(group);
    }

    /// <summary>Leaves a gap along the open group's axis.</summary>
    public static void Space(float units) => Take(_axis == Axis.Horizontal ? new(units, 0) : new(0, units));

    internal static void BeginFrame()
    {
        _outer.Clear();
        (_axis, Extent) = (Axis.Vertical, Vector2.Zero);
    }

    private static void Take(Vector2 size) => Extent = _axis == Axis.Horizontal
        ? new Vector2(Extent.X + size.X, Math.Max(Extent.Y, size.Y))
        : new Vector2(Math.Max(Extent.X, size.X), Extent.Y + size.Y);
}
