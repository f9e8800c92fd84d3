/*
 * Checks that shutting the engine down ends physics quietly: a ray that struck the ground before
 * must miss afterwards, and further frames must raise no errors.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Physics;

public class ShutdownTests
{
    [Fact]
    public void ShutdownFreesThePhysicsWorldAndLaterQueriesFindNothing()
    {
        using var h = new GameHarness();
        h.Build("ground", s =>
        {
            var g = new SceneObject("ground");
            g.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        });
        h.Frames(2);
        // The box's top is at 0.5, so the ray strikes after 4.5 of its 10 units; the miss below is
        // then due to the shutdown.
        Assert.True(Hoverhawk.Platform.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        h.Engine.Shutdown();
        // Queries and frames after the world is freed are harmless: they strike nothing.
        Assert.False(Hoverhawk.Platform.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        Assert.False(Hoverhawk.Platform.Physics.CheckSphere(Vector3.Zero, 3f));
        h.Frames(2);
        Assert.Empty(h.Errors);
    }
}
