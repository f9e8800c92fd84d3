/*
 * Plays the base-defence mission to both of its ends: a pilot who attacks the enemy nearest the
 * base wins, and one who only holds position loses it. Each test loads the scene into its own
 * harness and flies a TrafficPilot until a result panel shows or MaxSeconds runs out. The panels,
 * base health, kill count and wave banners then tell whether the mission ended for the right
 * reason.
 */
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Xunit.Abstractions;

namespace Hoverhawk.Content.Tests.Traffic;

public class Level6Tests
{
    readonly ITestOutputHelper output;
    public Level6Tests(ITestOutputHelper output) => this.output = output;

    static GameHarness Start()
    {
        var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 60);
        h.Load(Level6.SceneName);
        h.Frame();
        return h;
    }

    /// <summary>
    /// Bounds both play-throughs so that a mission that never ends fails an assertion instead of
    /// hanging; at 60 frames a second it allows 18000 frames.
    /// </summary>
    const float MaxSeconds = 300;

    [Fact]
    public void APilotWhoStopsTheArmourWithGunAndRocketsSurvivesTheWavesPlayThrough()
    {
        using var h = Start();
        var pilot = new TrafficPilot(h) { Rockets = true };
        var complete = h.FindAny("Complete Panel");
        Assert.NotNull(complete);
        var over = h.FindAny("Game Over Panel");
        var bh = h.Engine.FindFirst<BaseHealth>();
        var banners = new List<string>();
        var banner = h.FindAny(Level6.BannerName);
        Assert.NotNull(banner);
        bool bannerUp = false;
        SceneObject? target = null;
        float retarget = 0;
        for (int frame = 0; frame < 60 * (int)MaxSeconds && !complete.ActiveSelf && !over!.ActiveSelf; frame++)
        {
            // Records the banner only on the frame it goes from hidden to shown. A banner up for
            // 180 frames adds one entry, where adding on each frame would break the exact list
            // comparison at the end.
            if (banner.ActiveSelf && !bannerUp) banners.Add(banner.Transform.FindDeep("Wave Name")!.SceneObject.GetComponent<Text>()!.Content);
            bannerUp = banner.ActiveSelf;
            // Without a drone there is nothing to steer, and since the complete panel is not up at
            // this point, the assertion after the loop reports the loss.
            if (!pilot.Drone.Alive()) break;
            if (Time.Now >= retarget || target == null || !target.ActiveInHierarchy)
            {
                retarget = Time.Now + 0.5f;
                // The one nearest the base first.
                target = h.Engine.FindAllWithTag("Enemy").OrderBy(e => Vector3.Distance(e.Transform.Position, Level6.BaseCentre)).FirstOrDefault();
            }
            // A tank is aimed at 1.5 above its position, other enemies at the position itself.
            // Between waves the pilot waits near a fixed point.
            if (target != null) pilot.Engage(target.Transform.Position + new Vector3(0, target.Name == ArmourKit.TankName ? 1.5f : 0, 0));
            else pilot.Approach(new Vector3(0, 0, 40), 3);
            if (frame % 600 == 0) output.WriteLine($"{Time.Now:0} drone {pilot.Position} base {bh!.health} enemies {h.Engine.CountWithTag("Enemy")} target {target?.Name} {target?.Transform.Position}");
        }
        output.WriteLine($"end {Time.Now:0} base {bh!.health} complete {complete.ActiveSelf} over {over!.ActiveSelf} kills {Instance_UI_Canvas_Count_Up_Down1.instance!.pagesFound} banners {string.Join(" | ", banners)}");
        Assert.True(complete.ActiveSelf, "the base held through every wave");
        Assert.False(over.ActiveSelf);
        Assert.Equal(new[] { "WAVE 2 - GUNSHIPS", "WAVE 3 - THE ARMOUR" }, banners);
        Assert.True(Instance_UI_Canvas_Count_Up_Down1.instance.pagesFound >= 8, "the kills are counted");
        Assert.Contains("GameFinish", h.Log.Select(l => l.Text));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void APilotWhoOnlyWatchesLosesTheBasePlayThrough()
    {
        using var h = Start();
        var pilot = new TrafficPilot(h);
        var over = h.FindAny("Game Over Panel");
        var bh = h.Engine.FindFirst<BaseHealth>();
        var text = h.FindAny(Level6.BaseHealthName)!.GetComponent<Text>();
        Assert.NotNull(text);
        Assert.Equal("Base : 100 %", text.Content);
        Assert.True(h.RunUntil(() => over!.ActiveSelf, MaxSeconds, _ => pilot.Hold()), "the armour broke into the base");
        // Compared exactly, so damage beyond what is left must not take the health below 0.
        Assert.Equal(0f, bh!.health);
        Assert.Equal("Base : 0 %", text.Content);
        Assert.Equal("The base has fallen.", over!.Transform.FindDeep("Line")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.False(h.FindAny("Complete Panel")!.ActiveSelf);
        // The armour that broke in is spent and counts no kill.
        Assert.Equal(0, Instance_UI_Canvas_Count_Up_Down1.instance!.pagesFound);
        Assert.Empty(h.Errors);
    }
}
