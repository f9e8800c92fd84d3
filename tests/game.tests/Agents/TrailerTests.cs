/*
 * Tows a trailer behind a truck and checks that the hitch holds and that the trailer's wheels
 * follow the truck's engine and throttle. Rig builds the pair, joins them with a TowHitch and lets
 * them settle for four seconds, so the test starts at rest. The test then goes through engine off,
 * first throttle at standstill and steady rolling in that order, because each stage relies on the
 * state the one before it left.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Game.Tests.Agents.CarTestScene;

namespace Hoverhawk.Game.Tests.Agents;

public class TrailerTests
{
    static (GameHarness h, CarInputController truck, Trailer trailer) Rig()
    {
        var h = new GameHarness();
        var (truck, trailer) = h.Build("tow", s =>
        {
            Ground();
            CarInputController truck = Car("truck", Vector3.Zero, sound: false);
            truck.carInFocus = true;
            var tow = truck.SceneObject.AddChild("tow", new Vector3(0, 0.1f, -2.3f));
            var o = new SceneObject("trailer") { Layer = Layers.Vehicle };
            o.Transform.Position = new Vector3(0, 0.65f, -5.2f);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.8f, 0.8f, 3f);
            box.Center = new Vector3(0, 0.45f, 0);
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 400;
            // The hitch lies at z = -5.2 + 2.9 = -2.3, level with the truck's tow point, so the
            // joint starts without a pull along the road.
            var hitch = o.AddChild("hitch", new Vector3(0, 0.07f, 2.9f));
            var wheels = new[] { -0.8f, 0.8f }.Select(x => o.AddChild("wheel", new Vector3(x, 0, -0.4f)).AddComponent<WheelCollider>()).ToArray();
            var models = new[] { o.AddChild("model L"), o.AddChild("model R") };
            var trailer = o.AddComponent<Trailer>();
            trailer.wheelColliders = wheels;
            trailer.wheelObjects = models;
            // Trailer takes the local position of this marker as its body's centre of mass, which
            // the test checks first.
            trailer.COM = o.AddChild("COM", new Vector3(0, -0.1f, 0.2f));
            trailer.truckController = truck;
            var t = o.AddComponent<TowHitch>();
            t.car = truck.GetComponent<RigidBody>();
            t.carPoint = tow.Transform;
            t.trailer = rb;
            t.trailerPoint = hitch.Transform;
            return (truck, trailer);
        });
        h.Seconds(4); // settled on its springs and the hitch
        return (h, truck, trailer);
    }

    [Fact]
    public void TheTrailerRollsAlongOnItsHitchAndItsWheelsFollowTheEngine()
    {
        var (h, truck, trailer) = Rig();
        using var run = h;
        Assert.Equal(new Vector3(0, -0.1f, 0.2f), trailer.rb!.CenterOfMass);
        var model = trailer.wheelObjects![0].Transform;
        var parked = model.LocalPosition;
        // Engine off: the trailer leaves its wheel models alone.
        h.Seconds(0.5f);
        Assert.Equal(parked, model.LocalPosition);

        Tap(h, KeyCode.E);
        // At a standstill the driver's throttle nudges the trailer's second wheel, unscaled.
        Throttle(h, 1);
        // One frame only, since the nudge is given at standstill and is gone once the trailer
        // rolls.
        h.Frame();
        Assert.True(trailer.wheelColliders![1].MotorTorque == 1f, $"rpm {trailer.wheelColliders[1].Rpm}, v {trailer.rb.Velocity}, ready {truck.ReadyMove}");
        Assert.Equal(0f, trailer.wheelColliders[0].MotorTorque);
        // The throttle is applied again on every frame to keep the truck driving for the full four
        // seconds.
        h.Seconds(4, _ => Throttle(h, 1));
        var tp = trailer.Transform.Position;
        var cp = truck.Transform.Position;
        Assert.True(cp.Z > 8, $"the truck drove off, {cp}");
        // The two start 5.2 m apart, so this allows the hitch half a metre of give either way.
        Assert.InRange(cp.Z - tp.Z, 4.7f, 5.7f); // the trailer stays on its hitch behind
        Assert.True(MathF.Abs(tp.X) < 0.3f);
        Assert.Equal(0f, trailer.wheelColliders[1].MotorTorque); // rolling: no more nudge
        trailer.wheelColliders[0].GetWorldPose(out var pose, out _);
        Assert.True(Vector3.Distance(pose, model.Position) < 1e-3f);
    }
}
