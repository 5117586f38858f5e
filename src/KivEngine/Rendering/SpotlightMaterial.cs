using System.Numerics;

namespace KivEngine;

/// <summary>Covers the graphic's rectangle in its colour, but for a round opening with a soft edge.</summary>
public sealed class SpotlightMaterial : Material
{
    /// <summary>The property that holds the opening's centre, in the units of the root canvas.</summary>
    public const string Center = "_Center";

    /// <summary>The property that holds the opening's radius, in the same units.</summary>
    public const string Radius = "_Silder";

    private const int Segments = 64;

    /// <summary>How far outside the radius the cover reaches its full colour.</summary>
    [Authored]
    public float Softness { get; set; } = 12;

    internal override void Reshape(Mesh mesh, Graphic graphic)
    {
        float radius = GetFloat(Radius);
        if (!(radius > 0))
        {
            return;
        }

        Vector2 center = GetVector(Center).AsVector2();
        float beyondScreen = radius + Softness + center.Length() + (Screen.Size.Length() / Screen.UIScale);
        mesh.Clear();
        AddRing(radius, graphic.Color with { A = 0 }, radius + Softness);
        AddRing(radius + Softness, graphic.Color, beyondScreen);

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
            Vector2 onScreen = Vector2.Transform(center + (new Vector2(cos, sin) * distance), Screen.UIToPixels);
            mesh.Add(new MeshVertex(new Vector3(graphic.Rect.ScreenToLocal(onScreen), 0), color, default));
        }
    }
}
