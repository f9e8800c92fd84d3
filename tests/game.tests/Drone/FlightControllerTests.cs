using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Drone;

public class FlightControllerTests
{
    const float Previous = 777f; // the thrust a step starts with, to see when no row applies

    // V, H, keys held → thrust of dronemovement / dronemovementtz2 / dronemovementtz3, vertical brake
    [Theory]
    [InlineData(0f, 0f, "", 98.1f, 98.1f, 98.1f, false)]          // both centred
    [InlineData(1f, 0f, "", 281f, 98.1f, 98.1f, true)]            // stick, no key
    [InlineData(-1f, 0f, "", 281f, 98.1f, 98.1f, true)]
    [InlineData(0f, 1f, "", 135f, 150f, 150f, true)]              // sideways only
    [InlineData(0f, -1f, "J", 135f, 150f, 150f, true)]            // row 5 before row 6
    [InlineData(1f, 0f, "I", 450f, 450f, 500f, false)]
    [InlineData(1f, 1f, "I", 500f, 500f, 500f, false)]            // I with H active
    [InlineData(0f, 1f, "I", 500f, 500f, 500f, false)]
    [InlineData(1f, 0f, "IK", 450f, 450f, 500f, false)]           // I wins over K
    [InlineData(1f, 0f, "IL", 450f, 450f, 500f, true)]            // braked although climbing
    [InlineData(1f, 0f, "IJ", 450f, 450f, 500f, false)]
    [InlineData(1f, 0f, "K", -200f, -200f, -500f, false)]
    [InlineData(1f, 0f, "KL", -200f, -200f, -500f, true)]
    [InlineData(1f, 0f, "J", 410f, 410f, 410f, true)]
    [InlineData(1f, 0f, "L", 410f, 410f, 410f, true)]
    [InlineData(1f, 0f, "JL", 410f, 410f, 410f, true)]
    [InlineData(0f, 0f, "J", 98.1f, 98.1f, 98.1f, false)]         // turning at rest: row 4, not 6
    [InlineData(0f, 0f, "L", 98.1f, 98.1f, 98.1f, false)]
    [InlineData(0.2f, 0f, "", Previous, Previous, Previous, false)]  // edge of the dead zone: no row
    [InlineData(0f, -0.2f, "", Previous, Previous, Previous, false)]
    [InlineData(0.2f, 0f, "J", Previous, Previous, Previous, false)]
    [InlineData(0.2f, 0f, "K", -200f, -200f, -500f, false)]
    public void ThrustTableAndVerticalBrake(float v, float hor, string keys, float t1, float t2, float t3, bool brake)
    {
        var expected = new[] { t1, t2, t3 };
        foreach (var variant in Enum.GetValues<Variant>())
        {
            using var h = new GameHarness();
            var rig = DroneRig.Build(h, variant, startUpForce: Previous);
            // slow enough that the speed cap leaves it alone; brakes toward rest scale it as a whole,
            // so only the vertical brake changes the ratio of its components
            rig.Setter.setVelocity = new Vector3(1, -1, 0);
            DroneRig.Hold(h, v, hor, keys);
            h.Frame();
            Assert.True(MathF.Abs(expected[(int)variant] - rig.UpForce) < 1e-4f, $"{variant}: thrust {rig.UpForce}, wanted {expected[(int)variant]}");
            var after = rig.Reader.seen[0];
            float ratio = after.Y / after.X;
            Assert.True(MathF.Abs(ratio - (brake ? -0.9f : -1f)) < 1e-4f, $"{variant}: velocity {after}, brake expected {brake}");
        }
    }

    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0f, 0.2f)]
    [InlineData(0f, -0.2f)]
    [InlineData(0.2f, -0.2f)]
    public void AnAxisExactlyAtTheDeadZoneEdgeChoosesNoThrustAndLimitsNoSpeed(float v, float hor)
    {
        foreach (var variant in Enum.GetValues<Variant>())
        {
            using var h = new GameHarness();
            var rig = DroneRig.Build(h, variant, startUpForce: Previous);
            rig.Setter.setVelocity = new Vector3(30, 0, 40);
            DroneRig.Hold(h, v, hor);
            h.Frame();
            Assert.Equal(Previous, rig.UpForce);
            Assert.Equal(new Vector3(30, 0, 40), rig.Reader.seen[0]);
        }
    }

    [Theory]
    [InlineData(Variant.dronemovement)]
    [InlineData(Variant.dronemovementtz2)]
    [InlineData(Variant.dronemovementtz3)]
    public void TheSpeedCapTakesAFifthOfTheStepTimesTheExcess(Variant variant)
    {
        using var h = new GameHarness();
        var rig = DroneRig.Build(h, variant);
        rig.Setter.setVelocity = new Vector3(30, 0, 40); // 50 units per second
        DroneRig.Hold(h, 1f, 0f);
        h.Frame();
        // f = 5 · 0.02 = 0.1; limit = 50 + (10 − 50) · 0.1 = 46; v · 46/50
        var v = rig.Reader.seen[0];
        Assert.Equal(27.6f, v.X, 3);
        Assert.Equal(0f, v.Y, 3);
        Assert.Equal(36.8f, v.Z, 3);

        // slower than 10: untouched
        rig.Setter.setVelocity = new Vector3(3, 0, 4);
        h.Frame();
        Assert.Equal(new Vector3(3, 0, 4), rig.Reader.seen[1]);
    }

    [Fact]
    public void LettingGoBrakesTheLevelDroneToRestButOnlyCapsThePitchingOne()
    {
        using (var h = new GameHarness())
        {
            var rig = DroneRig.Build(h, Variant.dronemovementtz2);
            rig.Setter.setVelocity = new Vector3(3, 0, 4);
            h.Frame();
            // one step of damped smoothing toward rest, smooth time 0.95 s, from a resting state:
            // x = 0.02 · 2 / 0.95; factor = (1 + x) / (1 + x + 0.48x² + 0.235x³)
            double x = 0.02 * 2 / 0.95;
            double factor = (1 + x) / (1 + x + 0.48 * x * x + 0.235 * x * x * x);
            Assert.Equal(5 * factor, rig.Reader.seen[0].Length(), 4);
            h.Seconds(5);
            Assert.True(rig.Body.Velocity.Length() < 0.05f, $"still moving at {rig.Body.Velocity}");
        }
        using (var h = new GameHarness())
        {
            var rig = DroneRig.Build(h, Variant.dronemovement);
            rig.Setter.setVelocity = new Vector3(3, 0, 4);
            h.Seconds(3);
            Assert.Equal(5f, rig.Body.Velocity.Length(), 2);
        }
    }

    [Theory]
    [InlineData(0f, 1.0f)]
    [InlineData(10f, 1.1f)]
    [InlineData(50f, 1.5f)]
    public void EnginePitchRisesWithSpeed(float speed, float pitch)
    {
        foreach (var variant in Enum.GetValues<Variant>())
        {
            using var h = new GameHarness();
            var rig = DroneRig.Build(h, variant);
            rig.Setter.setVelocity = new Vector3(0, 0, speed);
            DroneRig.Hold(h, 0.2f, 0f); // the dead-zone edge: no brake or cap changes the speed
            h.Frame();
            Assert.Equal(pitch, rig.Sound.Pitch, 4);
        }
    }

    [Fact]
    public void BoostDrivesTheForcesFromTheNextStepWhileSpeedFxFollowsAtOnce()
    {
        using var h = new GameHarness();
        var rig = DroneRig.Build(h, Variant.dronemovementtz3, gravity: false);
        bool[] boost = { true, true, false, false };
        foreach (var b in boost)
        {
            DroneRig.Hold(h, 1f, 0f, boost: b);
            h.Frame();
        }
        h.Frame();
        // forward velocity gained by the forces of each step: F · dt / m
        float Gain(int step) => rig.Setter.seen[step + 1].Z - rig.Reader.seen[step].Z;
        Assert.Equal(400f * 0.02f / 10f, Gain(0), 3);   // first step: the scene value
        Assert.Equal(4000f * 0.02f / 10f, Gain(1), 3);  // boosted from the step after the press
        Assert.Equal(4000f * 0.02f / 10f, Gain(2), 3);  // still boosted the step of the release
        Assert.Equal(1000f * 0.02f / 10f, Gain(3), 3);
        Assert.Equal(new[] { true, true, false, false }, rig.Reader.fxOn.Take(4));
    }

    [Fact]
    public void KeysTurnTheHeadingSmoothlyAndTheAttitudeFollowsWithoutJumps()
    {
        using var h = new GameHarness();
        var rig = DroneRig.Build(h, Variant.dronemovementtz2);
        DroneRig.Hold(h, 0f, 0f, "J");
        var last = rig.Drone.Transform.Forward;
        float worst = 0;
        // 6 s of J: the target heading runs past −720 degrees
        for (int i = 0; i < 300; i++)
        {
            h.Frame();
            var f = rig.Drone.Transform.Forward;
            worst = MathF.Max(worst, GameMath.Angle(last, f));
            last = f;
        }
        Assert.True(rig.Heading < -700f, $"heading {rig.Heading}");
        Assert.True(worst < 3f, $"the attitude jumped {worst} degrees in a step");
        // at rest with a key held: the hover thrust
        Assert.Equal(98.1f, rig.UpForce, 3);
    }

    [Fact]
    public void ThePitchingDroneTiltsIntoForwardFlightAndRollsIntoSideways()
    {
        using var h = new GameHarness();
        var rig = DroneRig.Build(h, Variant.dronemovement);
        DroneRig.Hold(h, 1f, 1f);
        h.Seconds(1);
        var e = rig.Drone.Transform.EulerAngles;
        Assert.Equal(10f, e.X, 1);        // nose down by 10 · V
        Assert.Equal(350f, e.Z, 1);       // rolled by −10 · H
        DroneRig.Hold(h, 0f, 0f);
        h.Seconds(1);
        e = rig.Drone.Transform.EulerAngles;
        Assert.Equal(10f, e.X, 1);        // V exactly 0: the pitch keeps its last value
        Assert.True(e.Z < 0.1f || e.Z > 359.9f, $"roll {e.Z}");
    }

    [Fact]
    public void ADroneWithoutItsPartsIsReportedAndDoesNotFail()
    {
        using var h = new GameHarness();
        h.Build("bare", s => new SceneObject("bare").AddComponent<dronemovementtz2>());
        h.Frames(3);
        Assert.Contains(h.Errors, e => e.Contains("rigid body", StringComparison.Ordinal));
        Assert.Contains(h.Errors, e => e.Contains("drone_sound", StringComparison.Ordinal));
        Assert.DoesNotContain(h.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }
}
