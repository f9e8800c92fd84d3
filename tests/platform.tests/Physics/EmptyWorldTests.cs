using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Physics;

/// <summary>A world with no live body is not stepped; a body joining it later moves exactly as in a
/// world that was stepped all along.</summary>
public class EmptyWorldTests
{
    static Vector3 FallAfter(int idleFrames, bool otherBodyWhileIdle)
    {
        using var h = new GameHarness();
        h.Build("fall", s => { if (otherBodyWhileIdle) Scene3D.Box("other", new Vector3(50, 0, 0), gravity: false); });
        h.Frames(idleFrames);
        h.Engine.BeginBuild();
        var (ball, _) = Scene3D.Box("ball", new Vector3(0, 10, 0));
        h.Engine.EndBuild();
        h.Frames(30);
        return ball.Transform.Position;
    }

    [Fact]
    public void ABodyJoiningAWorldThatStoodEmptyFallsAsInOneSteppedAllAlong()
    {
        var steppedAllAlong = FallAfter(50, otherBodyWhileIdle: true);
        var stoodEmpty = FallAfter(50, otherBodyWhileIdle: false);
        var fresh = FallAfter(0, otherBodyWhileIdle: false);
        Assert.True(steppedAllAlong.Y < 9, $"the ball fell only to {steppedAllAlong.Y}");
        Assert.Equal(steppedAllAlong, stoodEmpty);
        Assert.Equal(fresh, stoodEmpty);
    }
}
