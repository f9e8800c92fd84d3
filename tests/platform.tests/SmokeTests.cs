/*
 * Builds a scene with one object, runs three frames and checks that the object can still be found
 * by name.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineRunsFrames()
    {
        using var h = new GameHarness();
        h.Build("smoke", s => new SceneObject("a"));
        h.Frames(3);
        Assert.NotNull(h.Find("a"));
    }
}
