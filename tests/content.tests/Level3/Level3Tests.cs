using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Level3Tests;

public class Level3Tests
{
    static GameHarness Start()
    {
        GameContent.RegisterAll();
        var h = new GameHarness(frameTime: 1f / 60);
        h.Load(Level3.SceneName);
        h.Frame();
        return h;
    }

    [Fact]
    public void TheBaseIsBuiltWithItsTargetsHudRocketsAndTheDronesReceiver()
    {
        using var h = Start();
        h.Frames(30);
        Assert.Equal(4, h.Engine.FindAll<ExplosiveTank1>().Count);
        Assert.Equal(2, h.Engine.FindAll<ExplosiveTank2>().Count);
        Assert.Equal(5, h.Engine.FindAll<DanagePart>().Count);
        Assert.Equal("Target : 0 / 7", Instance_UI_Canvas.instance.txtPages.Content);
        Assert.Equal("ROCKETS  4 / 4", h.FindFirst<RocketPod>().countText.Content);
        var receiver = h.Find(PlayerRig.DroneName).GetComponent<OnPCol>();
        Assert.Equal(Level3.CrashSpeed, receiver.strength);
        Assert.Equal(0f, receiver.brokenGlass.Alpha);
        Assert.Empty(h.Errors);
        Assert.Empty(h.Warnings);
    }
}
