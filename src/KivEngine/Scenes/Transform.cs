using System.Numerics;

namespace KivEngine;

/// <summary>Where an object stands: x to the right, y up, z away from the viewer.</summary>
public sealed class Transform
{
    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Vector3 LocalPosition
    {
        get => Offset + AnchorPoint;
        set => Offset = value - AnchorPoint;
    }

    /// <summary>Degrees about x, y and z, applied in the order z, x, y.</summary>
    public Vector3 LocalRotation { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>The position in the world. Below a canvas, the world is the screen in pixels.</summary>
    public Vector3 Position => LocalToWorld.Translation;

    public Matrix4x4 LocalToWorld =>
        Owner.Parent is { } parent ? LocalToParent * parent.Transform.LocalToWorld : LocalToParent;

    /// <summary>The position as stored: from the anchors for a UI object, else from the parent's origin.</summary>
    internal Vector3 Offset { get; set; }

    internal Matrix4x4 LocalToParent
    {
        get
        {
            if (Owner.Get<Canvas>() is { IsRoot: true })
            {
                return Screen.UIToPixels;
            }

            Matrix4x4 matrix = Matrix4x4.CreateScale(LocalScale);
            if (LocalRotation != Vector3.Zero)
            {
                Vector3 radians = Vector3.DegreesToRadians(LocalRotation);
                matrix *= Matrix4x4.CreateFromYawPitchRoll(radians.Y, radians.X, radians.Z);
            }

            matrix.Translation = LocalPosition;
            return matrix;
        }
    }

    private Vector3 AnchorPoint => new(Owner.Get<UIRect>()?.AnchorPoint ?? Vector2.Zero, 0);
}
