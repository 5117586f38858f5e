using System.Numerics;

namespace KivEngine;

/// <summary>Draws shifted copies of the mesh in one colour behind it.</summary>
public sealed class Outline : MeshEffect
{
    private const int Copies = 8;

    [Authored]
    public Color Color
    {
        get;
        set
        {
            field = value;
            MarkGraphicDirty();
        }
    } = Color.Black;

    /// <summary>In UI units.</summary>
    [Authored]
    public float Thickness
    {
        get;
        set
        {
            field = value;
            MarkGraphicDirty();
        }
    } = 1.5f;

    public override void ModifyMesh(Mesh mesh)
    {
        int count = mesh.Vertices.Length;
        for (int i = 0; i < count * Copies; i++)
        {
            mesh.Add(mesh.Vertices[i]);
        }

        // The last copy stays as it is, in front of the others.
        Span<MeshVertex> behind = mesh.Vertices[..^count];
        for (int i = 0; i < behind.Length; i++)
        {
            (float sin, float cos) = float.SinCosPi(2f * (i / count) / Copies);
            behind[i].Position += new Vector3(cos, sin, 0) * Thickness;
            behind[i].Color = Color with { A = Color.A * behind[i].Color.A / 255 };
        }
    }
}
