/*
 * Drives a four-wheeled car, or a single wheel, and checks suspension, motor, brake and steering
 * against simple mechanics. Car builds the same vehicle for the tests on the ground, which let it
 * settle first, then set torque or steering on the wheels and measure the body after a fixed time.
 * The wheels hang on child objects and act on the rigid body of the object above them. Expected
 * values are worked out from the mass, the spring and the wheel radius, with a margin for what the
 * simulation adds.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Physics;

public class WheelColliderTests
{
    const float Mass = 1200f;

    /// <summary>A box car of <see cref="Mass"/> on four wheels 1.5 apart sideways and 2.6 lengthways.</summary>
    static (SceneObject car, RigidBody body, WheelCollider[] wheels) Car(Vector3 at, float pitchDegrees = 0)
    {
        var car = new SceneObject("car");
        car.Transform.Position = at;
        car.Transform.EulerAngles = new Vector3(pitchDegrees, 0, 0);
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 0.6f, 4f);
        // With this centre the underside of the box is level with the car's origin, 0.3 - 0.6 / 2
        // = 0, which is also the height at which the wheels are attached.
        box.Center = new Vector3(0, 0.3f, 0);
        var rb = car.AddComponent<RigidBody>();
        rb.Mass = Mass;
        rb.CenterOfMass = new Vector3(0, -0.1f, 0);
        var wheels = new WheelCollider[4];
        int i = 0;
        // The order matters to callers: wheels 0 and 1 are at the front (+Z), 2 and 3 at the back,
        // with the left wheel first in each pair.
        foreach (var (x, z) in new[] { (-0.75f, 1.3f), (0.75f, 1.3f), (-0.75f, -1.3f), (0.75f, -1.3f) })
        {
            var w = car.AddChild("wheel" + i, new Vector3(x, 0, z));
            wheels[i++] = w.AddComponent<WheelCollider>();
        }
        return (car, rb, wheels);
    }

    [Fact]
    public void SuspensionAtRestCarriesTheWeight()
    {
        using var h = new GameHarness();
        var (body, wheels) = h.Build("rest", s => { Scene3D.Ground(); var (_, body, wheels) = Car(new Vector3(0, 0.75f, 0)); return (body, wheels); });
        h.Seconds(4);
        // Each spring carries a quarter of the weight: compression = m g / (4 k).
        float expected = Mass * 9.81f / 4f / wheels[0].Spring;
        foreach (var w in wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.InRange(w.Compression, expected * 0.9f, expected * 1.1f);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(hit.Force, Mass * 9.81f / 4 * 0.9f, Mass * 9.81f / 4 * 1.1f);
        }
        Assert.True(body.Velocity.Length() < 0.02f);
        // The visible wheel sits on the ground: its centre one radius above it.
        wheels[0].GetWorldPose(out var pos, out _);
        Assert.InRange(pos.Y, wheels[0].Radius - 0.01f, wheels[0].Radius + 0.01f);
    }

    [Fact]
    public void MotorDrivesBrakeStopsAndRpmFollowsTheSpeed()
    {
        using var h = new GameHarness();
        var (body, wheels) = h.Build("drive", s => { Scene3D.Ground(); var (_, body, wheels) = Car(new Vector3(0, 0.75f, -40)); return (body, wheels); });
        h.Seconds(1);
        // Exactly zero is expected: a car that has only settled on its springs must not leave its
        // wheels turning.
        foreach (var w in wheels) Assert.Equal(0f, w.Rpm);
        foreach (var w in wheels) w.MotorTorque = 500;
        h.Seconds(3);
        var v = body.Velocity;
        Assert.True(v.Z > 4, $"drives forward, {v}");
        Assert.True(MathF.Abs(v.X) < 0.2f, $"straight ahead, {v}");
        // A rolling wheel turns at v / (2 pi r) revolutions per second.
        float rpm = v.Z / (2 * MathF.PI * wheels[0].Radius) * 60;
        // The factor 60 turns revolutions per second into minutes. With a radius of 0.5, for
        // example, 4 units per second would be about 76 rpm. The 5 percent margin leaves room for
        // slip.
        Assert.InRange(wheels[0].Rpm, rpm * 0.95f, rpm * 1.05f);

        // The motor is switched off together with braking, so that the stop is the work of the
        // brake alone.
        foreach (var w in wheels) { w.MotorTorque = 0; w.BrakeTorque = 3000; }
        h.Seconds(3);
        Assert.True(body.Velocity.Length() < 0.05f, $"stopped, {body.Velocity}");
        Assert.Equal(0f, wheels[0].Rpm);
    }

    [Fact]
    public void SteeredFrontWheelsTurnTheCar()
    {
        using var h = new GameHarness();
        var (body, wheels) = h.Build("turn", s => { Scene3D.Ground(); var (_, body, wheels) = Car(new Vector3(0, 0.75f, -30)); return (body, wheels); });
        h.Seconds(0.5f);
        foreach (var w in wheels) w.MotorTorque = 400;
        wheels[0].SteerAngle = wheels[1].SteerAngle = 25;
        h.Seconds(2);
        // A positive steer turns right, clockwise seen from above.
        float yaw = body.Transform.EulerAngles.Y;
        // A turn to the left would read as a negative angle or as one above 180, and both fall
        // outside this range.
        Assert.InRange(yaw, 20f, 160f);
        Assert.True(body.Transform.Up.Y > 0.9f, "stays on its wheels");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnASlopeTheBrakeHoldsTheCar(bool braked)
    {
        using var h = new GameHarness();
        var (body, wheels) = h.Build("slope", s =>
        {
            var ramp = Scene3D.Ground();
            ramp.Transform.EulerAngles = new Vector3(-10, 0, 0); // rises towards +Z
            ramp.Transform.Position = new Vector3(0, -0.5f, 0);
            // The car gets the same pitch as the ramp, so that its four wheels meet the surface
            // together.
            var (_, body, wheels) = Car(new Vector3(0, 0.8f, 0), -10);
            if (braked) foreach (var w in wheels) w.BrakeTorque = 2500;
            return (body, wheels);
        });
        h.Seconds(1);
        // Measured only after one second, so that settling on the springs does not count as
        // rolling.
        var start = body.Transform.Position;
        h.Seconds(4);
        float moved = Vector3.Distance(start, body.Transform.Position);
        // The slope pulls with 1200 * 9.81 * sin 10°, about 2044 in all or 511 per wheel, which
        // the brakes have to hold for four seconds.
        if (braked) Assert.True(moved < 0.05f, $"held, moved {moved}");
        else Assert.True(moved > 1f, $"rolls down, moved {moved}");
    }

    [Fact]
    public void BumpsAreRolledOver()
    {
        using var h = new GameHarness();
        var (body, wheels) = h.Build("bumps", s =>
        {
            Scene3D.Ground();
            // The bumps are 0.1 high and lie across the path at z = -20, -14, -8 and -2, wide
            // enough to meet the left and right wheels together.
            for (int i = 0; i < 4; i++) Scene3D.StaticBox("bump", new Vector3(0, 0.05f, -20 + i * 6), new Vector3(6, 0.1f, 0.8f));
            var (_, body, wheels) = Car(new Vector3(0, 0.75f, -30));
            return (body, wheels);
        });
        h.Seconds(0.5f);
        foreach (var w in wheels) w.MotorTorque = 450;
        h.Seconds(5);
        // Past z = 0 the rear wheels are beyond -1.3, so they too have cleared the last bump,
        // which ends at -1.6.
        Assert.True(body.Transform.Position.Z > 0, $"got over the bumps, at {body.Transform.Position}");
        Assert.True(body.Transform.Up.Y > 0.9f, "upright");
    }

    [Fact]
    public void AWheelInTheAirSpinsWithTheMotorAndStopsWithTheBrake()
    {
        using var h = new GameHarness();
        var wheel = h.Build("air", s =>
        {
            var (o, rb) = Scene3D.Box("hanging", new Vector3(0, 20, 0), gravity: false);
            // Being kinematic, the body stays at height 20 whatever the wheel does, which the pose
            // check at the end relies on.
            rb.IsKinematic = true;
            WheelCollider wheel = o.AddChild("wheel").AddComponent<WheelCollider>();
            return wheel;
        });
        wheel.MotorTorque = 50;
        h.Seconds(1);
        Assert.False(wheel.IsGrounded);
        Assert.True(wheel.Rpm > 100);
        wheel.MotorTorque = 0;
        wheel.BrakeTorque = 500;
        h.Seconds(1);
        // The brake has to stop the wheel at exactly zero and not turn it backwards.
        Assert.Equal(0f, wheel.Rpm);
        wheel.GetWorldPose(out var pos, out _);
        // With no ground to push it up, the wheel hangs at the full length of its suspension below
        // the point where it is attached.
        Assert.Equal(20f - wheel.SuspensionDistance, pos.Y, 3);
    }

    [Fact]
    public void UnsafeValuesAreRefused()
    {
        using var h = new GameHarness();
        var wheel = h.Build("bad", s => new SceneObject("w").AddComponent<WheelCollider>());
        // A good value goes in first, so that the 10 read back shows that NaN leaves the earlier
        // torque standing and does not reset it.
        wheel.MotorTorque = 10;
        wheel.MotorTorque = float.NaN;
        wheel.BrakeTorque = -5;
        wheel.SteerAngle = float.PositiveInfinity;
        Assert.Equal(10f, wheel.MotorTorque);
        Assert.Equal(0f, wheel.BrakeTorque);
        Assert.Equal(0f, wheel.SteerAngle);
        h.Frames(5); // a wheel without a car does nothing
        Assert.Empty(h.Errors);
    }
}
