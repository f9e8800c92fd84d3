using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Content.Tests.Menus.MenuClicks;

namespace Hoverhawk.Content.Tests.Level1Tests;

/// <summary>A mission's end holds: once lost it cannot be won, once won it cannot be lost.</summary>
public class MissionEndTests
{
    static void ThroughLoadingScene(GameHarness h, string level)
    {
        var loader = SceneLoader.Instance;
        Assert.True(h.RunUntil(() => loader.IsWaiting || Scenes.ActiveName == level, 10f));
        if (Scenes.ActiveName != level && h.FindFirst<PressAnyKeyToContinue>() != null) h.PressKey(KeyCode.Space);
        Assert.True(h.RunUntil(() => Scenes.ActiveName == level, 3f));
        h.Frames(2);
    }

    static SceneObject Gun(GameHarness h) => h.Find(PlayerRig.DroneName)!.Transform.Find(PlayerRig.GunMountName)!.SceneObject;

    [Fact]
    public void APilotWhoRunsOutOfTimeLosesForGoodAndRetriesPlayThrough()
    {
        using var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 30);
        h.Load(MenuScenes.MainMenuScene);
        h.Frame();
        Click(h, "Main Panel", "Play");
        ThroughLoadingScene(h, Level1.SceneName);

        // The pilot fires now and then at nothing until the clock runs out.
        var devices = h.Devices();
        var timeUp = h.FindAny("Time Up Panel");
        Assert.NotNull(timeUp);
        var complete = h.FindAny("Complete Panel");
        var gun = Gun(h);
        Assert.True(h.RunUntil(() => timeUp.ActiveInHierarchy, Level1.TimeLimit + 5, i => devices.Now.SetKey(KeyCode.Space, i % 40 < 10)));
        devices.Now.SetKey(KeyCode.Space, false);
        h.Frames(2);
        Assert.False(gun.ActiveInHierarchy); // the guns are off

        // Every target going down afterwards does not turn the loss into a win.
        for (int i = 1; i <= Level1.TargetCount; i++)
        {
            var t = h.Find("Terrorist " + i)?.GetComponent<DamageEnable2>();
            if (t != null) h.RunUntil(() => t.Exploded, 5f, _ => t.SceneObject.SendMessage("Damage", 16f));
        }
        h.Seconds(2f);
        Assert.False(complete!.ActiveInHierarchy);
        Assert.True(timeUp.ActiveInHierarchy);
        Assert.Equal(1, LevelProgress.LevelReached);

        Click(h, "Time Up Panel", "Retry");
        Assert.True(h.RunUntil(() => Scenes.ActiveName == LoadingScenes.RetryScene, 2f));
        ThroughLoadingScene(h, Level1.SceneName);
        Assert.False(h.FindAny("Time Up Panel")!.ActiveInHierarchy);
        Assert.True(Gun(h).ActiveInHierarchy);
        Assert.DoesNotContain(h.Errors, e => !e.Contains("ALSA", StringComparison.Ordinal));
    }

    [Fact]
    public void AWonMissionIsNotLostWhenTheClockRunsOutLater()
    {
        using var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 30);
        h.Load(Level1.SceneName);
        h.Frame();
        var complete = h.FindAny("Complete Panel");
        for (int i = 1; i <= Level1.TargetCount; i++)
        {
            var t = h.Find("Terrorist " + i)!.GetComponent<DamageEnable2>();
            Assert.True(h.RunUntil(() => t!.Exploded, 5f, _ => t!.SceneObject.SendMessage("Damage", 16f)));
        }
        Assert.True(h.RunUntil(() => complete!.ActiveInHierarchy, 3f));
        h.Seconds(Level1.TimeLimit + 2);
        Assert.False(h.FindAny("Time Up Panel")!.ActiveInHierarchy);
        Assert.False(h.FindAny("Game Over Panel")!.ActiveInHierarchy);
        Assert.True(complete!.ActiveInHierarchy);
        Assert.False(Gun(h).ActiveInHierarchy);
    }
}

/// <summary>In every mission with a clock, the player's weapons fall silent once the clock has ended it.</summary>
public class EveryMissionEndTests
{
    [Theory]
    [InlineData("l1")]
    [InlineData("l2")]
    [InlineData("l3")]
    [InlineData("l4")]
    [InlineData("l5")]
    [InlineData("l7")]
    public void WhenTheClockRunsOutThePlayersGunsAndRocketsGoQuiet(string level)
    {
        using var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 30);
        h.Load(level);
        h.Frames(2);
        var timer = h.FindFirst<Timer>();
        Assert.NotNull(timer);
        var drone = h.Find(PlayerRig.DroneName);
        Assert.NotNull(drone);
        var gun = h.FindFirst<gun1Tz2>()?.SceneObject; // the player's gun (on the drone, or on a mount of its own)
        Assert.NotNull(gun);
        var pod = drone.Transform.FindDeep(RocketsContent.PodName)?.SceneObject;
        timer.timeValue = 0.05f;
        // Time's up, or (where holding out is the mission) its completion.
        var end = timer.loose;
        Assert.NotNull(end);
        Assert.True(h.RunUntil(() => end.ActiveInHierarchy, 2f));
        h.Frames(2);
        Assert.False(gun.ActiveInHierarchy);
        if (pod != null) Assert.False(pod.ActiveInHierarchy);
    }
}
