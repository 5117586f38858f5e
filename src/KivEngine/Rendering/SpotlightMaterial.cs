using System.Numerics;
using System.Runtime.InteropServices;

namespace KivEngine;

/// <summary>Covers the graphic's rectangle in its colour, but for a round opening with a soft edge.</summary>
public sealed class SpotlightMaterial : Material
{
    /// <summary>The property that holds the opening's centre, in the space of the graphic's canvas.</summary>
    public const string Center = "_Center";

    /// <summary>The property that holds the opening's radius, in the same units.</summary>
    public const string Radius = "_Silder";

    private const int Segments = 64;

    /// <summary>How far outside the radius the cover reaches its full colour, in the same units.</summary>
    [Authored]
    public float Softness { get; set; } = 12;

    /// <summary>From the canvas that the cover is drawn on to the cover itself.</summary>
    /// <remarks>
    /// The opening is given where the guide measured it, on that canvas, so the ring moves in the cover's own space
    /// whenever the cover or anything between it and the canvas moves, turns or scales, its rectangle unchanged.
    /// </remarks>
    internal override Matrix4x4 Placement(Graphic graphic)
    {
        // A cover that cannot be inverted, or a canvas of no numbers, has no placement, given as zero, which has no
        // inverse either.
        Matrix4x4 canvasToScreen = graphic.Owner.FindAbove<Canvas>()?.Transform.LocalToWorld ?? Screen.UIToPixels;
        if (!TryInvert(graphic.Transform.LocalToWorld, out Matrix4x4 screenToGraphic))
        {
            return default;
        }

        Matrix4x4 placement = canvasToScreen * screenToGraphic;
        return IsFinite(placement) ? placement : default;
    }

    internal override void Reshape(Mesh mesh, Graphic graphic)
    {
        float radius = GetFloat(Radius);
        if (!(radius > 0))
        {
            return;
        }

        // A cover scaled to nothing, as a pop-in starts, has no inside to cut the opening in: it draws nothing.
        Matrix4x4 canvasToGraphic = Placement(graphic);
        if (!TryInvert(canvasToGraphic, out Matrix4x4 graphicToCanvas))
        {
            mesh.Clear();
            return;
        }

        Vector2 center = GetVector(Center).AsVector2();
        Rect area = graphic.Rect.LocalRect;
        float farthest = 0;
        for (int i = 0; i < 4; i++)
        {
            farthest = Math.Max(farthest, Vector2.Distance(center, Vector2.Transform(area.Corner(i), graphicToCanvas)));
        }

        // An opening that takes in every corner leaves nothing of the cover to draw.
        mesh.Clear();
        if (radius >= farthest)
        {
            return;
        }

        AddRing(radius, graphic.Color with { A = 0 }, radius + Softness);
        AddRing(radius + Softness, graphic.Color, radius + Softness + (2 * farthest));

        // A centre or a softness out of all proportion makes points that are not numbers, which no frame takes.
        foreach (MeshVertex vertex in mesh.Vertices)
        {
            if (!float.IsFinite(vertex.Position.X) || !float.IsFinite(vertex.Position.Y))
            {
                mesh.Clear();
                return;
            }
        }

        void AddRing(float inner, Color innerColor, float outer)
        {
            for (int i = 0; i < Segments; i++)
            {
                AddVertex(i, inner, innerColor);
                AddVertex(i, outer, graphic.Color);
                AddVertex((i + 1) % Segments, outer, graphic.Color);
                AddVertex((i + 1) % Segments, inner, innerColor);
            }
        }

        void AddVertex(int segment, float distance, Color color)
        {
            (float sin, float cos) = float.SinCosPi(2f * segment / Segments);
            Vector2 onCanvas = center + (new Vector2(cos, sin) * distance);
            mesh.Add(new MeshVertex(new Vector3(Vector2.Transform(onCanvas, canvasToGraphic), 0), color, default));
        }
    }

    // An inverse that the runtime reports made can still be of NaN, when the matrix was.
    private static bool TryInvert(Matrix4x4 matrix, out Matrix4x4 inverse) =>
        Matrix4x4.Invert(matrix, out inverse) && IsFinite(inverse);

    private static bool IsFinite(Matrix4x4 matrix)
    {
        foreach (float element in MemoryMarshal.CreateReadOnlySpan(ref matrix.M11, 16))
        {
            if (!float.IsFinite(element))
            {
                return false;
            }
        }

        return true;
    }
}
