/*
 * Plays the level 5 defence scene at 30 simulated frames per second, from whole winning and losing
 * runs to single mechanisms such as tower panels, the scope view and the loading scene. All tests
 * but the loading-scene one begin with Start, which loads the scene and runs one frame. They then
 * steer through held keys, or put the drone's body in place from a callback that runs with the
 * frames. Pilot turns a wanted spot and heading into keys, one Step per frame, and the keys stay
 * as set until Step or LetGo changes them.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Level5Tests;

/// <summary>A pilot that flies the drone through the touch-control layer only: I/K for height, J/L to turn, "Vertical" forward, Space to fire.</summary>
sealed class Pilot
{
    readonly GameHarness h;
    readonly SceneObject drone;
    /// <summary>
    /// The drone is looked up once, so a pilot has to be made after the scene is loaded and serves
    /// that scene only.
    /// </summary>
    public Pilot(GameHarness h) { this.h = h; drone = h.Find(PlayerRig.DroneName)!; }

    public Vector3 Position => drone.Transform.Position;
    public float Yaw => drone.Transform.EulerAngles.Y;

    /// <summary>One frame towards a hover at <paramref name="spot"/> facing <paramref name="yaw"/>; fires when told to.</summary>
    public void Step(Vector3 spot, float yaw, bool fire)
    {
        var t = h.Touch;
        var flat = new Vector3(spot.X, Position.Y, spot.Z);
        float dist = Vector3.Distance(Position, flat);
        // Farther out than 1.5 units the drone faces along its way to the spot, and only nearer
        // than that does it turn to the asked yaw. X goes before Z in Atan2, so 0 degrees is +Z
        // and 90 is +X: a spot 10 units away along +X gives 90.
        float heading = dist > 1.5f ? MathF.Atan2(spot.X - Position.X, spot.Z - Position.Z) * 180 / MathF.PI : yaw;
        float err = GameMath.DeltaAngle(Yaw, heading);
        // The drone keeps turning a little after the key is let go: near the heading, short taps.
        bool tap = MathF.Abs(err) > 12f || (MathF.Abs(err) > 1.5f && Time.FrameCount % 4 == 0);
        // An error of up to 1.5 degrees presses neither key, between 1.5 and 12 degrees a key is
        // down on one frame in four, and beyond 12 it is held.
        t.SetKey(KeyCode.J, tap && err < 0);
        t.SetKey(KeyCode.L, tap && err > 0);
        // The push waits until the nose is within 20 degrees of the heading, or the drone would
        // fly off to the side of the spot. It eases with distance: full from 6 units out, 0.5 at 3
        // units, and held up to 0.3 from 1.8 units in to the cut-off at 1.5.
        t.SetAxis("Vertical", dist > 1.5f && MathF.Abs(err) < 20f ? Math.Clamp(dist / 6f, 0.3f, 1f) : 0f);
        // Neither height key is held from 0.2 below the spot to 0.3 above it, so the drone does
        // not hunt up and down. For a spot at 4.6 it climbs below 4.4 and sinks above 4.9.
        t.SetKey(KeyCode.I, Position.Y < spot.Y - 0.2f);
        t.SetKey(KeyCode.K, Position.Y > spot.Y + 0.3f);
        t.SetKey(KeyCode.Space, fire);
    }

    /// <summary>
    /// Call this when the steps stop, because the keys set by the last Step would otherwise stay
    /// held through the rest of the test.
    /// </summary>
    public void LetGo()
    {
        foreach (var k in new[] { KeyCode.J, KeyCode.L, KeyCode.I, KeyCode.K, KeyCode.Space }) h.Touch.SetKey(k, false);
        h.Touch.SetAxis("Vertical", 0);
    }
}

public class Level5Tests
{
    static GameHarness Start(string scene = Level5.SceneName)
    {
        var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 30);
        h.Load(scene);
        h.Frame();
        return h;
    }

    /// <summary>Presses a UI button with the mouse, inside the frames, as a player does.</summary>
    static void Tap(GameHarness h, string panel, string button)
    {
        var b = h.FindAny(panel)!.Transform.FindDeep(button)!.SceneObject;
        var at = b.GetComponent<UiRect>()!.ScreenRect.Center;
        // The pointer is in place a frame before the button goes down, and press and release each
        // get a frame of their own, so the UI can see them as separate events.
        h.Input.SetPointer(at);
        h.Frame();
        h.Input.SetKey(KeyCode.Mouse0, true);
        h.Frame();
        h.Input.SetKey(KeyCode.Mouse0, false);
        h.Frame();
    }

    /// <summary>Just outside the gate on the line of the last stretch of road, looking up it: every walker walks into the gun.</summary>
    static readonly Vector3 GuardSpot = new(1.8f, 4.6f, -27f);
    /// <summary>
    /// The bearing in degrees from the guard spot to road point 5. It is worked out from the
    /// level's own road, so the aim follows when that point is moved.
    /// </summary>
    static float GuardYaw => MathF.Atan2(Level5.Road[5].X - GuardSpot.X, Level5.Road[5].Z - GuardSpot.Z) * 180 / MathF.PI;

    [Fact]
    public void PlayThroughThePilotWhoGuardsTheGateHoldsTheLineAndUnlocksTheNextMission()
    {
        using var h = Start();
        var pilot = new Pilot(h);
        var gate = h.Find("Base gate")!.GetComponent<DefenceBase>();
        var complete = h.FindAny("Complete Panel");
        Assert.NotNull(complete);
        var over = h.FindAny("Game Over Panel");
        // The run stops at whichever panel shows first, so a loss ends it early, and the 5 seconds
        // past the limit leave the win time to appear. Fire is held only within 2.5 units of the
        // guard spot, not on the way there.
        bool won = h.RunUntil(() => complete.ActiveInHierarchy || over!.ActiveInHierarchy, Level5.TimeLimit + 5,
            _ => pilot.Step(GuardSpot, GuardYaw, Vector3.Distance(pilot.Position, GuardSpot) < 2.5f));
        pilot.LetGo();
        Assert.True(won && complete.ActiveInHierarchy, $"base {gate!.baseHealth}, drone at {pilot.Position}, game over {over!.ActiveInHierarchy}");
        Assert.True(gate.baseHealth > 0);
        Assert.True(Time.Now >= Level5.TimeLimit - 0.5f, "won by the clock");
        h.Frames(10);
        Assert.False(over.ActiveInHierarchy);

        Tap(h, "Complete Panel", "Continue");
        Assert.Equal(6, StoredSettings.GetInt("levelReached"));
        // Errors that mention ALSA, the Linux sound system, are let through, as a machine without
        // a sound device can report them; any other error fails the test.
        Assert.DoesNotContain(h.Errors, e => !e.Contains("ALSA", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayThroughAPilotWhoStaysOnThePadLosesTheBaseAndRetries()
    {
        using var h = Start();
        var gate = h.Find("Base gate")!.GetComponent<DefenceBase>();
        var over = h.FindAny("Game Over Panel");
        Assert.Equal("Base : 5", gate!.healthText!.Content);
        Assert.True(h.RunUntil(() => over!.ActiveInHierarchy, Level5.TimeLimit));
        Assert.Equal(0, gate.baseHealth);
        Assert.Equal("Base : 0", gate.healthText.Content);
        Assert.Equal("The walkers broke through to the base.", over!.Transform.FindDeep("Line")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.True(Time.Now < Level5.TimeLimit, "lost before the clock ran out");
        // This runs on to two seconds past the time limit whenever the loss came: if the base fell
        // 40 seconds early, it runs for 42.
        h.Seconds(Level5.TimeLimit - Time.Now + 2);
        Assert.False(h.FindAny("Complete Panel")!.ActiveInHierarchy, "the clock does not turn a loss into a win");
        // The 1 passed in is the value given back when nothing is stored, so the check holds for
        // an untouched setting as well as for a stored 1.
        Assert.Equal(1, StoredSettings.GetInt("levelReached", 1));

        _ = SceneLoader.Instance; // made on first use: made here rather than inside the frame of the tap
        Tap(h, "Game Over Panel", "Retry");
        // The && binds tighter than the ||, so either the retry scene is up or level 5 is running
        // with its clock under 5 seconds. The clock tells a fresh load from the lost run, which
        // had already gone past the time limit.
        Assert.True(h.RunUntil(() => Scenes.ActiveName == "retry" || Scenes.ActiveName == Level5.SceneName && Time.Now < 5, 3f), Scenes.ActiveName);
    }

    [Fact]
    public void TheTowersThinTheColumnsButWalkersStillGetThroughWithoutThePlayer()
    {
        using var h = Start();
        var gate = h.Find("Base gate")!.GetComponent<DefenceBase>();
        var march = h.FindFirst<WalkerMarch>();
        Assert.NotNull(march);
        var seen = new HashSet<SceneObject>();
        // The set gathers the enemies of each frame and keeps those that have since left the
        // scene, which a count at the end would miss.
        h.Seconds(60f, _ => seen.UnionWith(h.Engine.FindAllWithTag("Enemy")));
        // Walkers seen, less those still there, less those that got through, leaves those shot
        // down. It takes each one that gets through to cost the base one health: 20 seen, 6 still
        // there and 3 health lost make 11.
        int died = seen.Count - h.Engine.CountWithTag("Enemy") - (Level5.BaseHealth - gate!.baseHealth);
        Assert.True(died >= 4, $"the towers brought down {died}");
        Assert.True(gate.baseHealth < Level5.BaseHealth, "some walkers got through");
        Assert.True(march.GroupsSent >= 7);
    }

    [Fact]
    public void HoveringAtATowerShowsItsPanelAndAimsItAtTheNearestWalkerHoweverFar()
    {
        using var h = Start();
        var tower = h.Find("Tower 4")!.GetComponent<Turret>();
        var panel = tower!.myUi;
        Assert.NotNull(panel);
        var drone = h.Find(PlayerRig.DroneName)!.GetComponent<RigidBody>();
        h.Seconds(5f); // the first column is on the road
        Assert.False(panel.ActiveSelf);
        // With walkers already on the road the tower has no target of its own, so one found while
        // the drone hovers comes from the drone being there.
        Assert.Null(tower.Target);
        var spot = tower.Transform.Position + new Vector3(3, 5, -2);
        // Position and velocity are both set again at each call, so that nothing carries the body
        // off the spot while the simulation runs.
        h.Seconds(1f, _ => { drone!.MovePosition(spot); drone.Velocity = Vector3.Zero; });
        Assert.True(panel.ActiveSelf, "the tower's panel is up while the drone hovers at it");
        // The first walkers are still far up the road, out of its range: the tower takes them
        // at every physics step while the drone is there (its own search drops them again).
        float farthest = 0;
        // The target may be missing on any one frame, so the largest distance over ten frames is
        // kept, and a single frame with a target beyond the range is enough. Without any target
        // farthest stays 0 and the check fails.
        h.Frames(10, _ => { drone!.MovePosition(spot); drone.Velocity = Vector3.Zero; if (tower.Target != null) farthest = MathF.Max(farthest, Vector3.Distance(tower.Transform.Position, tower.Target.Position)); });
        Assert.True(farthest > tower.range, $"target at {farthest}");
        h.Seconds(1f, _ => { drone!.MovePosition(spot + new Vector3(0, 0, -20)); drone.Velocity = Vector3.Zero; });
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void TheTowersBannerStaysOffTheScopeViewAndComesBackWithTheChaseView()
    {
        using var h = Start();
        var tower = h.Find("Tower 4")!.GetComponent<Turret>();
        var banner = tower!.myUi!.Transform.Find("Panel")!.SceneObject;
        var drone = h.Find(PlayerRig.DroneName)!.GetComponent<RigidBody>();
        var spot = tower.Transform.Position + new Vector3(3, 5, -2);
        // The frame index is unused here; the parameter lets Hover be passed straight to Seconds
        // as its callback.
        void Hover(int _) { drone!.MovePosition(spot); drone.Velocity = Vector3.Zero; }
        h.Seconds(1f, Hover);
        Assert.True(banner.ActiveInHierarchy);
        Assert.Equal(1f, CanvasGroup.AlphaOf(banner));
        // Z held: the sight camera has the screen, the banner does not cover it.
        h.Seconds(1f, i => { Hover(i); h.Touch.SetKey(KeyCode.Z, true); });
        Assert.True(Camera.Main!.IsDrawnOver);
        // The banner is hidden through the alpha of its group and not switched off, so it has to
        // be active and at alpha 0 at the same time.
        Assert.True(banner.ActiveInHierarchy, "the tower is still under command");
        Assert.Equal(0f, CanvasGroup.AlphaOf(banner));
        h.Seconds(1f, i => { Hover(i); h.Touch.SetKey(KeyCode.Z, false); });
        Assert.False(Camera.Main.IsDrawnOver);
        Assert.Equal(1f, CanvasGroup.AlphaOf(banner));
    }

    [Fact]
    public void ADroneThatHoversInAGunTurretsLaserIsShotDown()
    {
        using var h = Start();
        var turret = h.Find("Gun turret 2")!.GetComponent<TurretController>();
        Assert.NotNull(turret);
        var drone = h.Find(PlayerRig.DroneName);
        var receiver = drone!.GetComponent<OnPCol>();
        Assert.NotNull(receiver);
        var body = drone.GetComponent<RigidBody>();
        Assert.NotNull(body);
        var muzzle = turret._Raycast!.startPoint;
        Assert.NotNull(muzzle);
        // Level with the gun, 14 units out along its first line of fire.
        var spot = muzzle.Position + muzzle.Forward * 14;
        // The drone can be gone before the wait ends, so its body is moved only while it is alive.
        Assert.True(h.RunUntil(() => receiver.Detonated, 20f, _ => { if (drone.Alive()) { body.MovePosition(spot); body.Velocity = Vector3.Zero; } }),
            $"drone health {receiver.health}");
        Assert.True(h.RunUntil(() => h.FindAny("Game Over Panel")!.ActiveInHierarchy, 4f));
        Assert.Equal("Your drone went down.", h.FindAny("Game Over Panel")!.Transform.FindDeep("Line")!.SceneObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void HoldingZInTheDefenceLineBringsUpTheScopeAndTheMouseAimsTheGun()
    {
        using var h = Start();
        var feedDevice = new DeviceSnapshot();
        var feed = new DeviceFeed();
        // Z and the mouse go in here as device state, not through the touch layer. The pointer
        // delta is cleared after each sample, so a movement set once counts for one sample, while
        // Z stays down until it is released.
        h.Engine.Inputs.Add(new ScriptedInput { OnSample = e => { feed.Feed(e, feedDevice, h.FrameTime); feedDevice.PointerDelta = default; } });
        h.Engine.Service<MotionSensors>().EmulateFromMouse = true;
        var cam = h.Find(PlayerRig.DroneName)!.Transform.FindDeep("Scope sight")!.SceneObject.GetComponent<Camera>();
        Assert.NotNull(cam);
        var scope = h.Find(Level5.ScopeCanvasName)!.GetComponent<CanvasGroup>();
        Assert.NotNull(scope);
        var pivot = h.Find(PlayerRig.DroneName)!.Transform.Find(Level5.AimPivotName);
        Assert.NotNull(pivot);
        Assert.Equal(0f, scope.Alpha);

        feedDevice.SetKey(KeyCode.Z);
        h.Seconds(1f);
        Assert.True(cam.Enabled, "the sight on the gun takes over the view");
        var aimLine = h.Find(PlayerRig.DroneName)!.Transform.FindDeep(WeaponsContent.AimLineName)!.SceneObject.GetComponent<LineRenderer>();
        Assert.NotNull(aimLine);
        Assert.False(aimLine.Enabled, "the aim line would fill the sight");
        Assert.True(cam.FieldOfView < 30, $"field of view {cam.FieldOfView}");
        Assert.Equal(1f, scope.Alpha);
        feedDevice.PointerDelta = new Vector2(40, 0); // the mouse to the right: the gun turns right
        h.Frame();
        Assert.True(GameMath.DeltaAngle(0, pivot.LocalEulerAngles.Y) > 5f, $"aim {pivot.LocalEulerAngles}");

        feedDevice.SetKey(KeyCode.Z, false);
        h.Seconds(1f);
        Assert.Equal(Quaternion.Identity, pivot.LocalRotation);
        Assert.Equal(0f, scope.Alpha);
        Assert.True(cam.FieldOfView > 55);
        Assert.False(cam.Enabled);
        Assert.True(aimLine.Enabled);
    }

    [Fact]
    public void TheDefenceLineIsReachedFromTheLevelPanelThroughItsLoadingScene()
    {
        using var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 30);
        // StoredSettings takes no harness as an argument, so this harness's engine is made current
        // before the setting is written. The 5 has to be stored before the menu loads, so that the
        // panel can offer level 5.
        h.Engine.MakeCurrent();
        StoredSettings.SetInt("levelReached", 5);
        h.Load(GameContent.StartScene);
        h.Seconds(1.5f); // the fader clears the menu
        _ = SceneLoader.Instance; // made on first use: made here rather than inside the frame of the tap
        Tap(h, "Main Panel", "Levels");
        Assert.True(h.FindAny("Levels Panel")!.ActiveSelf);
        Tap(h, "Levels Panel", "Level 5");
        Assert.True(h.RunUntil(() => Scenes.ActiveName == "load5", 3f), Scenes.ActiveName);
        // The loader may be waiting for a key or may already have gone on to the level. In the
        // second case the Space press is not needed and the next wait ends at once.
        Assert.True(h.RunUntil(() => SceneLoader.Instance.IsWaiting || Scenes.ActiveName == Level5.SceneName, 10f));
        h.Frames(3);
        h.Input.SetKey(KeyCode.Space, true);
        h.Frame();
        h.Input.SetKey(KeyCode.Space, false);
        Assert.True(h.RunUntil(() => Scenes.ActiveName == Level5.SceneName, 3f), Scenes.ActiveName);
        h.Frame();
        Assert.NotNull(h.Find("Base gate"));
        Assert.DoesNotContain(h.Errors, e => !e.Contains("ALSA", StringComparison.Ordinal));
    }
}
