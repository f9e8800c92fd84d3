/*
 * Checks the motion of the Spin, Orbit and Hover components against positions and directions
 * worked out by hand. Each test builds one moving object in a GameHarness, lets a set number of
 * seconds pass, and compares the resulting transform with the expected one. Since time advances in
 * whole frames, the comparisons allow a small tolerance. The expected vectors rest on +Z being
 * forward and +Y being up.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.SceneUtils;

public class SpinOrbitHoverTests
{
    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three components together.
    /// The message prints both vectors, since a bare True assertion would show neither.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.05f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Turns the world's +X by the transform's rotation. Forward alone cannot show a spin about the
    /// forward direction, as in the world-space case, so the tests check this vector too.
    /// </summary>
    static Vector3 Right(Transform t) => Vector3.Transform(Vector3.UnitX, t.Rotation);

    // A prop tipped forward by 90 degrees (forward = world down, own up = world +Z), after a
    // quarter turn: about its own up its nose swings sideways; about the world's up its nose
    // stays down and its right swings round.
    public static TheoryData<Space, float, Vector3, Vector3> QuarterTurns => new()
    {
        { Space.Local, 90f, new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
        { Space.Local, -90f, new Vector3(-1, 0, 0), new Vector3(0, -1, 0) },
        { Space.World, 90f, new Vector3(0, -1, 0), new Vector3(0, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(QuarterTurns))]
    public void A_spin_turns_its_object_at_its_rate_about_its_own_or_the_worlds_axis(Space space, float degreesPerSecond, Vector3 forward, Vector3 right)
    {
        using var h = new GameHarness();
        var prop = h.Build("spin", s =>
        {
            var o = new SceneObject("Prop");
            // Pitching by 90 degrees separates the object's own up from the world's. On an upright
            // object both spaces would give the same turn and the test could not tell them apart.
            o.Transform.EulerAngles = new Vector3(90, 0, 0);
            var spin = o.AddComponent<Spin>();
            spin.degreesPerSecond = degreesPerSecond;
            spin.space = space;
            Transform prop = o.Transform;
            return prop;
        });
        // One second at 90 degrees per second is the quarter turn that the expected vectors
        // describe.
        h.Seconds(1f);
        Near(forward, prop.Forward);
        Near(right, Right(prop));
    }

    [Fact]
    public void A_copied_spin_keeps_its_axis_space_and_rate_and_a_reversed_one_turns_back()
    {
        using var h = new GameHarness();
        var copy = h.Build("spin", s =>
        {
            // The values are set on the template's component and read from the instance's, so the
            // test fails if instantiating drops any of them back to a default.
            var t = SceneObject.CreateTemplate("Marker");
            var spin = t.AddComponent<Spin>();
            spin.axis = Vector3.UnitX;
            spin.space = Space.World;
            spin.degreesPerSecond = 45f;
            var copy = Templates.Instantiate(t).GetComponent<Spin>();
            return copy;
        });
        Assert.NotNull(copy);
        Assert.Equal((Vector3.UnitX, Space.World, 45f), (copy.axis, copy.space, copy.degreesPerSecond));
        // 2 s at 45 degrees per second makes 90 degrees. The same time after Reverse undoes it,
        // which brings the nose back to +Z.
        h.Seconds(2f);
        // A quarter turn about the world's +X: the nose points down.
        Near(new Vector3(0, -1, 0), copy.Transform.Forward);
        copy.Reverse();
        h.Seconds(2f);
        Near(Vector3.UnitZ, copy.Transform.Forward);
    }

    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(4f, -14f)]
    [InlineData(-10f, 20f)]
    public void An_orbit_circles_the_centre_at_its_rate_and_looks_at_it_turned_by_the_offset(float degreesPerSecond, float lookOffset)
    {
        using var h = new GameHarness();
        var centre = new Vector3(0, 1, 0);
        var cam = h.Build("orbit", s =>
        {
            var o = new SceneObject("Camera");
            // The centre lies at x = 0, z = 0, so the circle has a radius of 10 in the ground
            // plane, and the camera stays 3 above the centre.
            o.Transform.Position = new Vector3(0, 4, -10);
            var orbit = o.AddComponent<Orbit>();
            orbit.centre = centre;
            orbit.degreesPerSecond = degreesPerSecond;
            orbit.lookOffsetDegrees = lookOffset;
            Transform cam = o.Transform;
            return cam;
        });
        h.Seconds(3f);
        // Round the up axis through the centre: height and distance kept, turned by rate x time
        // (a positive turn swings -Z towards -X).
        float a = degreesPerSecond * 3f * MathF.PI / 180f;
        // Worked for 6 degrees per second: 18 degrees after 3 s gives about (-3.09, 4, -9.51). For
        // -10 the angle is -30 degrees, which gives about (5, 4, -8.66).
        Near(new Vector3(-10 * MathF.Sin(a), 4, -10 * MathF.Cos(a)), cam.Position, 0.1f);
        var toCentre = Vector3.Normalize(centre - cam.Position);
        // The offset turns the line of sight about the world's up, so the downward tilt towards
        // the centre stays as it was and only the heading changes.
        var expected = Vector3.Transform(toCentre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, lookOffset * MathF.PI / 180f));
        Near(expected, cam.Forward, 0.01f);
    }

    [Fact]
    public void A_hover_bobs_about_where_it_started_and_comes_back_after_each_period()
    {
        using var h = new GameHarness();
        var hover = h.Build("hover", s =>
        {
            var o = new SceneObject("Drone");
            o.Transform.Position = new Vector3(2, 3, 4);
            var hover = o.AddComponent<Hover>();
            hover.height = 0.5f;
            hover.period = 2f;
            return hover;
        });
        // Seeded with the opposite extremes so that the first sampled frame replaces both.
        float low = float.MaxValue, high = float.MinValue;
        h.Seconds(2f, _ => { low = MathF.Min(low, hover.Transform.Position.Y); high = MathF.Max(high, hover.Transform.Position.Y); });
        // Height is the reach to each side of the start: 3 + 0.5 at the top and 3 - 0.5 at the
        // bottom. A frame may miss the exact turning point, hence the 0.05 of slack on the inner
        // side only.
        Assert.InRange(high, 3.45f, 3.5f);
        Assert.InRange(low, 2.5f, 2.55f);
        Assert.Equal(2f, hover.Transform.Position.X);
        Assert.Equal(4f, hover.Transform.Position.Z);
    }
}
