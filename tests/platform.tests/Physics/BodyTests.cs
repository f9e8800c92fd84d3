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
        var box = h.Find("box");
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Empty(h.Errors);
    }
}
