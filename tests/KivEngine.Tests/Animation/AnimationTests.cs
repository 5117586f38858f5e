/*
 * Tests what moves and draws a scene: curves, the animator that plays clips of them, the camera
 * with its models, and tweens. Apart from the curve test, each builds a small scene in code or
 * from a template; time passes only through RunFrame and RunFrames, so the expected numbers follow
 * from the seconds given there. Results are read from transforms, from the vertices in Host.Frame
 * or from Host.Errors.
 */
namespace KivEngine.Tests;

public sealed class AnimationTests : EngineTest
{
    [Fact]
    public void A_curve_meets_its_keys_holds_its_ends_and_never_overshoots()
    {
        // The steep rise to 0.9 followed by a nearly flat stretch up to 1 is where a smooth curve
        // would easily swing past its key.
        var curve = new Curve { Keys = [new(0, 0), new(0.1f, 0.9f), new(0.6f, 1), new(1, 0.5f)] };

        Assert.All(curve.Keys, key => Assert.Equal(key.Y, curve.Evaluate(key.X), tolerance: 1e-6));
        Assert.Equal((0, 0.5f), (curve.Evaluate(-1), curve.Evaluate(2)));
        // Samples 0 to 0.6, the stretch where the keys rise. The samples equal their sorted copy
        // only if the curve never dips, and as it ends at 1 it cannot have gone above that either.
        float[] rising = [.. Enumerable.Range(0, 61).Select(step => curve.Evaluate(step / 100f))];
        Assert.Equal(rising.Order(), rising);
        // Two keys alone give a straight line: a quarter of the way to 10 is 2.5, where an eased
        // curve would give less.
        Assert.Equal(2.5, new Curve { Keys = [new(0, 0), new(4, 10)] }.Evaluate(1), tolerance: 1e-6);
    }

    [Fact]
    public void An_animator_blends_between_clips_and_returns_what_the_new_one_leaves_alone()
    {
        var figure = new SceneObject("figure");
        Transform arm = new SceneObject("arm", figure).Transform;
        arm.LocalRotation = new Vector3(0, 0, 10);
        Animator animator = figure.Add<Animator>();
        animator.Clips =
            [Clip("wave", MotionClip.Channel.RotationZ, loopAfter: 1), Clip("lift", MotionClip.Channel.PositionY, 0)];

        animator.SetTrigger("wave");
        RunFrames(3, 0.5);
        // After 1.5 seconds the clip, which loops after 1, is at 0.5 and gives 50, which is added
        // to the arm's own 10.
        Assert.Equal(60, arm.LocalRotation.Z, tolerance: 1e-3);

        animator.SetTrigger("lift");
        RunFrame(0.1);
        // Halfway through the blend: the midpoint between the 60 reached by the old clip and the
        // 10 to which the arm returns, as the new clip does not turn it.
        Assert.Equal(35, arm.LocalRotation.Z, tolerance: 1e-3);
        RunFrame(5);
        Assert.Equal(
            (new Vector3(0, 0, 10), 100), (Vector3.Round(arm.LocalRotation), MathF.Round(arm.LocalPosition.Y)));

        // Both clips run from 0 to 100 in one second. The figure has no "tail", so the second
        // track also shows that a track without a target does no harm.
        static MotionClip Clip(string trigger, MotionClip.Channel channel, float loopAfter) => new()
        {
            Trigger = trigger,
            LoopAfter = loopAfter,
            Tracks =
            [
                new() { Path = "arm", Channel = channel, Curve = new Curve { Keys = [new(0, 0), new(1, 100)] } },
                new() { Path = "tail" },
            ],
        };
    }

    [Fact]
    public void A_camera_draws_the_faces_that_look_at_it_lit_and_from_far_to_near()
    {
        Camera camera = new SceneObject("camera").Add<Camera>();
        (camera.FieldOfView, camera.LightDirection, camera.Ambient) = (90, Vector3.UnitY, 0.5f);
        AddCube(2.5f, Color.Red);
        AddCube(4.5f, Color.Green);
        AddCube(-3, Color.White);
        // This cube stands before the green one but on the UI layer, and the one at -3 is behind
        // the camera; neither may add vertices.
        AddCube(3, Color.White).Owner.Layer = Layers.NumberOf(Layers.UI);

        RunFrame();

        // Two triangles of each cube's front, which the light only grazes.
        DrawVertex[] drawn = Host.Frame.Vertices.ToArray();
        Assert.Equal([new Color(0, 0.5f, 0), new Color(0.5f, 0, 0)], drawn.Chunk(6).Select(face => face[0].Color));
        // The front faces lie at depths 4 and 2. At 90 degrees half a unit is then an eighth and a
        // quarter of the half height of 360, so the corners are 45 and 90 pixels from the centre
        // at (640, 360).
        Assert.Equal([new(595, 405), new(550, 450)], drawn.Chunk(6).Select(face => Vector2.Round(face[0].Position)));

        static Model AddCube(float distance, Color color)
        {
            Model cube = new SceneObject("cube").Add<Model>();
            (cube.Color, cube.Transform.LocalPosition) = (color, new Vector3(0, 0, distance));
            return cube;
        }
    }

    [Fact]
    public void A_tween_that_fails_is_logged_once_and_ends()
    {
        Probe target = new SceneObject("a").Add<Probe>();
        new Tween(target, Vector3.Zero, Vector3.One, 10, _ => throw new InvalidOperationException("boom")).Start();

        // The tween would last 10 seconds, so if it survived its first failure the later frames
        // would log further errors.
        RunFrames(3, 1);

        Assert.Contains("boom", Assert.Single(Host.Errors));
    }

    [Theory]
    [InlineData("stops")]
    [InlineData("destroys")]
    public void A_tween_whose_last_step_ends_it_from_outside_does_not_call_back(string how)
    {
        Probe target = new SceneObject("a").Add<Probe>();
        bool completed = false;
        new Tween(target, Vector3.Zero, Vector3.One, 1, value =>
        {
            if (value == Vector3.One)
            {
                // Both ways act from inside the tween's own step, so the tween has to look again
                // after the step whether it may still report completion.
                Action end = how == "stops" ? () => Tween.StopAll(target) : target.DestroyNow;
                end();
            }
        })
        {
            Completed = () => completed = true,
        }.Start();

        RunFrames(3, 1);

        Assert.False(completed);
    }

    [Fact]
    public void An_animator_plays_its_other_clips_when_one_is_missing()
    {
        AddBuiltIn("wave.asset", """{"type": "MotionClip", "Trigger": "wave"}""");
        Animator animator = Instantiate(
            """{"components": [{"type": "Animator", "Clips": [{"asset": "gone.asset"}, {"asset": "wave.asset"}]}]}""")
            .Get<Animator>()!;

        // No asset is registered as gone.asset, so the first clip cannot be resolved, and the
        // search by trigger has to get past it.
        animator.SetTrigger("wave");

        Assert.Equal("wave", animator.Playing?.Trigger);
    }
}
