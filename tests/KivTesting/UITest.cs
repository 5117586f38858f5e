using System.Numerics;
using KivEngine;

namespace KivTesting;

/// <summary>
/// The base of a test with the font built in and a canvas that takes the pointer. Points are in the canvas's units,
/// from the middle of the screen.
/// </summary>
public abstract class UITest : EngineTest
{
    protected UITest()
    {
        AddBuiltIn("Default.ttc", FontBytes);
        Root = new SceneObject("Root");
        Root.Add<Canvas>();
        Root.Add<Raycaster>();
    }

    protected static byte[] FontBytes { get; } = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "font.ttc"));

    protected SceneObject Root { get; }

    /// <summary>The rectangle around a graphic's mesh, or around one of its quads.</summary>
    protected static Rect BoundsOf(Graphic graphic, int? quad = null)
    {
        MeshVertex[] vertices = (quad is { } index ? graphic.Vertices.Slice(index * 4, 4) : graphic.Vertices).ToArray();
        Vector2 first = vertices[0].Position.AsVector2();
        return vertices.Aggregate(
            new Rect(first, first), (bounds, vertex) => bounds.Including(vertex.Position.AsVector2()));
    }

    /// <summary>Makes a UI object with a component, below the canvas unless another parent is given.</summary>
    protected T Place<T>(string name, float width, float height, float x = 0, float y = 0, SceneObject? parent = null)
        where T : Component
    {
        UIRect rect = new SceneObject(name, parent ?? Root).Add<UIRect>();
        (rect.SizeDelta, rect.AnchoredPosition) = (new Vector2(width, height), new Vector2(x, y));
        return rect.Owner.GetOrAdd<T>();
    }

    /// <summary>Presses and releases within one frame.</summary>
    protected void Click(Vector2 point) => Drag(point, point);

    /// <summary>Presses at the first point, moves through the others and releases at the last, in one frame.</summary>
    protected void Drag(params Vector2[] points)
    {
        Point(PointerInput.Kind.Press, points[0]);
        Array.ForEach(points[1..], point => Point(PointerInput.Kind.Move, point));
        Point(PointerInput.Kind.Release, points[^1]);
        RunFrame();
    }

    /// <summary>Queues one input for the next frame.</summary>
    protected void Point(PointerInput.Kind what, Vector2 point) =>
        Host.PointerInputs.Enqueue(new PointerInput(what, (Screen.Size / 2) + (point * Screen.UIScale)));
}
