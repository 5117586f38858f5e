using System.Numerics;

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
        Matrix4x4 canvasToScreen = graphic.Owner.FindAbove<Canvas>()?.Transform.LocalToWorld ?? Screen.UIToPixels;
        Matrix4x4.Invert(graphic.Transform.LocalToWorld, out Matrix4x4 screenToGraphic);
        return canvasToScreen * screenToGraphic;
    }

    internal override void Reshape(Mesh mesh, Graphic graphic)
    {
        float radius = GetFloat(Radius);
        if (!(radius > 0))
        {
            return;
        }

        Matrix4x4 canvasToGraphic = Placement(graphic);
        Matrix4x4.Invert(canvasToGraphic, out Matrix4x4 graphicToCanvas);

        Vector2 center = GetVector(Center).AsVector2();
        Rect area = graphic.Rect.LocalRect;
        float farthest = 0;
        for (int i = 0; i < 4; i++)
        {
            farthest = Math.Max(farthest, Vector2.Distance(center, Vector2.Transform(area.Corner(i), graphicToCanvas)));
        }

        mesh.Clear();
        AddRing(radius, graphic.Color with { A = 0 }, radius + Softness);
        AddRing(radius + Softness, graphic.Color, radius + Softness + (2 * farthest));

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
}
