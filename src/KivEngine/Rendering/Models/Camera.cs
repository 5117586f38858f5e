using System.Numerics;
using System.Runtime.InteropServices;

namespace KivEngine;

/// <summary>Draws the default layer's models as seen along its z axis, lit by one light, far faces first.</summary>
public sealed class Camera : Drawable
{
    private readonly List<Face> _faces = [];

    /// <summary>Degrees over the height of <see cref="Screen.ReferenceSize"/>.</summary>
    [Authored]
    public float FieldOfView { get; set; } = 40;

    /// <summary>The way in which the light travels, in the camera's own space.</summary>
    [Authored]
    public Vector3 LightDirection { get; set; } = new(0.5f, -0.6f, 0.7f);

    /// <summary>The share of its colour that a face keeps where the light does not reach.</summary>
    [Authored]
    public float Ambient { get; set; } = 0.5f;

    internal override void Draw(DrawList frame)
    {
        var projection = new Projection(this);
        int layer = Layers.NumberOf(Layers.Default);
        _faces.Clear();
        foreach (Model model in Model.Shown)
        {
            if (model.Owner.Layer == layer)
            {
                Collect(model, projection);
            }
        }

        CollectionsMarshal.AsSpan(_faces).Sort();
        foreach (Face face in _faces)
        {
            frame.AddTriangle(face.A, face.B, face.C, face.Color);
            frame.AddTriangle(face.C, face.D, face.A, face.Color);
        }
    }

    private void Collect(Model model, in Projection projection)
    {
        Matrix4x4 toView = model.Transform.LocalToWorld * projection.WorldToView;
        Vector3 toLight = -Vector3.Normalize(LightDirection);
        ReadOnlySpan<Vector3> corners = model.FaceCorners;
        for (int i = 0; i < corners.Length; i += 4)
        {
            Vector3 a = Vector3.Transform(corners[i], toView);
            Vector3 b = Vector3.Transform(corners[i + 1], toView);
            Vector3 c = Vector3.Transform(corners[i + 2], toView);
            Vector3 d = Vector3.Transform(corners[i + 3], toView);
            Vector3 normal = Vector3.Normalize(Vector3.Cross(c - a, d - b));
            bool isSeen = Vector3.Dot(normal, a) < 0
                && Math.Min(Math.Min(a.Z, b.Z), Math.Min(c.Z, d.Z)) >= Projection.Near;
            if (isSeen)
            {
                float light = float.Lerp(Ambient, 1, Math.Max(Vector3.Dot(normal, toLight), 0));
                _faces.Add(new Face(
                    projection.ToScreen(a), projection.ToScreen(b), projection.ToScreen(c), projection.ToScreen(d),
                    model.Color * new Color(light, light, light), ((a.Z + b.Z + c.Z + d.Z) / 4) - model.DepthBias));
            }
        }
    }

    private readonly record struct Face(Vector2 A, Vector2 B, Vector2 C, Vector2 D, Color Color, float Distance)
        : IComparable<Face>
    {
        public int CompareTo(Face other) => other.Distance.CompareTo(Distance);
    }
}
