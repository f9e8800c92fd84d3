using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Xunit.Abstractions;

namespace Hoverhawk.Content.Tests.Level7Tests;

public class Level7Tests
{
    readonly ITestOutputHelper output;
    public Level7Tests(ITestOutputHelper output) => this.output = output;

    internal static GameHarness Start()
    {
        GameContent.RegisterAll();
        var h = new GameHarness(frameTime: 1f / 50);
        h.Load(Level7.SceneName);
        h.Frame();
        return h;
    }

    [Fact]
    public void TheCityIsBuiltAroundTheQuadcopter()
    {
        using var h = Start();
        var quad = h.Find(PlayerRig.DroneName);
        Assert.NotNull(quad.GetComponent<Hoverhawk.Game.Drone>());
        Assert.Equal(1f, quad.GetComponent<RigidBody>().Mass);
        var start = quad.Transform.Position;
        h.Seconds(10);
        output.WriteLine($"quad {quad.Transform.Position}");
        Assert.True(Vector3.Distance(quad.Transform.Position, start) < 0.5f);
        foreach (var e in h.Errors) output.WriteLine("E " + e);
        foreach (var e in h.Warnings) output.WriteLine("W " + e);
        Assert.Empty(h.Errors);
    }
}
