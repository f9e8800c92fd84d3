/*
 * Tests that rigid bodies fall and come to rest on the ground, and that copies of a template each
 * get a body of their own with the template's settings, by stepping a harness scene and reading
 * positions and the physics world's body count.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void BoxFallsAndRestsOnGround()
    {
        using var h = new GameHarness();
        h.Build("drop", s => { Scene3D.Ground(); Scene3D.Box("box", new Vector3(0, 3, 0)); });
        h.Seconds(3);
        var box = h.Find("box")!;
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void TemplateCopiesGetTheirOwnBodies()
    {
        using var h = new GameHarness();
        h.Build("copies", s => Scene3D.Ground());
        var t = SceneObject.CreateTemplate("crate");
        t.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        var trb = t.AddComponent<RigidBody>();
        trb.Mass = 4;
        trb.Drag = 0.5f;
        // The one body counted is the ground's.
        Assert.Equal(1, h.Engine.Service<PhysicsWorld>().BodyCount); // the template takes no part
        var a = Component.Instantiate(t, new Vector3(0, 3, 0), Quaternion.Identity);
        var b = Component.Instantiate(t, new Vector3(5, 3, 0), Quaternion.Identity);
        Assert.Equal(3, h.Engine.Service<PhysicsWorld>().BodyCount);
        h.Seconds(3);
        Assert.Equal(4f, a.GetComponent<RigidBody>()!.Mass);
        Assert.Equal(0.5f, b.GetComponent<RigidBody>()!.Drag);
        // The crate is 2 m tall, so its centre rests 1 m above the ground.
        Assert.InRange(a.Transform.Position.Y, 0.95f, 1.05f);
        Assert.InRange(b.Transform.Position.Y, 0.95f, 1.05f);
        Assert.Equal(5f, b.Transform.Position.X, 2);
        a.Destroy();
        // The count is read after a further frame, once the destroyed copy's body is gone: ground
        // and one crate remain.
        h.Frames(1);
        Assert.Equal(2, h.Engine.Service<PhysicsWorld>().BodyCount);
    }
}
