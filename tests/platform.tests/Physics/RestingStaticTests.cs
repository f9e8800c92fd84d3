using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Physics;

/// <summary>
/// Static colliders at rest are left out of the physics step; whatever way code moves one
/// afterwards, it is stepped again and pushes and triggers as a moving collider does.
/// </summary>
public class RestingStaticTests
{
    /// <summary>Moves its target up by <see cref="Rise"/> per second once <see cref="Start"/> is set, in its frame callback.</summary>
    sealed class Lift : Behaviour
    {
        public Transform Target;
        public bool Start;
        public float Rise = 1f;
        public override void Frame()
        {
            if (Start) Target.Position += new Vector3(0, Rise * Time.Delta, 0);
        }
    }

    static PhysicsWorld World(GameHarness h) => h.Engine.Service<PhysicsWorld>();

    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    [InlineData("after being disabled and enabled again")]
    public void ALiftedShelfCarriesTheBoxSleepingOnIt(string moved)
    {
        using var h = new GameHarness();
        Lift lift = null;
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
        var box = h.Find("box");
        var shelfObj = h.Find("shelf");
        var rbx = box.GetComponent<RigidBody>();
        Assert.True(rbx.IsSleeping, $"the box should have gone to sleep on the shelf: {box.Transform.Position} v {rbx.Velocity} w {rbx.AngularVelocity}");
        Assert.DoesNotContain(World(h).stepLinks, l => l.staticCollider != null);
        if (moved.StartsWith("after"))
        {
            shelfObj.GetComponent<BoxCollider>().Enabled = false;
            h.Frames(1);
            shelfObj.GetComponent<BoxCollider>().Enabled = true;
            h.Frames(1);
        }
        float before = box.Transform.Position.Y;
        lift.Start = true;
        h.Seconds(1);
        lift.Start = false;
        h.Seconds(0.5f);
        Assert.InRange(box.Transform.Position.Y - before, 0.85f, 1.15f);
        Assert.Contains(World(h).stepLinks, l => l.staticCollider == shelfObj.GetComponent<BoxCollider>());
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ManyStaticCollidersAtRestAreNotSteppedAndOneMovedIsFoundByATrigger()
    {
        using var h = new GameHarness();
        Recorder volume = null;
        h.Build("yard", s =>
        {
            for (int i = 0; i < 50; i++) Scene3D.StaticBox("crate" + i, new Vector3(i * 3 + 10, 0, 0), Vector3.One);
            volume = Scene3D.StaticBox("volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<Recorder>();
            Scene3D.Box("ball", new Vector3(0, 0, 20), gravity: false);
        });
        h.Frames(3);
        var world = World(h);
        Assert.Equal(52, world.BodyCount);
        Assert.Single(world.stepLinks); // the ball alone
        Assert.Empty(volume.Events);

        h.Find("crate7").Transform.Position = new Vector3(0.5f, 0, 0);
        h.Frames(2);
        Assert.Equal(new[] { "enter crate7", "stay crate7" }, volume.Events);
        Assert.Equal(2, world.stepLinks.Count);

        // Gone for good: no longer stepped, and the trigger hears it leave.
        h.Find("crate7").Destroy();
        h.Frames(2);
        Assert.Equal("leave crate7", volume.Events[^1]);
        Assert.Single(world.stepLinks);
        Assert.Empty(h.Errors);
    }
}
