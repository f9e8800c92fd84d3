/*
 * Checks how a body's drag combines with gravity and an applied force, by simulating a single body
 * and comparing its velocity with the value worked out by hand.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Physics;

public class DragTests
{
    sealed class Lift : Behaviour
    {
        public float force;
        public override void PhysicsStep() => GetComponent<RigidBody>()!.AddForce(new Vector3(0, force, 0));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void ABodyWhoseLiftBalancesItsWeightHoldsStillWhateverItsDrag(float drag)
    {
        using var h = new GameHarness();
        h.Build("hover", s =>
        {
            var o = new SceneObject("hoverer");
            o.Transform.Position = new Vector3(0, 10, 0);
            o.AddComponent<BoxCollider>();
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 10;
            rb.Drag = drag;
            // The lift cancels the weight, 10 × 9.81 = 98.1. Drag only scales velocity, so a body
            // at rest stays at rest, provided lift and weight are summed before the drag factor is
            // applied.
            o.AddComponent<Lift>().force = 98.1f;
        });
        h.Seconds(3);
        var body = h.Find("hoverer")!.GetComponent<RigidBody>()!;
        Assert.InRange(body.Velocity.Y, -1e-3f, 1e-3f);
        Assert.InRange(h.Find("hoverer")!.Transform.Position.Y, 9.99f, 10.01f);
    }

    [Fact]
    public void DragGivesAFallingBodyATerminalSpeed()
    {
        using var h = new GameHarness();
        h.Build("fall", s =>
        {
            var o = new SceneObject("faller");
            o.Transform.Position = new Vector3(0, 500, 0);
            o.AddComponent<SphereCollider>();
            o.AddComponent<RigidBody>().Drag = 2f;
        });
        // Four seconds are 200 steps of 0.02 s, which shrink the gap to the terminal speed by
        // 0.96^200, about 0.0003. That leaves the speed within about 0.002 of 9.81 × 0.96 / 2 =
        // 4.7088.
        h.Seconds(4);
        // v = (v + g dt)(1 − d dt) settles where v = −g (1 − d dt) / d
        float terminal = 9.81f * (1 - 2f * 0.02f) / 2f;
        Assert.Equal(-terminal, h.Find("faller")!.GetComponent<RigidBody>()!.Velocity.Y, 2);
    }
}
