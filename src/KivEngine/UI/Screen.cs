using System.Numerics;

namespace KivEngine;

/// <summary>The drawing surface. Its pixels count from the bottom left, y up.</summary>
public static class Screen
{
    /// <summary>The UI is laid out for this size. A screen of another shape shows more on one axis.</summary>
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    public static Vector2 Size => Vector2.Max(Engine.Host.ScreenSize, Vector2.One);

    /// <summary>Pixels to a UI unit.</summary>
    public static float UIScale => Math.Min(Size.X / ReferenceSize.X, Size.Y / ReferenceSize.Y);

    internal static Rect Bounds => new(Vector2.Zero, Size);

    internal static Matrix4x4 UIToPixels =>
        Matrix4x4.CreateScale(UIScale) * Matrix4x4.CreateTranslation(new Vector3(Size / 2, 0));

    /// <summary>A pixel in UI units from the middle, where a change of the window's size leaves what is shown.</summary>
    internal static Vector2 PixelToUI(Vector2 position) => (position - (Size / 2)) / UIScale;
}
