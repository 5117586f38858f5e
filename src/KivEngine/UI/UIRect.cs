using System.Numerics;

namespace KivEngine;

/// <summary>A rectangle that hangs between two anchors, which are fractions of its parent's rectangle.</summary>
public sealed class UIRect : Component
{
    private static readonly Vector2 _middle = new(0.5f);

    [Authored]
    public Vector2 AnchorMin { get; set; } = _middle;

    [Authored]
    public Vector2 AnchorMax { get; set; } = _middle;

    /// <summary>The point of the rectangle, as a fraction of its size, that is the object's origin.</summary>
    [Authored]
    public Vector2 Pivot { get; set; } = _middle;

    /// <summary>How much larger it is than the span of its anchors; with both in one place, its size.</summary>
    [Authored]
    public Vector2 SizeDelta { get; set; }

    /// <summary>How far the pivot lies from its place between the anchors.</summary>
    [Authored]
    public Vector2 AnchoredPosition
    {
        get => Transform.Offset.AsVector2();
        set => Transform.Offset = new Vector3(value, Transform.Offset.Z);
    }

    /// <summary>The rectangle in the object's own space. That of a root canvas is the whole screen.</summary>
    public Rect LocalRect
    {
        get
        {
            (Vector2 size, Vector2 pivot) = Owner.Get<Canvas>() is { IsRoot: true }
                ? (Screen.Size / Screen.UIScale, _middle)
                : ((ParentRect.Size * (AnchorMax - AnchorMin)) + SizeDelta, Pivot);
            return new Rect(-pivot * size, (Vector2.One - pivot) * size);
        }
    }

    internal Vector2 AnchorPoint
    {
        get
        {
            Rect parent = ParentRect;
            return parent.Min + (parent.Size * Vector2.Lerp(AnchorMin, AnchorMax, Pivot));
        }
    }

    /// <summary>The pixels that the rectangle covers, taken as upright.</summary>
    internal Rect ScreenRect
    {
        get
        {
            (Rect local, Matrix4x4 toWorld) = (LocalRect, Transform.LocalToWorld);
            Vector2 corner = Vector2.Transform(local.Min, toWorld);
            return new Rect(corner, corner).Including(Vector2.Transform(local.Max, toWorld));
        }
    }

    private Rect ParentRect => Owner.Parent?.Get<UIRect>()?.LocalRect ?? default;

    /// <summary>Makes the rectangle follow its parent's exactly.</summary>
    public void FillParent() =>
        (AnchorMin, AnchorMax, SizeDelta, AnchoredPosition) = (default, Vector2.One, default, default);

    /// <summary>Writes the corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        (Rect local, Matrix4x4 toWorld) = (LocalRect, Transform.LocalToWorld);
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(new Vector3(local.Corner(i), 0), toWorld);
        }
    }

    /// <summary>A point of the screen in the object's own space; NaN when the object is scaled to nothing.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Matrix4x4 m = Transform.LocalToWorld;
        Matrix3x2.Invert(new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42), out Matrix3x2 toLocal);
        return Vector2.Transform(screenPoint, toLocal);
    }
}
