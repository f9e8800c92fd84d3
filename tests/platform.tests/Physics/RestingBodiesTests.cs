/*
 * Runs small scenes in a GameHarness to check which colliders the physics step leaves out and what
 * brings them back. Each test lets its scene come to rest, reads the world's stepLinks to see what
 * is still stepped, then disturbs one object and checks both how it moves or triggers and the list
 * again. Lift disturbs from the frame callback and Waker from the physics-step callback, each
 * waiting for a flag that the test sets only after the scene has settled.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Physics;

/// <summary>
/// Static colliders at rest and bodies asleep are left out of the physics step; whatever way
/// code moves or pushes one afterwards, it is stepped again and moves, pushes and triggers as
/// it did before it rested.
/// </summary>
public class RestingBodiesTests
{
    /// <summary>Moves its target up by <see cref="Rise"/> per second once <see cref="Start"/> is set, in its frame callback.</summary>
    sealed class Lift : Behaviour
    {
        public Transform? Target;
        public bool Start;
        public float Rise = 1f;
        public override void Frame()
        {
            if (Start) Target!.Position += new Vector3(0, Rise * Time.Delta, 0);
        }
    }

    static PhysicsWorld World(GameHarness h) => h.Engine.Service<PhysicsWorld>();

    /// <summary>
    /// The shelf's top is at 0.5 and the box falls onto it from 1.5, so it rests with its centre
    /// near 1.0. The cases move the shelf directly, through its parent's transform, or directly
    /// after its collider was switched off and on.
    /// </summary>
    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    [InlineData("after being disabled and enabled again")]
    public void ALiftedShelfCarriesTheBoxSleepingOnIt(string moved)
    {
        using var h = new GameHarness();
        Lift? lift = null;
        h.Build("shelf", s =>
        {
            var holder = new SceneObject("holder");
            var shelf = Scene3D.StaticBox("shelf", Vector3.Zero, new Vector3(4, 1, 4));
            if (moved == "its parent") shelf.Transform.SetParent(holder.Transform);
            // Without angular drag, which sets the body's spin each step and so keeps it awake.
            Scene3D.Box("box", new Vector3(0, 1.5f, 0)).body.AngularDrag = 0;
            lift = holder.AddComponent<Lift>();
            lift.Target = moved == "its parent" ? holder.Transform : shelf.Transform;
        });
        h.Seconds(3);
        var box = h.Find("box")!;
        var shelfObj = h.Find("shelf")!;
        var rbx = box.GetComponent<RigidBody>()!;
        Assert.True(rbx.IsSleeping, $"the box should have gone to sleep on the shelf: {box.Transform.Position} v {rbx.Velocity} w {rbx.AngularVelocity}");
        // The shelf has to be out of the step before the lift starts, or the test would not show
        // that a resting collider is taken up again.
        Assert.DoesNotContain(World(h).stepLinks, l => l.staticCollider != null);
        if (moved.StartsWith("after", StringComparison.Ordinal))
        {
            shelfObj.GetComponent<BoxCollider>()!.Enabled = false;
            h.Frames(1);
            shelfObj.GetComponent<BoxCollider>()!.Enabled = true;
            h.Frames(1);
        }
        float before = box.Transform.Position.Y;
        Assert.NotNull(lift);
        lift.Start = true;
        h.Seconds(1);
        lift.Start = false;
        h.Seconds(0.5f);
        // One second at 1 unit per second raises the shelf by about 1, and the half second after
        // it lets the box settle, so the box must have risen by 1 within 0.15.
        Assert.InRange(box.Transform.Position.Y - before, 0.85f, 1.15f);
        Assert.Contains(World(h).stepLinks, l => l.staticCollider == shelfObj.GetComponent<BoxCollider>());
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ManyStaticCollidersAtRestAreNotSteppedAndOneMovedIsFoundByATrigger()
    {
        using var h = new GameHarness();
        Recorder? volume = null;
        h.Build("yard", s =>
        {
            // The crates stand at x = 10, 13 and so on up to 157, clear of the volume, which ends
            // at x = 1.
            for (int i = 0; i < 50; i++) Scene3D.StaticBox("crate" + i, new Vector3(i * 3 + 10, 0, 0), Vector3.One);
            volume = Scene3D.StaticBox("volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<Recorder>();
            Scene3D.Box("ball", new Vector3(0, 0, 20), gravity: false);
        });
        h.Frames(3);
        var world = World(h);
        Assert.Equal(52, world.BodyCount);
        Assert.Single(world.stepLinks); // the ball alone
        Assert.NotNull(volume);
        Assert.Empty(volume.Events);

        // crate7 goes from x = 31 to 0.5, where it spans 0 to 1 and so lies inside the volume. The
        // first of the two frames reports the entry, the second the stay.
        h.Find("crate7")!.Transform.Position = new Vector3(0.5f, 0, 0);
        h.Frames(2);
        Assert.Equal(new[] { "enter crate7", "stay crate7" }, volume.Events);
        Assert.Equal(2, world.stepLinks.Count);

        // Gone for good: no longer stepped, and the trigger hears it leave.
        h.Find("crate7")!.Destroy();
        h.Frames(2);
        Assert.Equal("leave crate7", volume.Events[^1]);
        Assert.Single(world.stepLinks);
        Assert.Empty(h.Errors);
    }

    /// <summary>Wakes the sleeping crate in its physics-step callback once <see cref="Go"/> is set, the way the test case names.</summary>
    sealed class Waker : Behaviour
    {
        public string? How;
        public bool Go;
        public override void PhysicsStep()
        {
            if (!Go) return;
            // Cleared before acting, so that the crate is disturbed in one step only; a push
            // repeated each step would keep it from resting again.
            Go = false;
            var crate = SceneObject.GetComponent<RigidBody>()!;
            switch (How)
            {
                case "a force": crate.AddForce(new Vector3(0, 600, 0)); break;
                case "an impulse": crate.AddForce(new Vector3(0, 6, 0), ForceMode.Impulse); break;
                case "a velocity": crate.Velocity = new Vector3(0, 6, 0); break;
                case "waking it": crate.WakeUp(); crate.Velocity = new Vector3(0, 6, 0); break;
                case "moving its transform": Transform.Position += new Vector3(0, 3, 0); break;
            }
        }
    }

    [Theory]
    [InlineData("a force")]
    [InlineData("an impulse")]
    [InlineData("a velocity")]
    [InlineData("waking it")]
    [InlineData("moving its transform")]
    [InlineData("a box dropped on it")]
    public void ASleepingCrateIsNotSteppedUntilSomethingWakesIt(string how)
    {
        using var h = new GameHarness();
        Waker? waker = null;
        Recorder? heard = null;
        h.Build("crate", s =>
        {
            Scene3D.Ground();
            var (crate, body) = Scene3D.Box("crate", new Vector3(0, 0.5f, 0));
            body.AngularDrag = 0; // so that it sleeps
            waker = crate.AddComponent<Waker>();
            waker.How = how;
            heard = crate.AddComponent<Recorder>();
        });
        h.Seconds(3);
        var world = World(h);
        var rb = h.Find("crate")!.GetComponent<RigidBody>()!;
        Assert.True(rb.IsSleeping);
        Assert.Empty(world.stepLinks);
        Assert.NotNull(heard); Assert.NotNull(waker);
        heard.Events.Clear();
        float y0 = rb.Transform.Position.Y;

        // From a height of 3 the box has 1.5 to fall to the crate's top at 1.0, which takes about
        // 0.55 s. It has no angular drag either, because the list can be empty at the end only if
        // both boxes sleep.
        if (how == "a box dropped on it") Build(h, () => Scene3D.Box("dropped", new Vector3(0.2f, 3f, 0)).body.AngularDrag = 0);
        else waker.Go = true;
        float top = y0;
        // The peak is sampled during the run because the crate may be down again by the end: at 6
        // units per second it rises 6 * 6 / (2 * 9.81), about 1.8, and lands after about 1.2 s.
        h.Seconds(1.5f, _ => top = MathF.Max(top, rb.Transform.Position.Y));

        if (how == "a box dropped on it")
        {
            Assert.Contains("hit dropped", heard.Events);
            Assert.True(top > y0 - 0.01f);
        }
        else Assert.True(top > y0 + 0.5f, $"{how}: the crate rose only to {top} from {y0}");
        // At rest again, it is left out once more.
        h.Seconds(4);
        Assert.True(rb.IsSleeping, $"{how}: the crate should sleep again");
        Assert.Empty(world.stepLinks);
        Assert.Empty(h.Errors);
    }

    /// <summary>Adds objects to the running scene.</summary>
    static void Build(GameHarness h, Action add)
    {
        // Scene3D is given no engine, so this harness's engine has to be the current one before
        // objects are created.
        h.Engine.MakeCurrent();
        add();
    }
}
