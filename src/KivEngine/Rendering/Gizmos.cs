/*
 * Turns lines, boxes and icons, given in the space of Matrix, into screen triangles. DrawAll finds
 * a camera, sets the frame and the projection, and lets the live components draw; outside that
 * pass the frame is null and draw calls do nothing. Lines enter the frame at once, while icons
 * wait in a list until the components are done, which is what puts them in front.
 */
using System.Numerics;

namespace KivEngine;

/// <summary>Guides for level designers, drawn from <c>OnDrawGizmos</c> through the first camera.</summary>
public static class Gizmos
{
    // In UI units.
    private const float LineWidth = 2;
    private const float IconRadius = 17;
    private const int IconSides = 24;

    private static readonly Color _iconBackground = new(0.09f, 0.11f, 0.16f);
    private static readonly List<(Vector2 Center, string Name)> _icons = [];
    private static DrawList? _frame;
    private static Projection _projection;

    /// <summary>The colour of lines. Each component begins with white.</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>From the gizmos' own space to the world. Each component begins with the identity.</summary>
    public static Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    public static void DrawLine(Vector3 from, Vector3 to)
    {
        (Vector3 a, Vector3 b) = (ToView(from), ToView(to));
        if (_frame is null || Math.Max(a.Z, b.Z) <= Projection.Near)
        {
            return;
        }

        (Vector2 start, Vector2 end) = (_projection.ToScreen(CutAtNear(a, b)), _projection.ToScreen(CutAtNear(b, a)));
        // A line seen end on has no direction on screen, and normalising a zero vector would give
        // NaN corners.
        if (start != end)
        {
            // This is half the line's width, and the width is kept to at least one pixel however
            // small the UI scale.
            Vector2 along = Vector2.Normalize(end - start) * Math.Max(LineWidth * Screen.UIScale, 1) / 2;
            var across = new Vector2(-along.Y, along.X);
            _frame.AddTriangle(start - across, start + across, end + across, Color);
            _frame.AddTriangle(end + across, end - across, start - across, Color);
        }
    }

    public static void DrawWireBox(Vector3 center, Vector3 size)
    {
        // A corner's three bits are its side on each axis; an edge joins two corners that differ in one bit.
        for (int corner = 0; corner < 8; corner++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                // Starting only from corners where the bit is clear draws each of the 12 edges
                // once, not from both ends.
                if ((corner & bit) == 0)
                {
                    DrawLine(At(corner), At(corner | bit));
                }
            }
        }

        // Corner 5 is binary 101, so it lies half the size from the centre towards +x, -y and +z.
        Vector3 At(int corner) =>
            center + (size * (new Vector3(corner & 1, (corner >> 1) & 1, corner >> 2) - new Vector3(0.5f)));
    }

    /// <summary>Draws a round badge with the name, at one size whatever the distance, in front of all lines.</summary>
    public static void DrawIcon(Vector3 position, string name)
    {
        // The point is projected now, while Matrix still holds what the calling component set;
        // only the screen position is queued, rounded to whole pixels.
        if (_frame is not null && ToView(position) is { Z: > Projection.Near } inView)
        {
            _icons.Add((Vector2.Round(_projection.ToScreen(inView)), name));
        }
    }

    internal static void DrawAll(DrawList frame)
    {
        if (Scene.Find<Camera>() is not { } camera)
        {
            return;
        }

        (_frame, _projection) = (frame, new Projection(camera));
        Lifecycle.ForEachLive(static component =>
        {
            (Color, Matrix) = (Color.White, Matrix4x4.Identity);
            component.DrawGizmos();
        });
        _frame = null;

        _icons.ForEach(queued => EngineLog.Guard(queued, icon => AddIcon(frame, icon.Center, icon.Name)));
        _icons.Clear();
    }

    /// <summary>
    /// Vectors are rows here, so the left matrix applies first: gizmo space to world, then world to
    /// view.
    /// </summary>
    private static Vector3 ToView(Vector3 point) => Vector3.Transform(point, Matrix * _projection.WorldToView);

    /// <summary>
    /// Slides an end that is too near along the line to the near plane. If Near were 1, an end at z
    /// -1 with the other at 3 would move by 2 / 4, halfway. DrawLine has already returned unless
    /// one end lies beyond the plane, so the divisor cannot be zero.
    /// </summary>
    private static Vector3 CutAtNear(Vector3 end, Vector3 other) =>
        end.Z >= Projection.Near ? end : Vector3.Lerp(end, other, (Projection.Near - end.Z) / (other.Z - end.Z));

    private static void AddIcon(DrawList frame, Vector2 center, string name)
    {
        AddDisc(IconRadius * Screen.UIScale, Color.White);
        AddDisc((IconRadius - LineWidth) * Screen.UIScale, _iconBackground);
        if (Font.Default is { } font)
        {
            var text = new Mesh();
            new TextLayout(name, Color.White, font, IconRadius * Screen.UIScale)
                .Build(text, new Rect(center, center), new Vector2(0.5f), pixelsPerUnit: 1);
            frame.AddMesh(text, Matrix4x4.Identity);
        }

        void AddDisc(float radius, Color color)
        {
            for (int i = 0; i < IconSides; i++)
            {
                // Each triangle spans 15 degrees, and the last spoke, at a full turn, meets the
                // first and closes the disc.
                frame.AddTriangle(center, center + (Spoke(i) * radius), center + (Spoke(i + 1) * radius), color);
            }
        }

        static Vector2 Spoke(int index) =>
            new(float.CosPi(2f * index / IconSides), float.SinPi(2f * index / IconSides));
    }
}
