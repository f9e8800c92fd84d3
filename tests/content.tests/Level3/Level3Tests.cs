/*
 * Checks the Level3 scene as it is built, as it is won and as it is lost, at sixty frames a
 * second. The play-through tests steer only by way of BasePilot, whose calls run frames
 * themselves, so game time passes inside them. The winning run depends on its order: nests and
 * fuel tanks fall before the command post, because the counter texts are checked between those
 * steps.
 */
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Level3Tests;

public class Level3Tests
{
    /// <summary>
    /// The caller owns the returned harness and disposes it, hence the using at each call.
    /// </summary>
    static GameHarness Start()
    {
        var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 60);
        h.Load(Level3.SceneName);
        h.Frame();
        return h;
    }

    [Fact]
    public void TheBaseIsBuiltWithItsTargetsHudRocketsAndTheDronesReceiver()
    {
        using var h = Start();
        h.Frames(30);
        // The HUD's seven targets are these four tanks, the two nests and the command post, whose
        // five parts together count as one.
        Assert.Equal(4, h.Engine.FindAll<ExplosiveTank1>().Count);
        Assert.Equal(2, h.Engine.FindAll<ExplosiveTank2>().Count);
        Assert.Equal(5, h.Engine.FindAll<DanagePart>().Count);
        Assert.Equal("Target : 0 / 7", Instance_UI_Canvas.instance!.txtPages!.Content);
        Assert.Equal("ROCKETS  4 / 4", h.FindFirst<RocketPod>()!.countText!.Content);
        var receiver = h.Find(PlayerRig.DroneName)!.GetComponent<OnPCol>();
        Assert.Equal(Level3.CrashSpeed, receiver!.strength);
        Assert.Equal(0f, receiver.brokenGlass!.Alpha);
        Assert.Empty(h.Errors);
        Assert.Empty(h.Warnings);
    }
}

