/*
 * Flies the quadcopter alone over a flat floor, without the game's scenes, to test its hover, its
 * dash and its landing. OpenAir places it at a chosen start, then each test sets touch axes, lets
 * time pass and reads the body's position, tilt and speed. An axis keeps its value until it is set
 * again, so letting go means setting it to 0.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Xunit.Abstractions;

namespace Hoverhawk.Content.Tests.Drone;

public class QuadcopterTests
{
    readonly ITestOutputHelper output;
    public QuadcopterTests(ITestOutputHelper output) { this.output = output; }

    static (GameHarness h, SceneObject quad) OpenAir(Vector3 start)
    {
        var h = new GameHarness(GameContent.Catalog);
        var quad = h.Build("open air", s =>
        {
            var ground = new SceneObject("Ground");
            var floor = ground.AddComponent<BoxCollider>();
            floor.Size = new Vector3(400, 1, 400);
            // The box is one unit high, so a centre at -0.5 puts its top at Y 0 and heights can be
            // read directly as height above ground.
            floor.Center = new Vector3(0, -0.5f, 0);
            SceneObject quad = Quadcopter.Build();
            quad.Transform.Position = start;
            return quad;
        });
        return (h, quad);
    }

    [Fact]
    public void The_quadcopter_of_mass_1_hovers_hands_off_for_a_minute()
    {
        var start = new Vector3(3, 12, -4);
        var (h, quad) = OpenAir(start);
        using var _h = h;
        Assert.Equal(1f, quad.GetComponent<RigidBody>()!.Mass);
        float worst = 0;
        // Measures on each frame rather than at the end, so a drift that later corrects itself
        // still counts.
        h.Frames((int)(60f / Time.FixedStep), _ => worst = MathF.Max(worst, Vector3.Distance(quad.Transform.Position, start)));
        output.WriteLine($"worst drift {worst:F4} m");
        Assert.True(worst < 0.5f, $"drifted {worst} m");
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Turns 350 into -10, so that the ranges around level can span zero.
    /// </summary>
    static float Signed(float a) => a > 180 ? a - 360 : a;

    [Fact]
    public void Full_stick_dashes_forward_and_letting_go_brings_it_back_to_a_level_hover()
    {
        var (h, quad) = OpenAir(new Vector3(0, 20, 0));
        using var _h = h;
        var rb = quad.GetComponent<RigidBody>();
        Assert.NotNull(rb);
        h.Touch.SetAxis("Vertical", 1);
        h.Seconds(3f);
        Assert.InRange(Signed(quad.Transform.LocalEulerAngles.X), 40f, 75f);
        Assert.True(rb.Velocity.Z > 8f, $"forward at {rb.Velocity.Z} m/s");
        h.Touch.SetAxis("Vertical", 0);
        h.Seconds(5f);
        Assert.InRange(Signed(quad.Transform.LocalEulerAngles.X), -10f, 10f);
        Assert.True(rb.Velocity.Length() < 1.5f, $"still at {rb.Velocity.Length()} m/s");
        // The start was at 20, so the whole dash and stop may cost 2 units of height or gain 1.
        Assert.InRange(quad.Transform.Position.Y, 18f, 21f);
    }

    [Fact]
    public void The_trigger_climbs_and_sinks_and_it_settles_on_its_legs()
    {
        // Starts just above standing height, so the first second shows it resting on its legs
        // before the climb.
        var (h, quad) = OpenAir(new Vector3(0, Quadcopter.FootDepth + 0.05f, 0));
        using var _h = h;
        h.Seconds(1f);
        Assert.InRange(quad.Transform.Position.Y, Quadcopter.FootDepth - 0.05f, Quadcopter.FootDepth + 0.08f);
        h.Touch.SetAxis("Trigger", 1);
        h.Seconds(1f);
        Assert.True(quad.Transform.Position.Y > 5f, $"only at {quad.Transform.Position.Y}");
        h.Touch.SetAxis("Trigger", -1);
        // Long enough to come down from the climb and come to rest; the check then expects
        // standing height again.
        h.Seconds(6f);
        Assert.InRange(quad.Transform.Position.Y, Quadcopter.FootDepth - 0.05f, Quadcopter.FootDepth + 0.1f);
        Assert.InRange(Signed(quad.Transform.LocalEulerAngles.X), -5f, 5f);
    }
}
