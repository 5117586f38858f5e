using System.Numerics;

namespace KivEngine;

/// <summary>A camera's way from the world to the screen, for one frame.</summary>
internal readonly struct Projection
{
    /// <summary>Nothing nearer than this is drawn.</summary>
    public const float Near = 0.1f;

    private readonly Vector2 _center;
    private readonly float _focalLength;

    public Projection(Camera camera)
    {
        Matrix4x4.Invert(camera.Transform.LocalToWorld, out Matrix4x4 worldToView);
        WorldToView = worldToView;
        _center = Screen.Size / 2;

        // Scaled like the UI, so that models keep their place among it in a window of any shape.
        _focalLength = Screen.UIScale * Screen.ReferenceSize.Y / 2
            / MathF.Tan(float.DegreesToRadians(camera.FieldOfView / 2));
    }

    public Matrix4x4 WorldToView { get; }

    public Vector2 ToScreen(Vector3 inView) => _center + (inView.AsVector2() * (_focalLength / inView.Z));
}
