/*
 * Drops or drives bodies into static boxes and checks what the collision callbacks report. Each
 * test builds its scene in a harness, runs it for long enough to make contact, then reads what the
 * listening behaviours stored. Between them they cover the impact speed, the direction of normals
 * and relative velocity as seen from either side, and which objects hear a contact when body and
 * collider sit on different objects.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Physics;

public class CollisionTests
{
    /// <summary>Explodes on a collision faster than its strength, strictly (as the player's receiver does).</summary>
    sealed class Fragile : Behaviour
    {
        public float strength = 0.5f;
        public bool exploded;
        /// <summary>
        /// Stays at -1 until a collision arrives, which lets the test tell "never hit" from a hit
        /// at a very low speed.
        /// </summary>
        public float lastSpeed = -1;
        public override void Collided(Collision c)
        {
            lastSpeed = c.RelativeVelocity.Length();
            // A speed equal to the strength does not explode: 0.5 against 0.5 leaves exploded
            // false, 0.51 sets it.
            if (lastSpeed > strength) exploded = true;
        }
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.49f, false)]
    [InlineData(0.51f, true)]
    [InlineData(3f, true)]
    public void ImpactSpeedAgainstThreshold(float speed, bool explodes)
    {
        using var h = new GameHarness();
        var f = h.Build("impact", s =>
        {
            Scene3D.StaticBox("wall", new Vector3(0, 0, 2), new Vector3(4, 4, 1));
            // With gravity off, the given speed is still the speed at impact, so it can be
            // compared to three decimals.
            var (o, rb) = Scene3D.Box("drone", Vector3.Zero, gravity: false);
            rb.Velocity = new Vector3(0, 0, speed);
            Fragile f = o.AddComponent<Fragile>();
            return f;
        });
        // The wall's near face is at z = 1.5. The slowest case covers 0.49 × 4 = 1.96 units in
        // this time, so even the box's centre would get there.
        h.Seconds(4);
        Assert.True(f.lastSpeed >= 0, "no collision reported");
        Assert.Equal(speed, f.lastSpeed, 3);
        Assert.Equal(explodes, f.exploded);
    }

    [Fact]
    public void BothSidesHearWithContactsPointingAwayFromTheOther()
    {
        using var h = new GameHarness();
        var (ball, ground) = h.Build("drop", s =>
        {
            var ground = Scene3D.Ground().AddComponent<Recorder>();
            var b = new SceneObject("ball");
            b.Transform.Position = new Vector3(1, 2, 0);
            b.AddComponent<SphereCollider>().Radius = 0.5f;
            b.AddComponent<RigidBody>();
            var ball = b.AddComponent<Recorder>();
            return (ball, ground);
        });
        // The fall takes about 0.55 s. The ball then lies on the ground for the rest, and the
        // single "hit" on either side shows that resting contact is not reported as a new one.
        h.Seconds(2);
        Assert.Equal(new[] { "hit ground" }, ball.Events);
        Assert.Equal(new[] { "hit ball" }, ground.Events);
        var c = ball.Collisions[0];
        Assert.Equal("ground", c.SceneObject.Name);
        // RigidBody is that of the other side: null for the static ground here, the ball's own
        // body when the ground is the listener.
        Assert.Null(c.RigidBody);
        Assert.NotEmpty(c.Contacts);
        foreach (var p in c.Contacts)
        {
            // The normal points towards the listener, so the ball gets one pointing up and the
            // ground, further down, one pointing down.
            Assert.True(p.Normal.Y > 0.9f, $"normal {p.Normal}");
            Assert.Equal(0f, p.Point.Y, 1);
            Assert.Equal(1f, p.Point.X, 1);
        }
        Assert.True(ground.Collisions[0].Contacts[0].Normal.Y < -0.9f);
        // The ball fell about 1.5 units: about 5.4 units per second at impact.
        Assert.InRange(c.RelativeVelocity.Length(), 5f, 5.8f);
        Assert.Same(ball.GetComponent<RigidBody>(), ground.Collisions[0].RigidBody);
    }

    /// <summary>Hears collisions through a callback its base class overrides.</summary>
    sealed class InheritedRecorder : RecorderBase { }

    class RecorderBase : Behaviour
    {
        /// <summary>
        /// Read after the run has ended, so a Collision must keep its contacts and colliders once
        /// its callback has returned.
        /// </summary>
        public readonly List<Collision> Heard = new();
        public override void Collided(Collision c) => Heard.Add(c);
    }

    /// <summary>Has no collision callback of its own: sits beside the listeners.</summary>
    sealed class Deaf : Behaviour { }

    // A crate (its rigid body on the parent, its collider on a child) dropped on the ground, with a
    // listener on one object or another: each listener hears the one contact, seen from its own side,
    // whether or not a behaviour without a collision callback sits beside it or the other side listens.
    [Theory]
    [InlineData("crate", false)]
    [InlineData("crate", true)]
    [InlineData("collider", false)]
    [InlineData("ground", false)]
    [InlineData("ground", true)]
    [InlineData("crate,collider,ground", false)]
    public void ListenersOnEitherSideHearTheContactFromTheirSide(string listeners, bool deafBeside)
    {
        using var h = new GameHarness();
        var heard = h.Build("drop", s =>
        {
            var ground = Scene3D.Ground();
            var crate = new SceneObject("crate");
            crate.Transform.Position = new Vector3(0, 2, 0);
            crate.AddComponent<RigidBody>();
            var child = new SceneObject("collider");
            child.Transform.SetParent(crate.Transform, false);
            // The box is centred on the crate at y = 2, so its lower face starts 1.5 above the
            // ground and lands at about 5.4 units per second.
            child.AddComponent<BoxCollider>().Size = Vector3.One;
            // The keys are the names used in the InlineData lists; any other name throws at the
            // lookup below.
            var objects = new Dictionary<string, SceneObject> { ["crate"] = crate, ["collider"] = child, ["ground"] = ground };
            var heard = new Dictionary<string, RecorderBase>();
            foreach (var name in listeners.Split(','))
            {
                // Added before the listener, so the behaviour without a callback comes first on
                // the object.
                if (deafBeside) objects[name].AddComponent<Deaf>();
                heard[name] = objects[name].AddComponent<InheritedRecorder>();
            }
            return heard;
        });
        h.Seconds(2);
        foreach (var (name, r) in heard)
        {
            // Exactly one: a listener on the body's object and one on the collider's child both
            // hear the contact, neither of them twice.
            var c = Assert.Single(r.Heard);
            bool onGround = name == "ground";
            Assert.Equal(onGround ? "collider" : "ground", c.Collider.Name);
            // A listener on the crate also gets the child's collider here, as the crate has none
            // of its own.
            Assert.Equal(onGround ? "ground" : "collider", c.ThisCollider.Name);
            Assert.NotEmpty(c.Contacts);
            foreach (var p in c.Contacts)
            {
                Assert.True(onGround ? p.Normal.Y < -0.9f : p.Normal.Y > 0.9f, $"{name}: normal {p.Normal}");
                Assert.Same(c.ThisCollider, p.ThisCollider);
                Assert.Same(c.Collider, p.OtherCollider);
            }
            Assert.InRange(c.RelativeVelocity.Length(), 4f, 6f);
            // Relative velocity is the other side's minus the listener's. With the crate falling
            // at -5.4, the crate hears 0 - (-5.4) = +5.4 and the ground hears -5.4 - 0 = -5.4.
            Assert.True(onGround ? c.RelativeVelocity.Y < 0 : c.RelativeVelocity.Y > 0, $"{name}: relative velocity {c.RelativeVelocity}");
        }
    }
}
