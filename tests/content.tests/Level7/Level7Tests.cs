/*
 * Tests the level 7 city at 50 simulated frames per second. Level7Tests covers a small range built
 * by hand for objective panels and a quiet ten seconds in the city, and its internal Start, which
 * loads the scene and runs one frame, serves the other two classes as well. Level7StreetTests
 * checks the gun camera, the map and the timed events in the streets. Level7PlayThroughTests flies
 * a QuadPilot through a win and a loss. The winning run is one chain: each stage needs the earlier
 * targets down and the drone where the last step left it.
 */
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
        var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 50);
        h.Load(Level7.SceneName);
        h.Frame();
        return h;
    }

    /// <summary>
    /// An objective's panel in a small range: a compound target of one part in front of the
    /// drone's gun, and the object the earlier objective's fall switches on.
    /// </summary>
    [Theory]
    [InlineData("earlier objective", true)]
    [InlineData("shot first", true)]
    [InlineData("fallen first", false)]
    [InlineData("nothing", false)]
    public void An_objectives_panel_shows_when_it_becomes_the_objective(string what, bool shows)
    {
        // This test builds its own scene and gives the harness no catalog, so the content is
        // registered by hand first.
        GameContent.RegisterAll();
        using var h = new GameHarness(frameTime: 1f / 50);
        ObjectivePanel? cue = null;
        h.Build("objective range", s =>
        {
            WeaponsContent.AddPools(new SceneObject(ObjectPoolManager.PoolObjectName));
            var drone = PlayerRig.Spawn(new Vector3(0, 2, 0), 0);
            WeaponsContent.AddPlayerGun(drone);
            var post = new SceneObject("Post");
            // The post stands at the drone's height, 12 units ahead along the Z axis it faces at
            // yaw 0, and its part is 6 units wide and high, so shots fired straight ahead meet it
            // without any steering.
            post.Transform.Position = new Vector3(0, 2, 12);
            var parent = post.AddComponent<DanageParent>();
            parent.health = 5;
            var part = post.AddChild("Part");
            part.Layer = Layers.Enemy;
            part.AddComponent<BoxCollider>().Size = new Vector3(6, 6, 1);
            var child = part.AddComponent<DanageChild>();
            child.helth = parent;
            // The part's health decides the case. At 20, one second of fire brings the target
            // down; at 100000 the same fire hits but cannot fell it, so "shot first" ends with a
            // target that still stands.
            child.thisHealth = what == "fallen first" ? 20 : 100000;
            var panel = new SceneObject("Objective panel");
            panel.SetActive(false);
            // The same panel object goes to the target as its hud and to the cue as its panel, so
            // a change to how either component uses it can alter the result here.
            parent.hud = panel;
            var after = new SceneObject("Earlier objective down");
            after.SetActive(false);
            cue = post.AddComponent<ObjectivePanel>();
            cue.panel = panel; cue.after = after; cue.target = parent;
        });
        h.Seconds(1f);
        var panel = h.FindAny("Objective panel");
        Assert.False(panel!.ActiveSelf);
        var devices = h.Devices();
        if (what == "earlier objective") h.FindAny("Earlier objective down")!.SetActive(true);
        // The "nothing" case takes none of these branches and only waits, which shows that time
        // alone does not bring up the panel.
        if (what is "shot first" or "fallen first")
        {
            h.Seconds(1f, i => devices.Now.SetKey(KeyCode.Space, true));
            devices.Now.SetKey(KeyCode.Space, false);
        }
        if (what == "fallen first")
        {
            // This guards the case itself: if the target had not fallen by now, a hidden panel at
            // the end would prove nothing about late objectives.
            Assert.True(h.FindFirst<DanageParent>()!.health < 0);
            h.FindAny("Earlier objective down")!.SetActive(true); // its turn comes after it fell: nothing to show
        }
        h.Seconds(0.5f);
        Assert.Equal(shows, panel.ActiveSelf);
    }

    [Fact]
    public void TheCityIsBuiltAroundTheQuadcopter()
    {
        using var h = Start();
        var quad = h.Find(PlayerRig.DroneName);
        Assert.NotNull(quad);
        Assert.NotNull(quad.GetComponent<Hoverhawk.Game.Drone>());
        Assert.Equal(1f, quad.GetComponent<RigidBody>()!.Mass);
        var start = quad.Transform.Position;
        h.Seconds(10);
        output.WriteLine($"quad {quad.Transform.Position}");
        // No key is pressed in these ten seconds, so the quadcopter has to hold its place unaided,
        // neither sinking nor drifting by half a unit.
        Assert.True(Vector3.Distance(quad.Transform.Position, start) < 0.5f);
        // The messages are written out before the check, so that a failing run shows them in full.
        // Warnings are only printed here and do not fail the test.
        foreach (var e in h.Errors) output.WriteLine("E " + e);
        foreach (var e in h.Warnings) output.WriteLine("W " + e);
        Assert.Empty(h.Errors);
    }
}

