using System.Numerics;

namespace KivEngine;

/// <summary>
/// A faceted solid in one colour, turned about its y axis: four sides make boxes and pyramids, more make barrels,
/// cones and balls. Figures are trees of these.
/// </summary>
public sealed class Model : Component
{
    private Vector3[]? _corners;

    [Authored]
    public int Sides { get; set => (field, _corners) = (Math.Clamp(value, 3, 64), null); } = 4;

    /// <summary>The outline from the bottom up, as pairs of half-width and height. Both ends are closed.</summary>
    [Authored]
    public Vector2[] Profile { get; set => (field, _corners) = (value, null); } = [new(0.5f, -0.5f), new(0.5f, 0.5f)];

    /// <summary>The extent along z, as a share of that along x.</summary>
    [Authored]
    public float Depth { get; set => (field, _corners) = (value, null); } = 1;

    [Authored]
    public Color Color { get; set; } = Color.White;

    /// <summary>Sorts the faces as if they were this much nearer, to keep a small part on top of a large one.</summary>
    [Authored]
    public float DepthBias { get; set; }

    internal static List<Model> Shown { get; } = [];

    /// <summary>Four corners for each face, clockwise from outside. At a tip two of them fall together.</summary>
    internal ReadOnlySpan<Vector3> FaceCorners => _corners ??= BuildFaces();

    protected override void OnEnable() => Shown.Add(this);

    protected override void OnDisable() => Shown.Remove(this);

    private Vector3[] BuildFaces()
    {
        Vector2[] rings = Profile.Length == 0 ? [] : [new(0, Profile[0].Y), .. Profile, new(0, Profile[^1].Y)];
        List<Vector3> corners = [];
        foreach ((Vector2 lower, Vector2 upper) in rings.Zip(rings.Skip(1)).Where(band => band.First != band.Second))
        {
            for (int side = 0; side < Sides; side++)
            {
                corners.AddRange(CornerOf(lower, side), CornerOf(upper, side));
                corners.AddRange(CornerOf(upper, side + 1), CornerOf(lower, side + 1));
            }
        }

        return [.. corners];
    }

    // Turned by half a side, so that a face and not an edge looks at the viewer.
    private Vector3 CornerOf(Vector2 ring, int side)
    {
        (float sin, float cos) = float.SinCosPi(((2f * (side % Sides)) - 1) / Sides);
        float radius = ring.X / float.CosPi(1f / Sides);
        return new Vector3(sin * radius, ring.Y, -cos * radius * Depth);
    }
}
