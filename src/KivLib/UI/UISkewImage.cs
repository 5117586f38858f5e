using System.Numerics;
using KivEngine;

namespace KivLib;

/// <summary>An image whose corners can be shifted, to draw a skewed or tapered quad.</summary>
public class UISkewImage : Image
{
    [Authored]
    private Vector3 offsetLeftButtom;

    [Authored]
    private Vector3 offsetRightButtom;

    [Authored]
    private Vector3 offsetLeftTop;

    [Authored]
    private Vector3 offsetRightTop;

    public Vector3 OffsetLeftButtom { get => offsetLeftButtom; set => Change(ref offsetLeftButtom, value); }

    public Vector3 OffsetRightButtom { get => offsetRightButtom; set => Change(ref offsetRightButtom, value); }

    public Vector3 OffsetLeftTop { get => offsetLeftTop; set => Change(ref offsetLeftTop, value); }

    public Vector3 OffsetRightTop { get => offsetRightTop; set => Change(ref offsetRightTop, value); }

    /// <summary>The shift of a vertex. From the fourth on, as in a sliced image, all take the bottom right's.</summary>
    public Vector3 GetOffsetVector(int i) => i switch
    {
        0 => offsetLeftButtom,
        1 => offsetLeftTop,
        2 => offsetRightTop,
        _ => offsetRightButtom,
    };

    protected override void BuildMesh(Mesh mesh)
    {
        base.BuildMesh(mesh);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            mesh.Vertices[i].Position += GetOffsetVector(i);
        }
    }
}