public class Level7StreetTests
{
    /// <summary>
    /// The key is down for one frame and up for the next. Without the frame after the release, two
    /// presses in a row could pass for one long one and V would not switch back.
    /// </summary>
    static void Press(GameHarness h, KeyCode key)
    {
        h.Touch.SetKey(key, true);
        h.Frame();
        h.Touch.SetKey(key, false);
        h.Frame();
    }

    [Fact]
    public void V_switches_the_gun_camera_with_its_sight_and_frame_and_X_holds_the_map_up()
    {
        using var h = Level7Tests.Start();
        var cam = h.FindAny(Level7Player.GunCameraName);
        Assert.NotNull(cam);
        var sight = h.FindAny(Level7Player.SightName);
        Assert.NotNull(sight);
        var frame = h.FindAny(Level7Hud.GunCamFrameName);
        Assert.NotNull(frame);
        var map = h.FindAny(Level7Hud.MapName);
        Assert.False(cam.ActiveInHierarchy);
        Press(h, KeyCode.V);
        Assert.True(cam.ActiveInHierarchy && sight.ActiveInHierarchy && frame.ActiveInHierarchy);
        Assert.Contains(cam.GetComponent<Camera>(), Camera.AllCameras);
        Assert.True(cam.GetComponent<ImagePass>()!.Enabled);
        Press(h, KeyCode.V);
        // The negated "or" asks for all three to be off; a single one left on fails.
        Assert.False(cam.ActiveInHierarchy || sight.ActiveInHierarchy || frame.ActiveInHierarchy);

        h.Touch.SetKey(KeyCode.X, true);
        h.Frames(3);
        Assert.True(map!.ActiveInHierarchy);
        h.Touch.SetKey(KeyCode.X, false);
        h.Frames(2);
        Assert.False(map.ActiveInHierarchy);
    }

    [Fact]
    public void The_city_map_leaves_the_sticks_and_buttons_clear()
    {
        using var h = Level7Tests.Start();
        var map = h.FindAny(Level7Hud.MapName);
        h.Touch.SetKey(KeyCode.X, true);
        h.Frames(3);
        Assert.True(map!.ActiveInHierarchy);
        var r = map.GetComponent<UiRect>()!.ScreenRect;
        var controls = h.Engine.Service<OnScreenControls>();
        float scale = OnScreenControls.Scale;
        // Sticks and buttons are brought into one shape of name, centre and radius so that one
        // loop can check both. Buttons that are not shown cover nothing and are left out.
        var round = controls.Sticks.Select(s => (s.Name, c: controls.ScreenCenter(s), s.Radius))
            .Concat(controls.Buttons.Where(b => b.Shown).Select(b => (Name: b.Label, c: controls.ScreenCenter(b), b.Radius)));
        foreach (var (name, c, radius) in round)
        {
            // Clamping the centre to the map's rectangle gives the point of the map nearest to it,
            // and the control is clear when that point lies beyond its scaled radius. With the
            // map's edge at x = 100 and a centre level with it at x = 160, the distance is 60,
            // which clears a radius of 50. A centre inside the map gives 0 and fails.
            var nearest = Vector2.Clamp(c, r.Min, r.Max);
            Assert.True(Vector2.Distance(nearest, c) > radius * scale, $"the map covers {name}");
        }
    }

