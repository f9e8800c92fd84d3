using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Level1Tests;

public class Level1ShotDownTests
{
    [Fact]
    public void PlayThroughADroneThatHoversAmongTheTerroristsWithoutFiringIsShotDown()
    {
        using var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 60);
        h.Load(Level1.SceneName);
        h.Frame();
        var drone = h.Find(PlayerRig.DroneName);
        Assert.NotNull(drone);
        var receiver = drone.GetComponent<OnPCol>();
        Assert.NotNull(receiver);
        Assert.Equal(Level1.CrashSpeed, receiver.strength);
        var over = h.FindAny("Game Over Panel");
        Assert.NotNull(over);

        // Out of the riflemen's reach nothing happens.
        h.Seconds(3);
        Assert.Equal(100, receiver.health);

        // Up the track, through the gate and into the yard a few metres from the second
        // terrorist, where the pilot hovers without firing.
        var pilot = new Level3Tests.BasePilot(h) { Height = 2f };
        pilot.FlyTo(new Vector3(0, 0, 21));
        if (pilot.Alive) pilot.FlyTo(new Vector3(6, 0, 27));
        Assert.True(h.RunUntil(() => !drone.Alive(), 60, _ => pilot.Settle(1)), $"the drone was not shot down (health {receiver.health})");
        Assert.True(receiver.brokenGlass!.Alpha >= 1f);
        Assert.True(h.RunUntil(() => over.ActiveInHierarchy, PlayerDamage.GameOverDelay + 0.5f));
        Assert.False(h.FindAny("Time Up Panel")!.ActiveSelf);
        Assert.Empty(h.Errors);
    }
}