public class Level3PlayThroughTests
{
    static GameHarness Start()
    {
        var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 60);
        h.Load(Level3.SceneName);
        h.Frame();
        return h;
    }

    /// <summary>
    /// A property, not a stored string, so each check reads the counter as it stands at that
    /// moment.
    /// </summary>
    static string Targets => Instance_UI_Canvas.instance!.txtPages!.Content;

    [Fact]
    public void PlayThroughAPilotWithRocketsAndGunsDestroysTheBaseInsideTheClock()
    {
        using var h = Start();
        var pilot = new BasePilot(h);
        // Kept in NestNames order, which has to match NestSpots: index 0 is the west nest and 1
        // the east.
        var nests = Level3.NestNames.Select(n => h.Find(n)!.GetComponent<ExplosiveTank2>()).ToArray();
        // The array counts from 0 but the names from 1, so tanks[0] is "Fuel tank 1".
        var tanks = Enumerable.Range(1, 4).Select(i => h.Find("Fuel tank " + i)!.GetComponent<ExplosiveTank1>()).ToArray();
        var complete = h.FindAny("Complete Panel");
        Assert.NotNull(complete);
        var start = Level3.DroneStart;
        var aimNest = new Vector3(0, 1.0f, 0);

        // The guns first, with rockets from just outside their reach.
        Assert.True(pilot.Engage(Level3.NestSpots[1] + aimNest, start, 40, rockets: true, () => nests[1]!.Exploded), $"the east nest stands (drone at {pilot.Position})");
        // The stand-off point lies on the line from the drone's present position. At distance 40
        // with a 15° pitch, Engage flies at 0.28 + 39.2 × tan 15°, about 10.8 above the aim point.
        Assert.True(pilot.Engage(Level3.NestSpots[0] + aimNest, pilot.Position, 40, rockets: true, () => nests[0]!.Exploded), $"the west nest stands (drone at {pilot.Position})");
        // One rocket into a tank of each depot; its neighbour goes up with it.
        Assert.True(pilot.Engage(Level3.TankSpots[1] + new Vector3(0, 2, 0), pilot.Position, 30, rockets: true, () => tanks[0]!.Exploded && tanks[1]!.Exploded), "the west depot stands");
        Assert.True(pilot.Engage(Level3.TankSpots[2] + new Vector3(0, 2, 0), pilot.Position, 30, rockets: true, () => tanks[2]!.Exploded && tanks[3]!.Exploded), "the east depot stands");
        h.Frames(3);
        Assert.Equal("Target : 6 / 7", Targets);
        Assert.Equal("COMMAND POST: 5 parts left", h.FindAny(Level3CommandPost.HudName)!.GetComponentInChildren<Text>()!.Content);

        // The command post, part by part with the guns.
        var post = h.Find(Level3CommandPost.RootName);
        // Each from a side where the bunker does not stand in the way.
        var from = new[] { new Vector3(0, 0, 30), new Vector3(-20, 0, 36), new Vector3(20, 0, 36), new Vector3(-30, 0, 58), new Vector3(2.5f, 0, 30) };
        // Viewpoints pair with PartNames by index, so a sixth part would need a sixth entry in the
        // array above.
        for (int i = 0; i < Level3CommandPost.PartNames.Length; i++)
        {
            var name = Level3CommandPost.PartNames[i];
            var part = h.FindAny(name);
            Assert.NotNull(part);
            if (!part.ActiveSelf) continue;      // already taken by a blast
            var box = part.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            // Aims at half the box's height but no higher than 1.4: a box 2 tall gives 1, one 4
            // tall gives 1.4.
            var aim = part.Transform.Position + new Vector3(0, MathF.Min(box.Size.Y / 2, 1.4f), 0);
            // Engage also returns false when the drone is lost, so this message can mean a dead
            // pilot as well as a standing part.
            Assert.True(pilot.Engage(aim, from[i], 12, rockets: false, () => !part.ActiveSelf), $"the {name} stands (drone at {pilot.Position})");
            h.Frame();
            if (i == 0) Assert.Equal("COMMAND POST: 4 parts left", h.FindAny(Level3CommandPost.HudName)!.GetComponentInChildren<Text>()!.Content);
        }
        h.Frames(5);
        Assert.Equal("Target : 7 / 7", Targets);
        Assert.True(complete.ActiveInHierarchy);
        Assert.False(h.FindAny(Level3CommandPost.HudName)!.ActiveSelf);
        Assert.True(h.FindAny(Level3CommandPost.DownName)!.ActiveSelf);
        Assert.True(pilot.Alive);
        Assert.False(h.FindAny("Game Over Panel")!.ActiveSelf);
        Assert.True(Time.Now < Level3.TimeLimit, $"the win took {Time.Now:0.0} s");
        // Continue unlocks the fourth mission.
        h.ClickButton(complete.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Continue"));
        Assert.Equal(4, LevelProgress.LevelReached);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void PlayThroughAPilotHoveringInFrontOfAGunNestIsShotDownAndTheGameIsOver()
    {
        using var h = Start();
        var pilot = new BasePilot(h);
        var receiver = h.Find(PlayerRig.DroneName)!.GetComponent<OnPCol>();
        var glass = receiver!.brokenGlass;
        Assert.NotNull(glass);
        var over = h.FindAny("Game Over Panel");
        Assert.NotNull(over);
        // Set before flying, because FlyTo holds whatever Height says at the time.
        pilot.Height = 3f;
        // Only X and Z of these points count; FlyStep swaps in the drone's own height. FlyTo also
        // ends without failing if the drone dies on the way, so an early kill still reaches the
        // checks below.
        pilot.FlyTo(new Vector3(0, 0, -6));
        pilot.FlyTo(new Vector3(5, 0, 4));    // inside the wall, 11 m in front of the east nest
        float seenAlpha = 0;
        // The condition doubles as a sampler, keeping the highest alpha seen up to the drone's
        // death. Settle(1) holds the height with the guns silent, so the nest is never fired upon.
        Assert.True(h.RunUntil(() => { seenAlpha = MathF.Max(seenAlpha, glass.Alpha); return !pilot.Alive; }, 60, _ => pilot.Settle(1)), $"the drone was never shot down (health {receiver.health}, at {pilot.Position})");
        Assert.True(seenAlpha >= 0.8f);
        // Still hidden at the moment of death: the panel must come only after GameOverDelay, with
        // half a second of slack.
        Assert.False(over.ActiveSelf);
        Assert.True(h.RunUntil(() => over.ActiveInHierarchy, PlayerDamage.GameOverDelay + 0.5f));
        // Shows that the loss came from the shooting and not from the clock running out.
        Assert.True(Time.Now < Level3.TimeLimit);
        // Retry goes through the "retry" loading scene, back into the base.
        h.ClickButton(over.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Retry"));
        Assert.True(h.RunUntil(() => h.Engine.ActiveScene?.Name == LoadingScenes.RetryScene, 3), $"the scene is {h.Engine.ActiveScene?.Name}");
        // No key is pressed here, so the loading scene has to move on by itself.
        Assert.True(h.RunUntil(() => h.Engine.ActiveScene?.Name == Level3.SceneName, 15), $"the scene is {h.Engine.ActiveScene?.Name}");
        Assert.Empty(h.Errors);
    }
}