    [Fact]
    public void The_patrol_vans_loop_moves_the_spotter_brings_out_the_barrier_and_wakes_the_alarm()
    {
        using var h = Level7Tests.Start();
        var van = h.FindAny(Level7Targets.VanName);
        Assert.NotNull(van);
        var spotter = h.FindAny(Level7Targets.SpotterName);
        Assert.NotNull(spotter);
        var barrier = h.FindAny("Road barrier");
        Assert.NotNull(barrier);
        var alarm = h.FindAny("Checkpoint alarm");
        Assert.NotNull(alarm);
        var roofs = h.Engine.Objects.Where(o => o.Name == "Spotter roof").Select(o => o.Transform.Position).ToArray();
        var start = van.Transform.Position;
        Assert.False(alarm.ActiveSelf);
        // A position is added at each callback, so the spotter has to stand exactly on one of the
        // roof points each time; gliding from one roof to the next would leave points in between
        // and fail.
        var spotterAt = new HashSet<Vector3>();
        // One loop: 12 s to each of three corners, 3 s back.
        h.Seconds(40f, _ => spotterAt.Add(spotter.Transform.Position));
        Assert.All(spotterAt, p => Assert.Contains(p, roofs));
        Assert.Equal(new Vector3(-36, 0.6f, 58), barrier.Transform.Position);
        Assert.True(alarm.ActiveSelf);
        // The loop takes 3 x 12 + 3 = 39 seconds, so after 40 the van has just set out again, and
        // the 40 units leave room for that last second.
        Assert.True(Vector3.Distance(van.Transform.Position, start) < 40f);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_west_street_shutters_close_and_open_every_six_seconds()
    {
        using var h = Level7Tests.Start();
        var shutter = h.FindAny(Level7Targets.ShutterName);
        Assert.NotNull(shutter);
        var states = new List<bool>();
        h.Seconds(1.5f);
        for (int i = 0; i < 8; i++)
        {
            states.Add(shutter.ActiveSelf);
            h.Seconds(3f);
        }
        // Sampled every 3 s from 1.5 s on, between the switches: closed for 6 s, open for 6, and so on.
        Assert.Equal(new[] { true, true, false, false, true, true, false, false }, states);
        // Closed again from 24 s: solid at first, and let go half a second before it opens at 30 s.
        var box = shutter.GetComponent<BoxCollider>();
        Assert.NotNull(box);
        Assert.True(shutter.ActiveSelf && box.Enabled);
        // The eight samples end at 1.5 + 8 x 3 = 25.5 s, and 4.3 s more makes 29.8 s. That is
        // inside the last half second before the opening at 30 s, when the shutter still shows but
        // its collider is off.
        h.Seconds(4.3f);
        Assert.True(shutter.ActiveSelf);
        Assert.False(box.Enabled);
    }
}

public class Level7PlayThroughTests
{
    readonly ITestOutputHelper output;
    public Level7PlayThroughTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Presses a UI button with the mouse, inside the frames, as a player does.</summary>
    static void Tap(GameHarness h, string panel, string button)
    {
        var b = h.FindAny(panel)!.Transform.FindDeep(button)!.SceneObject;
        var at = b.GetComponent<UiRect>()!.ScreenRect.Center;
        h.Input.SetPointer(at);
        h.Frame();
        h.Input.SetKey(KeyCode.Mouse0, true);
        h.Frame();
        h.Input.SetKey(KeyCode.Mouse0, false);
        h.Frame();
    }

