/*
 * Tests what gizmo drawing leaves in the vertices of a rendered frame, and the life of the handler
 * whose event does the drawing. The constructor turns gizmos on, places a camera and creates the
 * "rooms" object, whose component draws a line and an icon for its child rooms. Tests add rooms or
 * set the handler's event, run a frame and then read Drawn. Expected shapes are mostly drawn by a
 * second route and compared vertex by vertex.
 */
using System.Numerics;
using KivEngine;
using KivTesting;

namespace KivSceneTools.Tests;

public sealed class GizmoTests : UITest
{
    private readonly SceneObject _rooms;

    public GizmoTests()
    {
        Host.ShowsGizmos = true;
        new SceneObject("camera").Add<Camera>().Transform.LocalPosition = new Vector3(7, 9, -40);
        _rooms = new SceneObject("rooms").Add<RoomDizmos>().Owner;
    }

    /// <summary>
    /// Copied at each read, so a test can keep one frame's vertices while it draws the next.
    /// </summary>
    private DrawVertex[] Drawn => Host.Frame.Vertices.ToArray();

    [Fact]
    public void Rooms_draw_their_lines_in_the_colour_that_the_room_before_has_left()
    {
        _ = new SceneObject("Room_101", _rooms);
        new SceneObject("Room_102", _rooms).Add<BoxCollider>();
        new SceneObject("DoorEntrance", new SceneObject("Room_103", _rooms)).Transform.LocalPosition = Vector3.One;
        _ = new SceneObject("Room_104", _rooms);

        RunFrame();

        // A line is two triangles, a box twelve lines.
        Color[] lines =
        [
            .. Enumerable.Repeat(Color.Red, 2),
            .. Enumerable.Repeat(Color.Green, 13),
            .. Enumerable.Repeat(Color.White, 14),
        ];
        // Six vertices make one line, and the first one's colour stands for all six. Take leaves
        // out whatever was drawn after the lines.
        Assert.Equal(lines, Drawn.Chunk(6).Take(lines.Length).Select(line => line[0].Color));
    }

    /// <summary>
    /// The two digits are read as a number: 203 gives "3" and not "03", and 1242 gives "42". Extra
    /// underscores and text after the number do no harm.
    /// </summary>
    [Theory]
    [InlineData("Hall_203", "3")]
    [InlineData("_Hall__1242_b", "42")]
    public void A_rooms_icon_bears_the_last_two_digits_of_its_number(string name, string icon)
    {
        var room = new SceneObject(name, _rooms);
        RunFrame();
        // The room's one line takes the first six vertices, so the rest is its icon.
        DrawVertex[] ofRoom = Drawn[6..];

        room.DestroyNow();
        UGizmosHandler.Instance.OnDrawGizmosEvent = () => Gizmos.DrawIcon(new Vector3(0, 10, 0), icon);
        RunFrame();

        // Each digit is two triangles, so "3" has 6 indices and "42" has 12. This also rules out
        // that the comparison below passes on two empty frames.
        Assert.Equal(icon.Length * 6, Host.Frame.Batches[^1].IndexCount);
        Assert.Equal(Drawn, ofRoom);
    }

    [Theory]
    [InlineData("Room")]
    [InlineData("Room_x")]
    public void A_room_without_a_number_ends_the_drawing_of_that_frame(string name)
    {
        _ = new SceneObject(name, _rooms);
        // This room is valid but comes second. That it is not drawn either shows that the failure
        // ends the whole drawing and does not just skip one room.
        _ = new SceneObject("Room_1", _rooms);

        RunFrame();

        Assert.Single(Host.Errors);
        Assert.Empty(Drawn);
    }

    [Fact]
    public void An_override_moves_and_colours_only_what_is_drawn_inside_it()
    {
        UGizmosHandler.Instance.OnDrawGizmosEvent = () =>
        {
            Gizmos.Color = Color.Green;
            using (new GizmosMatrixOverride(Matrix4x4.CreateTranslation(5, 0, 0), Color.Red))
            {
                Gizmos.DrawLine(Vector3.Zero, Vector3.UnitY);
            }

            // The override moves the line above from x = 0 to x = 5, which is where this one is
            // drawn without it. The two must match in all but colour, and this one must be green
            // again.
            Gizmos.DrawLine(new Vector3(5, 0, 0), new Vector3(5, 1, 0));
        };

        RunFrame();

        Assert.Equal(Drawn[..6].Select(vertex => vertex with { Color = Color.Green }), Drawn[6..]);
        Assert.Equal(Color.Red, Drawn[0].Color);

        Host.ShowsGizmos = false;
        RunFrame();
        Assert.Empty(Drawn);
    }

    [Fact]
    public void There_is_one_hidden_handler_until_it_is_destroyed()
    {
        UGizmosHandler handler = UGizmosHandler.Instance;
        handler.OnDrawGizmosEvent = () => { };

        Assert.True(new SceneObject("second").Add<UGizmosHandler>().Owner.IsDestroyed);
        Assert.Same(handler, UGizmosHandler.Instance);
        // The handler exists at this point, but a search by name does not find it because it is
        // hidden.
        Assert.Null(Scene.Find("_UGizmosHandler"));

        UGizmosHandler.DestroyImmediate();
        Assert.Equal((true, null), (handler.Owner.IsDestroyed, handler.OnDrawGizmosEvent));
        Assert.NotSame(handler, UGizmosHandler.Instance);
    }

    [Fact]
    public void An_icon_that_cannot_be_drawn_fails_alone_and_only_in_its_frame()
    {
        UGizmosHandler.Instance.OnDrawGizmosEvent = () => Gizmos.DrawIcon(Vector3.Zero, null!);
        RunFrame();
        // The failing drawing goes before the second frame, so another error could only come from
        // something that the first frame left behind.
        UGizmosHandler.DestroyImmediate();
        RunFrame();

        Assert.Single(Host.Errors);
        Assert.Empty(Drawn);
    }
}
