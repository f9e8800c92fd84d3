/*
 * Checks how a RigidBody answers forces, torques, drag, constraints, direct writes and kinematic
 * motion, and how its colliders shape that answer. Each test builds a small scene in its own
 * GameHarness, advances it by frames or seconds, and compares positions and velocities with
 * hand-worked values. Continuous pushes come from behaviours acting in PhysicsStep; single pushes
 * are made on the body after Build and show once the harness advances. Gravity is switched off
 * wherever it would blur the expected number.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Physics;

public class ForceTests
{
    /// <summary>Pushes up with a constant thrust along its own up axis every physics step.</summary>
    sealed class Thruster : Behaviour
    {
        public float upForce = 98.1f;
        RigidBody body = null!; // the drone's own body, found when it is created
        /// <summary>
        /// The RigidBody has to be on the object by the time this runs. Scene3D.Box adds it before
        /// the test adds the Thruster.
        /// </summary>
        public override void Created() => body = GetComponent<RigidBody>()!;
        public override void PhysicsStep() => body.AddRelativeForce(new Vector3(0, upForce, 0));
    }

    [Fact]
    public void ThrustEqualToWeightHovers()
    {
        using var h = new GameHarness();
        h.Build("hover", s =>
        {
            // A mass of 10 weighs 98.1, which equals the Thruster's default upForce. The force
            // follows the drone's own up axis, so any tilt would turn part of it sideways and the
            // drone would sink.
            var (o, rb) = Scene3D.Box("drone", new Vector3(0, 10, 0), mass: 10);
            o.AddComponent<Thruster>();
        });
        h.Seconds(5);
        var drone = h.Find("drone")!;
        Assert.InRange(drone.Transform.Position.Y, 9.95f, 10.05f);
        Assert.True(drone.GetComponent<RigidBody>()!.Velocity.Length() < 0.01f);
    }

    /// <summary>
    /// Force and Impulse are divided by the mass of 2, while Acceleration and VelocityChange ignore
    /// it. So 4 gives 4 / 2 = 2 in the first pair and 4 in the second.
    /// </summary>
    [Theory]
    // mode, force, seconds applied each step, expected velocity after 1 s (mass 2, no gravity)
    [InlineData(ForceMode.Force, 4f, true, 2f)]
    [InlineData(ForceMode.Acceleration, 4f, true, 4f)]
    [InlineData(ForceMode.Impulse, 4f, false, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f, false, 4f)]
    public void ForceModes(ForceMode mode, float force, bool everyStep, float expected)
    {
        using var h = new GameHarness();
        var rb = h.Build("modes", s => Scene3D.Box("b", Vector3.Zero, mass: 2, gravity: false).body);
        rb.AngularDrag = 0;
        int steps = 0;
        var pusher = rb.SceneObject.AddComponent<StepHook>();
        // The counter rises on every step, even when nothing is pushed. It limits the one-off
        // modes to the first step and afterwards tells how many steps the continuous modes pushed
        // in.
        pusher.step = () => { if (everyStep || steps == 0) rb.AddForce(new Vector3(force, 0, 0), mode); steps++; };
        h.Seconds(1);
        // A behaviour's first physics step comes after its first frame, so it pushes in 49 of the 50 steps.
        if (everyStep) expected *= steps / 50f;
        Assert.Equal(expected, rb.Velocity.X, 3);
        Assert.Equal(0, rb.Velocity.Y, 4);
    }

    /// <summary>
    /// Lets a test run a lambda inside the physics step without declaring a behaviour of its own.
    /// Until step is set, PhysicsStep does nothing.
    /// </summary>
    sealed class StepHook : Behaviour
    {
        public Action? step;
        public override void PhysicsStep() => step?.Invoke();
    }

    [Fact]
    public void DragSlowsAndGravityCanBeOff()
    {
        using var h = new GameHarness();
        var (a, b) = h.Build("drag", s =>
        {
            // Body a is the control: with no gravity and its drag left alone it must keep its
            // speed of 10 and its height, so the slowing of b can only come from its Drag.
            RigidBody a = Scene3D.Box("a", new Vector3(0, 5, 0), gravity: false).body;
            RigidBody b = Scene3D.Box("b", new Vector3(5, 5, 0), gravity: false).body;
            a.Velocity = b.Velocity = new Vector3(0, 0, 10);
            b.Drag = 1;
            return (a, b);
        });
        h.Seconds(1);
        Assert.Equal(10f, a.Velocity.Z, 3);
        Assert.Equal(5f, a.Transform.Position.Y, 4);
        // (1 - 1 × 0.02)^50 ≈ 0.364
        Assert.InRange(b.Velocity.Z, 3.5f, 3.8f);
    }

    /// <summary>
    /// The push is 100 × (1 - distance / 5), with distance measured to the body's position and not
    /// its surface. The box at -5.1 has a face only 4.6 from the centre and still gets nothing. At
    /// 4.9 the push is 2, and at 1 it is 80. The boxes have mass 1, so an impulse equals the change
    /// in speed.
    /// </summary>
    [Fact]
    public void ExplosionPushesInsideTheRadiusOnly()
    {
        using var h = new GameHarness();
        var (inside, outside, above) = h.Build("blast", s =>
        {
            RigidBody inside = Scene3D.Box("inside", new Vector3(4.9f, 0, 0), gravity: false).body;
            RigidBody outside = Scene3D.Box("outside", new Vector3(-5.1f, 0, 0), gravity: false).body;
            RigidBody above = Scene3D.Box("near", new Vector3(0, 0, 1), gravity: false).body;
            return (inside, outside, above);
        });
        foreach (var rb in new[] { inside, outside, above })
            rb.AddExplosionForce(100, Vector3.Zero, 5, 3f, ForceMode.Impulse);
        h.Frames(1);
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.True(inside.Velocity.X > 0 && inside.Velocity.Y > 0, $"inside {inside.Velocity}");
        // Strength falls with distance: the near body (1 unit) is pushed far harder than the one at 4.9.
        Assert.True(above.Velocity.Length() > 10 * inside.Velocity.Length());
        // The upward modifier lifts the push: from (0,-3,0) toward (0,0,1).
        var dir = Vector3.Normalize(above.Velocity);
        // The upward modifier only changes the direction, whose Y is 3 / √10, about 0.949. The
        // strength still uses the distance from the true centre, so the next check expects the
        // full 80.
        Assert.Equal(Vector3.Normalize(new Vector3(0, 3, 1)).Y, dir.Y, 3);
        Assert.Equal(100 * (1 - 1 / 5f), above.Velocity.Length(), 2);
    }

    [Fact]
    public void TorqueAndForceAtAPointTurnTheBody()
    {
        using var h = new GameHarness();
        var (a, b) = h.Build("turn", s =>
        {
            RigidBody a = Scene3D.Box("a", Vector3.Zero, gravity: false).body;
            RigidBody b = Scene3D.Box("b", new Vector3(5, 0, 0), gravity: false).body;
            // Without angular drag the spin of a stays at 1 radian per second, so the yaw read at
            // the end can be compared with 57.3 degrees.
            a.AngularDrag = b.AngularDrag = 0;
            return (a, b);
        });
        a.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        // The push acts 0.5 to the +X side of the centre, so the torque is (0.5, 0, 0) × (0, 0, 1)
        // = (0, -0.5, 0). The same impulse also moves the body of mass 1 at about 1 unit per
        // second along Z.
        b.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(5.5f, 0, 0), ForceMode.Impulse);
        h.Frames(1);
        Assert.Equal(1f, a.AngularVelocity.Y, 3);
        Assert.True(b.Velocity.Z > 0.99f);
        Assert.True(b.AngularVelocity.Y < -0.1f, $"b angular {b.AngularVelocity}"); // +Z push on the +X side turns toward -Y
        h.Seconds(1);
        // The 2 degrees of tolerance leave room for the extra frame run before this second.
        Assert.True(MathF.Abs(a.Transform.EulerAngles.Y - 57.3f) < 2f, $"yaw {a.Transform.EulerAngles.Y}");
    }

    /// <summary>
    /// Gravity stays on here, so an unchanged height shows that FreezePositionY holds against it. X
    /// is left free and must still travel 1 unit, and the torque must leave the rotation exactly at
    /// identity.
    /// </summary>
    [Fact]
    public void ConstraintsFreezeAxes()
    {
        using var h = new GameHarness();
        var rb = h.Build("freeze", s =>
        {
            RigidBody rb = Scene3D.Box("b", new Vector3(0, 5, 0)).body;
            rb.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
            return rb;
        });
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        h.Seconds(1);
        Assert.Equal(5f, rb.Transform.Position.Y, 3);
        Assert.Equal(1f, rb.Transform.Position.X, 1);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
    }

    [Fact]
    public void WrittenRotationAndVelocityTakeEffect()
    {
        using var h = new GameHarness();
        var rb = h.Build("write", s => Scene3D.Box("b", Vector3.Zero, gravity: false).body);
        var q = GameMath.FromEuler(new Vector3(0, 90, 0));
        rb.Rotation = q;
        rb.Velocity = new Vector3(0, 0, 2);
        // No frame has run yet, so a rotation written to the body must show on its transform at
        // once. A dot product near 1 means the two quaternions describe the same turn.
        Assert.True(Quaternion.Dot(q, rb.Transform.Rotation) > 0.99999f);
        h.Seconds(1);
        // Velocity is in world space: the body faces 90 degrees away and still moves 2 units along
        // world Z.
        Assert.Equal(2f, rb.Transform.Position.Z, 2);
        Assert.True(Quaternion.Dot(q, rb.Transform.Rotation) > 0.9999f);
        // Moving the transform moves the body.
        rb.Transform.Position = new Vector3(10, 0, 0);
        h.Frames(1);
        Assert.Equal(10f, rb.Transform.Position.X, 3);
        // The body keeps its velocity along Z during that frame, so the probe takes the current Z
        // from the transform. It shows that the collider moved too, not just the transform.
        Assert.True(Hoverhawk.Platform.Physics.CheckSphere(new Vector3(10, 0, rb.Transform.Position.Z), 0.1f));
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushes()
    {
        using var h = new GameHarness();
        var (pusher, box) = h.Build("push", s =>
        {
            Scene3D.Ground();
            RigidBody pusher = Scene3D.Box("pusher", new Vector3(0, 0.5f, 0), size: new Vector3(1, 1, 3)).body;
            pusher.IsKinematic = true;
            RigidBody box = Scene3D.Box("box", new Vector3(1.5f, 0.5f, 0)).body;
            return (pusher, box);
        });
        // Fifty moves of 0.04 carry the pusher 2 units, which puts its front face at x = 2.5. The
        // box, half a unit deep on that side, has to be near x = 3 or beyond, so the bound of 2.4
        // below is a loose one.
        h.Frames(50, i => pusher.Transform.Position += new Vector3(0.04f, 0, 0));
        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3); // no gravity on a kinematic body
        Assert.True(box.Transform.Position.X > 2.4f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void ChildCollidersJoinTheBodyAndCentreOfMassIsSettable()
    {
        using var h = new GameHarness();
        var rb = h.Build("compound", s =>
        {
            var o = new SceneObject("car");
            RigidBody rb = o.AddComponent<RigidBody>();
            rb.UseGravity = false;
            // The collider sits on a child while the body sits on the parent. A ray hit must
            // therefore name the wheel as its collider but give the car's body and the car's
            // transform.
            var wheel = o.AddChild("wheel", new Vector3(2, 0, 0));
            wheel.AddComponent<SphereCollider>().Radius = 0.5f;
            return rb;
        });
        Assert.True(Hoverhawk.Platform.Physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out var hit, 10));
        Assert.Same(rb, hit.RigidBody);
        Assert.Equal("wheel", hit.Collider.Name);
        Assert.Equal("car", hit.Transform.Name);
        rb.CenterOfMass = new Vector3(2, 0, 0);
        rb.AngularDrag = 0;
        rb.AngularVelocity = new Vector3(0, 1, 0);
        // At 1 radian per second, π seconds make half a turn.
        h.Seconds(MathF.PI);
        // Turning half a circle about the wheel leaves the wheel in place and the origin at x = 4.
        Assert.Equal(4f, rb.Transform.Position.X, 1);
        Assert.True(Hoverhawk.Platform.Physics.CheckSphere(new Vector3(2, 0, 0), 0.1f));
    }

    [Fact]
    public void MeshGroundAndScaledShapes()
    {
        using var h = new GameHarness();
        h.Build("mesh", s =>
        {
            var g = new SceneObject("terrain");
            var m = g.AddComponent<MeshCollider>();
            m.SetMesh(new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10) },
                      new[] { 0, 2, 1, 0, 3, 2 });
            var ball = new SceneObject("ball");
            ball.Transform.Position = new Vector3(0, 3, 0);
            ball.Transform.LocalScale = new Vector3(2, 2, 2);
            // The scale of 2 doubles the radius to 1, so the ball comes to rest with its centre at
            // y = 1.
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            ball.AddComponent<RigidBody>();
            var cap = new SceneObject("capsule");
            cap.Transform.Position = new Vector3(5, 3, 0);
            var cc = cap.AddComponent<CapsuleCollider>();
            // Height is the full length including the round ends, so the bounds measure 3 along Z.
            // The capsule lies flat and rests at y = 0.25, its radius, and the frozen rotation
            // keeps it lined up with Z.
            cc.Height = 3; cc.Radius = 0.25f; cc.Direction = CapsuleDirection.Z;
            cap.AddComponent<RigidBody>().Constraints = RigidBodyConstraints.FreezeRotation;
        });
        h.Seconds(3);
        Assert.Equal(1f, h.Find("ball")!.Transform.Position.Y, 1);
        Assert.Equal(0.25f, h.Find("capsule")!.Transform.Position.Y, 1);
        Assert.True(Hoverhawk.Platform.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out var hit, 10));
        Assert.Equal("terrain", hit.Collider.Name);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        var b = h.Find("capsule")!.GetComponent<Collider>()!.Bounds;
        Assert.Equal(3f, b.Size.Z, 1);
        // Index 5 points past the only vertex. The bad mesh must be reported through the harness's
        // error list and not thrown at the caller.
        h.Find("terrain")!.GetComponent<MeshCollider>()!.SetMesh(new[] { Vector3.Zero }, new[] { 0, 0, 5 });
        Assert.Contains(h.Errors, e => e.Contains("mesh collider", StringComparison.Ordinal));
    }

    /// <summary>
    /// Drops twelve tilted boxes into a pile, where contacts magnify tiny differences, and does it
    /// twice in separate harnesses. The "R" format writes floats so that they read back exactly, so
    /// even a last-bit difference changes the text.
    /// </summary>
    [Fact]
    public void RunsRepeatExactly()
    {
        string Run()
        {
            using var h = new GameHarness();
            h.Build("pile", s =>
            {
                Scene3D.Ground();
                for (int i = 0; i < 12; i++)
                {
                    var (o, rb) = Scene3D.Box("b" + i, new Vector3((i % 3) * 0.3f, 1 + i * 1.1f, (i % 2) * 0.2f));
                    o.Transform.Rotation = GameMath.FromEuler(new Vector3(i * 7, i * 13, 0));
                }
            });
            h.Seconds(3);
            return string.Join(";", Enumerable.Range(0, 12).Select(i => h.Find("b" + i)!.Transform.Position.ToString("R", null)));
        }
        Assert.Equal(Run(), Run());
    }
}