    [Fact]
    public void PlayThroughTheQuadcopterPilotClearsTheCityAndFinishesTheCampaign()
    {
        using var h = Level7Tests.Start();
        var p = new QuadPilot(h);
        var hits = h.Find(PlayerRig.DroneName)!.GetComponent<OnPCol>();
        Assert.NotNull(hits);
        var complete = h.FindAny("Complete Panel");
        var over = h.FindAny("Game Over Panel");
        var stage = h.FindAny("Stage")!.GetComponent<Text>();
        Assert.NotNull(stage);
        var marker = h.FindAny(Level7Targets.MarkerName);
        Assert.NotNull(marker);

        // A leg that is not completed fails on the spot with position, health and time, since the
        // later stages would otherwise fail for a cause further back.
        void Go(Vector3 spot, float yaw) =>
            Assert.True(p.FlyTo(spot, yaw, 30), $"did not reach {spot}: at {p.Position}, health {hits.health}, t {Time.Now}");
        // The aim point is the target's position read once at the call, so the target must still
        // exist then. The caller says what counts as down, because that differs: an object gone, a
        // flag set or a panel shown.
        void Shoot(Vector3 spot, SceneObject target, Func<bool> done)
        {
            Assert.True(p.FireAt(spot, target.Transform.Position, done, 15), $"{target.Name} still stands: drone at {p.Position}, health {hits.health}");
            output.WriteLine($"{target.Name} down at {Time.Now:F1} s, health {hits.health}");
        }
        // Alive is asked first, so that ActiveInHierarchy is not read on a destroyed object. A
        // target that is switched off, itself or through a parent, counts as gone too.
        bool Gone(SceneObject o) => !o.Alive() || !o.ActiveInHierarchy;
        var relayPanel = h.FindAny("Relay panel");
        Assert.NotNull(relayPanel);

        // The jammer on its roof, from the street south of it: the marker goes on to the checkpoint.
        Go(new Vector3(0, 32, -54), 0);
        Go(new Vector3(-18, 32, -38), 0);
        var jammer = h.FindAny(Level7Targets.JammerName);
        Shoot(new Vector3(-18, 17.8f, -38), jammer!, () => Gone(jammer!));
        // One more frame gives the stage time to answer the fall before its marker and text are
        // read.
        h.Frame();
        Assert.Equal(Level7.CheckpointAt + new Vector3(0, 7, 0), marker.Transform.Position);
        Assert.Contains("checkpoint", stage.Content, StringComparison.Ordinal);
        Assert.False(relayPanel.ActiveInHierarchy, "the relay is not the objective yet");

        // The checkpoint, low down the avenue: its fall flies the drone on over the market street.
        Go(new Vector3(0, 17.8f, -38), 0);
        var checkpoint = h.FindAny(Level7Targets.CheckpointName);
        var jeep = h.FindAny("Allied jeep");
        Assert.NotNull(jeep);
        Shoot(new Vector3(0, 3.5f, -24), checkpoint!, () => Gone(checkpoint!));
        // There is no Go here: the scene itself has to bring the drone to the market spot within
        // three frames, and the relay legs below set out from there.
        h.Frames(3);
        Assert.True(Vector3.Distance(p.Position, Level7.MarketSpot) < 1f, $"the drone is at {p.Position}");
        Assert.Equal(Level7.JeepMarket, jeep.Transform.Position);
        Assert.Contains("relay", stage.Content, StringComparison.Ordinal);
        Assert.True(relayPanel.ActiveInHierarchy, "the relay is the objective now");

        // The relay's four parts, from the east and then the north, out of the turrets' reach.
        Go(new Vector3(36, 24, 46), 0);
        foreach (var (spot, part) in new[] { (new Vector3(32, 19.6f, 64), "Relay dish"), (new Vector3(32, 19.6f, 58), "Relay cabin") })
        {
            var o = h.FindAny(part);
            Shoot(spot, o!, () => Gone(o!));
        }
        // The drone flies round to the north side and turns to 180 degrees, facing back along -Z,
        // before the last two parts are fired on.
        Go(new Vector3(32, 22, 75), 180);
        foreach (var (spot, part) in new[] { (new Vector3(15, 19.4f, 75), "Relay generator"), (new Vector3(14, 21, 68), "Relay mast") })
        {
            var o = h.FindAny(part);
            Shoot(spot, o!, () => Gone(o!));
        }
        h.Frame();
        Assert.Equal(Level7.DishAt + new Vector3(0, 7, 0), marker.Transform.Position);
        Assert.False(relayPanel.ActiveInHierarchy, "the relay is down");
        // Jammer, checkpoint and relay make three, so the relay's four parts count together as one
        // target.
        Assert.Equal("Target : 3 / 4", h.FindAny("Targets")!.GetComponent<Text>()!.Content);

        // The tower's turret, picked off from beyond its reach, then the dish.
        Go(new Vector3(-5, 45.6f, 65), 0);
        // The height picks out the tower's turret among the objects of this name, and First throws
        // if none stands above 40.
        var turret = h.Engine.Objects.First(o => o.Name == "Roof turret" && o.Transform.Position.Y > 40);
        // The turret is judged by its own flag and not by Gone, so the check does not depend on
        // its object leaving the scene.
        Shoot(new Vector3(-5, 45.6f, 65), turret, () => turret.GetComponent<TurretHealth>()!.isDestroyed);
        var dish = h.FindAny(Level7Targets.DishName)!.GetComponent<DamageEnable2>();
        Assert.NotNull(dish);
        // Firing goes on until the complete panel shows, not just until the dish is hit, so the
        // win itself ends the attack; the dish's own state is checked afterwards.
        Shoot(new Vector3(0, 44, 86), dish.SceneObject, () => complete!.ActiveInHierarchy);
        p.LetGo();
        Assert.True(dish.Exploded);
        Assert.True(Time.Now < Level7.TimeLimit, $"the city took {Time.Now:0.0} s");
        Assert.Equal("CAMPAIGN COMPLETE", complete!.Transform.FindDeep("Heading")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.Contains("campaign", complete.Transform.FindDeep("Line")!.SceneObject.GetComponent<Text>()!.Content, StringComparison.Ordinal);
        // Three more seconds show that no loss follows the win, even with the clock still running
        // on.
        h.Seconds(3);
        Assert.False(over!.ActiveInHierarchy);

        Tap(h, "Complete Panel", "Continue");
        // Finishing level 7 stores 7 and not 8, where finishing level 5 stores the number of the
        // next level, 6: the campaign ends here.
        Assert.Equal(7, StoredSettings.GetInt("levelReached"));
        Assert.True(h.RunUntil(() => Scenes.ActiveName != Level7.SceneName, 5f));
        Assert.Empty(h.Errors);
        Assert.Empty(h.Warnings);
    }

    [Fact]
    public void PlayThroughAPilotWhoHoversInFrontOfATurretIsShotDownAndRetriesThroughLoad7()
    {
        using var h = Level7Tests.Start();
        var p = new QuadPilot(h);
        var over = h.FindAny("Game Over Panel");
        var complete = h.FindAny("Complete Panel");
        // Up over the plaza, north along the avenue, and a hover in front of the west market tower's gun.
        Assert.True(p.FlyTo(new Vector3(0, 32, -54), 0));
        var spot = new Vector3(-2, 23, 56);
        // The pilot steers without asking for fire, facing -90 degrees, which is towards -X. Once
        // the quadcopter is gone the keys are let go and the wait carries on for the panel, with
        // 90 seconds for the flight, the hits and the panel together.
        bool down = h.RunUntil(() => over!.ActiveInHierarchy, 90f, _ => { if (p.Alive) p.Step(spot, -90); else p.LetGo(); });
        Assert.True(down, $"still flying at {p.Position}");
        Assert.False(p.Alive);
        Assert.Equal("Your quadcopter went down in the city.", over!.Transform.FindDeep("Line")!.SceneObject.GetComponent<Text>()!.Content);
        h.Seconds(2);
        Assert.False(complete!.ActiveInHierarchy);
        // The fallback of 1 covers a setting that was never stored, so the check fails only if the
        // loss changed the progress to another number.
        Assert.Equal(1, StoredSettings.GetInt("levelReached", 1));

        _ = SceneLoader.Instance; // made on first use: made here rather than inside the frame of the tap
        Tap(h, "Game Over Panel", "Retry");
        Assert.True(h.RunUntil(() => Scenes.ActiveName == "load7", 3f), Scenes.ActiveName);
    }
}
