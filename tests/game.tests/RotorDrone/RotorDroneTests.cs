/*
 * Pins the numbers behind the quadcopter's rotor forces and behind several simpler movers, by
 * stepping a simulated scene and reading forces, positions and angles back. Input is set first and
 * the frames are stepped afterwards, since the behaviours read the axes while a frame runs. The
 * quadcopter takes its sticks from h.Touch, while the dManager_ and scrollbar tests use h.Input. A
 * new behaviour gets no physics step in its first frame, so tests that count physics steps run one
 * frame more than the steps they need.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Quad = Hoverhawk.Game.Drone;

namespace Hoverhawk.Game.Tests.RotorDrone;

public class RotorDroneTests
{
    /// <summary>
    /// One rotor's share of the weight of a body of mass 1: 9.81 / 4 = 2.4525. It holds only while
    /// Quadcopter keeps the mass at 1.
    /// </summary>
    const float Hover = 9.81f * 0.25f;

    /// <summary>A quadcopter body of mass 1 in the open air, level and at rest.</summary>
    static (GameHarness h, Quad drone, RigidBody body) Quadcopter(Vector3 scale = default, bool gravity = true)
    {
        // The harness is returned undisposed, so the caller owns it and has to put it in a using.
        var h = new GameHarness();
        var (drone, body) = h.Build("air", s =>
        {
            var o = new SceneObject("quad") { Tag = "Player" };
            o.Transform.Position = new Vector3(0, 30, 0);
            // The default zero vector means "leave the scale alone", so a scale of zero can't be
            // requested through this parameter.
            if (scale != default) o.Transform.LocalScale = scale;
            RigidBody body = o.AddComponent<RigidBody>();
            body.Mass = 1;
            body.AngularDrag = 1.5f;
            body.Drag = 0.35f;
            body.UseGravity = gravity;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.55f, 0.5f, 0.55f);
            Quad drone = o.AddComponent<Quad>();
            return (drone, body);
        });
        return (h, drone, body);
    }

    /// <summary>
    /// Each row moves one stick by its full travel. Tilting only shifts force between rotors: with
    /// V at 1 the front pair gives 2.4025 each and the rear pair 2.5025, which still adds up to
    /// 9.81. The expected forces count the weight even though the test switches gravity off.
    /// </summary>
    [Theory]
    // V, H, T, Y  →  front-left, front-right, rear-left, rear-right, yaw couple
    [InlineData(0f, 0f, 0f, 0f, Hover, Hover, Hover, Hover, 0f)]              // at rest: the weight shared out
    [InlineData(0f, 0f, 1f, 0f, 12.5f, 12.5f, 12.5f, 12.5f, 0f)]              // full climb: 50 split four ways
    [InlineData(0f, 0f, -1f, 0f, 0f, 0f, 0f, 0f, 0f)]                         // full sink: no rotor pulls down
    [InlineData(0f, 0f, 0f, 1f, Hover, Hover, Hover, Hover, 0.5f)]            // turn right: limited to 0.5
    [InlineData(0f, 0f, 0f, -1f, Hover, Hover, Hover, Hover, -3.5f)]          // turn left: no lower limit
    [InlineData(1f, 0f, 0f, 0f, Hover - 0.05f, Hover - 0.05f, Hover + 0.05f, Hover + 0.05f, 0f)] // nose down: rear pushes harder
    [InlineData(0f, 1f, 0f, 0f, Hover + 0.05f, Hover - 0.05f, Hover + 0.05f, Hover - 0.05f, 0f)] // right: the left side pushes harder
    public void Rotor_forces_at_rest_follow_the_sticks(float v, float hz, float t, float y, float fl, float fr, float rl, float rr, float spin)
    {
        var (h, drone, _) = Quadcopter(gravity: false); // at rest at the first step
        using var _h = h;
        h.Touch.SetAxis("Vertical", v);
        h.Touch.SetAxis("Horizontal", hz);
        h.Touch.SetAxis("Trigger", t);
        h.Touch.SetAxis("Horizontal2", y);
        h.Frame(); // the first frame has no physics step yet for a new behaviour
        h.Frame();
        // The array order is front-left, front-right, rear-left, rear-right, the same as the
        // parameters. It holds the forces of the latest physics step, here the first one.
        var f = drone.LastRotorForces;
        Assert.Equal(fl, f[0], 3);
        Assert.Equal(fr, f[1], 3);
        Assert.Equal(rl, f[2], 3);
        Assert.Equal(rr, f[3], 3);
        Assert.Equal(spin, drone.LastSpin, 3);
    }

    [Fact]
    public void The_rotor_points_come_from_the_x_scale_on_both_axes()
    {
        // The scales differ so that the axes can be told apart: the 2 from X turns up in both X
        // and Z of each point, and a point built from the Z scale would show 5. No frame is
        // stepped, so the points must be ready once the scene is built.
        var (h, drone, _) = Quadcopter(new Vector3(2, 1, 5));
        using var _h = h;
        Assert.Equal(new Vector3(-2, 0, 2), drone.FrontLeft);
        Assert.Equal(new Vector3(2, 0, 2), drone.FrontRight);
        Assert.Equal(new Vector3(-2, 0, -2), drone.RearLeft);
        Assert.Equal(new Vector3(2, 0, -2), drone.RearRight);
    }

    [Fact]
    public void Full_stick_tilts_the_quadcopter_towards_60_degrees_and_it_flies_that_way()
    {
        var (h, drone, body) = Quadcopter();
        using var _h = h;
        h.Touch.SetAxis("Vertical", 1);
        float most = 0;
        // The largest tilt along the way is kept, since the angle at the last frame need not be
        // the peak. Angles are reported from 0 to 360, as the 348 expected for a roll of -12
        // shows, so even a slight tilt backwards would read near 360 and break the upper bound.
        for (int i = 0; i < 150; i++) { h.Frame(); most = MathF.Max(most, drone.Transform.LocalEulerAngles.X); }
        Assert.InRange(most, 30f, 75f);
        Assert.True(body.Velocity.Z > 1f, $"forward speed {body.Velocity.Z}");
    }

    /// <summary>Calls the UI operation from inside the frame, as a button would.</summary>
    sealed class Pusher : Behaviour
    {
        public dControl2_ target = null!;
        public bool done;
        /// <summary>
        /// The flag limits it to a single push; without it the second frame of the test would move
        /// the drone again.
        /// </summary>
        public override void Frame() { if (!done) { target.Move(1, 0); done = true; } }
    }

    [Theory]
    [InlineData(1f, 0.02f)]
    [InlineData(2f, 0.04f)]
    public void dControl2_Move_slides_and_rolls_the_drone_by_its_speed(float multiple, float moved)
    {
        using var h = new GameHarness();
        var c = h.Build("slide", s =>
        {
            var o = new SceneObject("drone");
            // The starting yaw shows two things: the turn survives the roll, and the slide ignores
            // it. Along the drone's own axis, X would grow by only 0.02 × cos 30° ≈ 0.0173.
            o.Transform.EulerAngles = new Vector3(0, 30, 0);
            var c = o.AddComponent<dControl2_>();
            c._speedMultiple = multiple;
            new SceneObject("button").AddComponent<Pusher>().target = c;
            return c;
        });
        h.Frame();
        Assert.Equal(moved, c.Transform.LocalPosition.X, 5);
        var e = c.Transform.LocalEulerAngles;
        Assert.Equal(360f - 12f, e.Z, 2);
        Assert.Equal(30f, e.Y, 2);
        // Speed keeps the raw input; the multiple is applied to the movement only.
        Assert.Equal(new Vector3(1, 0, 0), c.Speed);
        h.Frame(); // the speed stays, but only the manager or a button moves it
        Assert.Equal(moved, c.Transform.LocalPosition.X, 5);
    }

    [Fact]
    public void dManager_drives_its_mover_from_the_engine_axes_every_physics_step()
    {
        using var h = new GameHarness();
        var c = h.Build("slide", s =>
        {
            var c = new SceneObject("drone").AddComponent<dControl2_>();
            new SceneObject("manager").AddComponent<dManager_>().dcontroal = c;
            return c;
        });
        h.Input.SetAxis("Horizontal", 1);
        h.Input.SetAxis("Vertical", -1);
        h.Frames(11); // ten physics steps after the first frame
        // Ten steps of 0.02 make 0.2, and both axes come out with the opposite sign: Horizontal 1
        // moves to -X, Vertical -1 to +Z.
        Assert.Equal(-0.2f, c.Transform.LocalPosition.X, 4);
        Assert.Equal(0.2f, c.Transform.LocalPosition.Z, 4);
        var e = c.Transform.LocalEulerAngles;
        // The tilt is set rather than added up: after ten steps it is still 12 degrees, not 120.
        Assert.Equal(12f, e.Z, 2);
        Assert.Equal(12f, e.X, 2);
    }

    [Fact]
    public void Movement_goes_by_seconds_and_Move_by_frames()
    {
        // The frame time matters here. At 0.01 s both movers reach 2 after 100 frames; at 0.02 s
        // Movement would reach 4 while Move stayed at 2.
        using var h = new GameHarness(frameTime: 0.01f);
        var (a, b) = h.Build("movers", s =>
        {
            var a = new SceneObject("blimp");
            a.AddComponent<Movement>().movementVector = new Vector3(2, 0, 0);
            var b = new SceneObject("cloud");
            b.AddComponent<Move>();
            return (a, b);
        });
        h.Frames(100); // one second of frames of 0.01 s
        Assert.Equal(2f, a.Transform.Position.X, 3);
        Assert.Equal(2f, b.Transform.Position.Z, 3); // 100 frames × 0.02, whatever the frame time
    }

    [Fact]
    public void SliderToRotation_turns_the_chosen_axes_as_the_mouse_drags_the_scrollbar()
    {
        using var h = new GameHarness();
        var (dish, bar) = h.Build("dish", s =>
        {
            var canvas = new SceneObject("ui");
            canvas.AddComponent<Canvas>();
            var barObj = canvas.AddChild("bar");
            barObj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 30));
            var bar = barObj.AddComponent<Scrollbar>();
            SceneObject dish = new SceneObject("dish");
            // X and Z start away from zero so that the test can tell whether the axes that are not
            // switched on are left as they were.
            dish.Transform.LocalEulerAngles = new Vector3(5, 0, 7);
            var r = dish.AddComponent<SliderToRotation>();
            r.mySlider = bar;
            r.yRot = true;
            r.yLimit = 90;
            return (dish, bar);
        });
        h.Frame();
        var rect = bar.Rect.ScreenRect;
        // press on the handle at the left end and drag it to the far end of the track
        h.Input.SetPointer(new Vector2(rect.X + 5, rect.Center.Y));
        h.Input.SetKey(KeyCode.Mouse0, true);
        h.Frame();
        for (int i = 1; i <= 10; i++)
        {
            // The drag goes in ten steps and ends beyond the track: with a width of 400 each step
            // is 44, so the last one lies 445 from the left edge. The value must stop at 1 there.
            h.Input.SetPointer(new Vector2(rect.X + 5 + i * (rect.Width + 40) / 10, rect.Center.Y));
            h.Frame();
        }
        h.Input.SetKey(KeyCode.Mouse0, false);
        h.Frame();
        Assert.Equal(1f, bar.Value, 3);
        var e = dish.Transform.LocalEulerAngles;
        // The angle is the value times the limit: 1 × 90 = 90, and 0.5 × 90 = 45 further down.
        Assert.Equal(90f, e.Y, 1);
        Assert.Equal(5f, e.X, 1);
        Assert.Equal(7f, e.Z, 1);

        // No frame is stepped before the next check, so the turn has to happen while the value is
        // being set.
        bar.Value = 0.5f; // any change of the value turns it
        Assert.Equal(45f, dish.Transform.LocalEulerAngles.Y, 1);
    }
}
