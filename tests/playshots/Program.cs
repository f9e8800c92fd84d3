/*
 * Drives the game through scripted input in a real window and saves pictures of what happens. Main
 * checks the arguments and the display, points the game at a temporary data folder, and passes one
 * Player to each chosen tour in turn. A tour loads a scene, puts keys and axes into the Player's
 * Script directly or through a Pilot, lets time run with Frames, Seconds or Until, and asks for
 * shots by name. Input put straight into Script stays held until Clear, so the order of adding,
 * waiting and clearing decides what the game sees. A goal missed in play mostly becomes a note and
 * the tour goes on, while some missing objects throw.
 */
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Platform;
using Hoverhawk.Platform.Raylib;

namespace Hoverhawk.Playshots;

/// <summary>
/// Plays scripted tours of the game in the real window and writes screenshots along the way:
/// <c>dotnet run --project tests/playshots -- TOUR [FOLDER]</c> with TOUR one of the tours below
/// or all (FOLDER defaults to /tmp/shots). Run it under Xvfb
/// where there is no desktop: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run …</c>.
/// </summary>
public static class Program
{
    /// <summary>
    /// The keys are the tour names accepted on the command line, listed in the usage text and run
    /// by "all". Lookup ignores case, so "L1" finds "l1", but Main compares the word "all" exactly,
    /// so "ALL" only prints the usage.
    /// </summary>
    static readonly Dictionary<string, Action<Player>> Tours = new(StringComparer.OrdinalIgnoreCase)
    {
        ["l1"] = Level1Tour,
        ["l5"] = Level5Tour,
        ["FlightRange"] = FlightRangeTour,
        ["GunRange"] = GunRangeTour,
        ["menu"] = MenuTour,
        ["arcade"] = ArcadeTour,
        ["MainLevel"] = CarsTours.MainLevelTour,
        ["Level02"] = CarsTours.Level02Tour,
        ["l3"] = Level3Tour.Run,
        ["l4"] = Level4Tour,
        ["l2"] = TrafficTours.Convoy,
        ["l6"] = TrafficTours.Armour,
        ["quadcopter"] = QuadcopterTour,
        ["people"] = PeopleTour,
        ["city"] = CityTour.Run,
        ["settings"] = SettingsTour,
    };

    /// <summary>
    /// Returns 2 for a missing or unknown tour name, 1 when there is no display, and 0 once the
    /// chosen tours have run to their end. Notes and logged warnings are printed but do not change
    /// the exit code, so a script that needs them must read the output.
    /// </summary>
    public static int Main(string[] args)
    {
        // The length is tested first, so args[0] is not read when there are no arguments.
        if (args.Length < 1 || !(Tours.ContainsKey(args[0]) || args[0] == "all"))
        {
            Console.Error.WriteLine($"usage: Hoverhawk.Playshots {string.Join('|', Tours.Keys)}|all [FOLDER]");
            return 2;
        }
        if (!RaylibBackend.DisplayAvailable)
        {
            Console.Error.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 1;
        }
        string folder = args.Length > 1 ? args[1] : "/tmp/shots";
        var names = args[0] == "all" ? Tours.Keys.ToArray() : new[] { args[0] };
        // A private settings folder: the tours must not touch the player's progress.
        var data = Path.Combine(Path.GetTempPath(), "hoverhawk-playshots-" + Environment.ProcessId);
        // The process id in the folder name keeps runs at the same time apart. The variable is set
        // before the Player is made, so whatever reads it from then on gets the private folder.
        Environment.SetEnvironmentVariable("HOVERHAWK_DATA_DIR", data);
        // One Player serves the whole run, so Written and Notes keep growing from tour to tour and
        // the closing summary gives totals, not figures for the last tour.
        using var player = new Player(folder);
        int errors = 0;
        try
        {
            foreach (var n in names)
            {
                Console.WriteLine($"== {n}");
                // Remembers how long the log was, so that only this tour's lines are looked at.
                // With 40 lines before and 43 after, Skip(40) leaves the 3 new ones; lines logged
                // before the first tour are not counted.
                int before = Log.Lines.Count;
                Tours[n](player);
                foreach (var line in Log.Lines.Skip(before).Where(l => l.Level >= LogLevel.Warning))
                {
                    Console.WriteLine($"log: {line}");
                    errors++;
                }
            }
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
        Console.WriteLine($"{player.Written.Count} screenshots in {folder}; {player.Notes.Count} notes; {errors} warnings or errors logged");
        return 0;
    }

    // ---- l1 ----

    static void Level1Tour(Player p)
    {
        p.Load(Level1.SceneName);
        var pilot = new Pilot(p);
        p.Seconds(0.5f);
        p.Shot("l1-01-on-the-pad");
        // Taken second but numbered 00, so it sorts first in the folder. Overview puts the camera
        // back, and the tour goes on from the normal chase view.
        Overview(p, new Vector3(0, 70, 10), new Vector3(0, 0, 40), "l1-00-camp-from-above");

        // Take off and climb to a patrol height over the camp.
        pilot.Height = 4.5f;
        // No key is pressed here: the climb comes from the Height set above. The wait ends at 3,
        // below the target of 4.5, so the picture shows the drone still rising, and 6 s is the
        // limit if it does not get there.
        p.Until(() => pilot.Position.Y > 3f, 6, () => pilot.Keys(false, false, 0, false));
        p.Shot("l1-02-take-off");
        pilot.FlyTo(new Vector3(0, 0, 0), 2);
        p.Shot("l1-03-approaching-the-camp");

        // Index i holds "Terrorist i+1" and is later paired with Level1.TerroristSpots[i], so
        // names and spots must stay in the same order.
        var terrorists = Enumerable.Range(1, 4).Select(i => p.NeedActive("Terrorist " + i).Built<DamageEnable2>()).ToArray();
        pilot.FlyTo(new Vector3(0, 0, 5), 1.5f);
        pilot.Hover(0.8f);

        // The jeep at the gate: smoke first, then the explosion.
        var jeep = p.NeedActive("Jeep at the gate").Built<DamageEnable>();
        var jeepAt = jeep.Transform.Position + new Vector3(0, 1, 0);
        pilot.Face(jeepAt);
        // Firing stops at the first smoke or at destruction, whichever comes first, with 6 s as
        // the limit. A jeep without a smoke object counts as not smoking, because null == true is
        // false.
        pilot.FireAt(jeepAt, () => jeep.smoke?.ActiveSelf == true || jeep.SceneObject.IsDestroyed, 6);
        if (!jeep.SceneObject.IsDestroyed && jeep.smoke?.ActiveSelf == true)
        {
            p.Shot("l1-04-firing-at-the-jeep");
            // Lets go of the trigger, so the smoke can build up for the next picture without
            // further hits destroying the jeep.
            pilot.Keys(false, false, 0, false);
            p.Seconds(1.2f);
            p.Shot("l1-05-jeep-smoking");
        }
        else p.Note("the jeep did not start smoking from the patrol height");
        pilot.FireAt(jeepAt, () => jeep.SceneObject.IsDestroyed, 8);
        if (jeep.SceneObject.IsDestroyed)
        {
            p.Frames(6);
            p.Shot("l1-06-jeep-explodes");
            p.Seconds(0.6f);
            p.Shot("l1-07-explosion-smoke");
        }
        else p.Note($"the jeep still stands after 8 s of fire (health {jeep.health})");

        // Into the yard; each terrorist from the height a player keeps, at the distance
        // where the gun's line meets a man's chest.
        pilot.FlyTo(new Vector3(0, 0, 22), 1.5f);
        // Ground distance at which a gun pitched down by GroundAttackPitch hits chest height, 1.1
        // above the spot. The drop is divided by the tangent of the pitch, converted from degrees
        // to radians. At Height 4.5 the drop is 4.5 - 0.12 - 1.1 = 3.28; a pitch of 45 degrees
        // would give 3.28 / 1 + 0.4 = 3.68. A change to Height or to the aim point below must be
        // matched here.
        float standOff = (pilot.Height - 0.12f - 1.1f) / MathF.Tan(WeaponsContent.GroundAttackPitch * MathF.PI / 180) + 0.4f;
        for (int i = 0; i < 4; i++)
        {
            // The guards and the turret fire back: a tour that loses its drone ends its yard run there.
            if (pilot.Down) { p.Note($"the drone was shot down before terrorist {i + 1}"); break; }
            var t = terrorists[i];
            var spot = Level1.TerroristSpots[i];
            var aim = spot + new Vector3(0, 1.1f, 0);
            // Height is zeroed so that the comparison with the spot measures distance over the
            // ground. The drone moves only when it is more than 1.5 beyond the stand-off; when
            // nearer, it stays and just turns.
            var flat = new Vector3(pilot.Position.X, 0, pilot.Position.Z);
            if (Vector3.Distance(flat, spot) > standOff + 1.5f) { pilot.FlyTo(spot, standOff, 20); pilot.Hover(0.6f); }
            pilot.Face(aim);
            float start = Time.Now;
            // These flags live outside the callback, which runs repeatedly during the fire, so
            // each of the two pictures is requested once.
            bool shotFiring = false, shotHit = false;
            bool down = pilot.FireAt(aim, () => t.Exploded, 12, () =>
            {
                // Only the first terrorist is photographed. The first picture is asked for after
                // 0.3 s; the second is asked for while exactly one written name contains "l1-08".
                // Since "l1-08b" contains it too, the count then becomes 2 and the requests stop.
                if (i == 0 && !shotFiring && Time.Now - start > 0.3f) { shotFiring = true; p.Request("l1-08-firing"); }
                else if (i == 0 && shotFiring && p.Written.Count(w => w.Contains("l1-08", StringComparison.Ordinal)) == 1) p.Request("l1-08b-firing");
                if (i == 0 && !shotHit && t.health < 50 && Time.Now - start > 0.45f) { shotHit = true; p.Request("l1-09-hit"); }
            });
            // A survivor is noted and the tour moves on to the next one, so one miss does not end
            // the yard run. For the first terrorist this also skips the falling picture.
            if (!down) { p.Note($"terrorist {i + 1} still stands after 12 s of fire from {pilot.Position} (health {t.health})"); continue; }
            p.Note($"terrorist {i + 1} down after {Time.Now - start:0.0} s of fire from height {pilot.Position.Y:0.0}, {Vector3.Distance(pilot.Position, spot):0.0} away");
            if (i == 0)
            {
                pilot.Keys(false, false, 0, false);
                p.Frames(4);
                p.Shot("l1-10-terrorist-falls");
            }
        }
        // The hover needs a drone to fly, so it is skipped after a loss; the final picture is
        // taken either way.
        if (!pilot.Down) pilot.Hover(1.5f);
        p.Shot("l1-11-the-end");
        var panel = p.FindAny(Level1Hud.CompletePanelName);
        if (panel == null || !panel.ActiveInHierarchy) p.Note("the completion panel is not showing");
    }

    // ---- l5 ----

    static void Level5Tour(Player p)
    {
        p.Load(Level5.SceneName);
        var pilot = new Pilot(p);
        p.Seconds(0.5f);
        p.Shot("l5-01-on-the-pad");
        Overview(p, new Vector3(60, 80, -60), new Vector3(0, 0, 40), "l5-00-the-line-from-above");

        // Out of the gate and up to a tower, where its panel shows.
        pilot.Height = 5f;
        p.Until(() => pilot.Position.Y > 3.5f, 6, () => pilot.Keys(false, false, 0, false));
        var tower = Level5.TowerSpots[3];
        pilot.FlyTo(new Vector3(0, 0, -20), 2);
        // The target is offset by 3 on both axes, about 4.2 from the tower, and the drone may stop
        // 1.5 short of it. It therefore ends roughly 2.7 to 5.7 away, beside the tower and not
        // over it.
        pilot.FlyTo(tower + new Vector3(-3, 0, -3), 1.5f);
        pilot.Hover(1.5f);
        p.Shot("l5-02-at-a-tower");

        // Watch the first column come down the road, then look through the scope.
        pilot.Face(Level5.Road[4]);
        // The condition is never true, so Until works as a plain 14 s wait that also runs the
        // callback, which keeps the pilot flying. Seconds takes no callback, so it could not do
        // this.
        p.Until(() => false, 14, () => pilot.Keys(false, false, 0, false));
        p.Shot("l5-03-walkers-on-the-road");
        // Z is added after pilot.Keys on each step for as long as the scope is wanted. The last
        // wait of the tour leaves it out, and that brings the scope down.
        p.Until(() => false, 1.2f, () => { pilot.Keys(false, false, 0, false); p.Script.Keys.Add(KeyCode.Z); });
        p.Shot("l5-04-through-the-scope");
        p.Until(() => false, 1.5f, () => { pilot.Keys(false, false, 0, true); p.Script.Keys.Add(KeyCode.Z); });
        p.Shot("l5-05-firing-through-the-scope");
        p.Until(() => false, 1f, () => pilot.Keys(false, false, 0, false));
        p.Shot("l5-06-scope-down");
        var gate = p.Find("Base gate")?.GetComponent<DefenceBase>();
        p.Note($"l5: base health {gate?.baseHealth} at {Time.Now:0} s");
    }

    // ---- l4 ----

    static void Level4Tour(Player p)
    {
        p.Load(Level4.SceneName);
        p.Seconds(2f);
        Overview(p, new Vector3(0, 90, -30), new Vector3(0, 0, 22), "l4-00-town-from-above");
        Overview(p, new Vector3(-9, 3.2f, 4), new Vector3(2, 1, 20), "l4-01-market-walking");
        var pilot = new Pilot(p) { Height = 7f };
        p.Until(() => pilot.Position.Y > 6f, 8, () => pilot.Keys(false, false, 0, false));
        pilot.FlyTo(new Vector3(0, 0, -14), 2);
        p.Shot("l4-02-over-the-main-street");
        // A burst into the square's empty south end: the people near it run.
        var at = new Vector3(0, 0, 6);
        pilot.Face(at);
        // The clock is read after the turn, so turning does not use up the burst. Firing ends once
        // 0.6 s have passed, well inside the 2 s limit.
        float start = Time.Now;
        pilot.FireAt(at, () => Time.Now - start > 0.6f, 2);
        pilot.Keys(false, false, 0, false);
        p.Seconds(0.7f);
        // Same eye and target as l4-01, so the two pictures show the square before and after the
        // shots.
        Overview(p, new Vector3(-9, 3.2f, 4), new Vector3(2, 1, 20), "l4-03-crowd-runs");
        p.Seconds(0.8f);
        p.Shot("l4-04-after-the-shots");
        var nav = p.Engine.Service<Navigation>();
        // The debug view is on only around this one picture, with two frames to let it appear, and
        // goes off again before the tour ends.
        nav.ShowDebug = true;
        p.Frames(2);
        Overview(p, new Vector3(0, 60, -20), new Vector3(0, 0, 22), "l4-05-walkable-ground-and-paths");
        nav.ShowDebug = false;
        if (p.FindAny("Game Over Panel")?.ActiveInHierarchy == true) p.Note("a shot hit a civilian");
    }

    /// <summary>A look from a fixed point (the chase camera held there for one frame).</summary>
    static void Overview(Player p, Vector3 from, Vector3 at, string name)
    {
        var cam = p.NeedActive(PlayerRig.CameraName);
        // The follow script has to be off before the camera is moved, or it could pull the camera
        // back to the drone before the picture. The saved position and rotation are restored
        // before it is turned on again, so it resumes from where it left off.
        var follow = cam.Built<cameraFollow>();
        var (pos, rot) = (cam.Transform.Position, cam.Transform.Rotation);
        follow.Enabled = false;
        cam.Transform.Position = from;
        cam.Transform.LookAt(at);
        p.Shot(name);
        cam.Transform.Position = pos;
        cam.Transform.Rotation = rot;
        follow.Enabled = true;
    }

    // ---- flight range ----

    static void FlightRangeTour(Player p)
    {
        p.Load(FlightRange.SceneName);
        var pilot = new Pilot(p);
        p.Seconds(0.5f);
        p.Shot("fr-01-on-the-pad");
        var rings = FlightRange.RingCentres;
        for (int i = 0; i < 3; i++)
        {
            pilot.FlyThrough(rings[i], 3f, 30, boost: i == 1);
            if (i == 0) p.Shot("fr-02-first-ring");
        }
        // The boost drone in its place, to see the streak behind it.
        var at = pilot.Position;
        // Position and yaw are read before the old drone is destroyed, because the new one is
        // spawned from them. The camera goes as well, and a frame passes before Spawn. The same
        // Pilot then flies the new drone.
        var drone = pilot.Drone ?? throw new InvalidOperationException("the drone is gone before the boost drone takes its place");
        float yaw = drone.Transform.EulerAngles.Y;
        drone.Destroy();
        p.NeedActive(PlayerRig.CameraName).Destroy();
        p.Frame();
        PlayerRig.Spawn(at, yaw, DroneController.dronemovementtz3);
        p.Frame();
        pilot.Height = rings[3].Y;
        int frames = 0;
        pilot.FlyTo(rings[3], 6, 20, boost: true, each: () =>
        {
            // The counter equals 50 on one step only, so a single picture is asked for in
            // mid-flight; a flight shorter than 50 steps gives none.
            if (++frames == 50) p.Request("fr-03-boost");
        });
        p.Frame();
        pilot.Hover(1);
        // Clearing first drops whatever the hover left held, so Escape goes in alone. One frame
        // and another Clear make it a tap, and ten frames let the pause menu show.
        p.Script.Clear();
        p.Script.Keys.Add(KeyCode.Escape);
        p.Frame();
        p.Script.Clear();
        p.Frames(10);
        p.Shot("fr-04-pause");
        p.Click("Resume");
    }

    // ---- the quadcopter, from the flight range's swap pad ----

    static void QuadcopterTour(Player p)
    {
        p.Load(FlightRange.SceneName);
        var swap = p.Engine.FindFirst<DroneSwapPad>() ?? throw new InvalidOperationException("the flight range has no drone swap pad");
        // Kept in a local because the swap changes which drone is active, while the wait below
        // must watch the one being flown to the pad.
        var drone = swap.ActiveDrone ?? throw new InvalidOperationException("the flight range's swap pad has no active drone");
        p.Seconds(0.5f);
        p.Script.Keys.Add(KeyCode.I);
        p.Seconds(0.6f);
        p.Script.Clear();
        p.Script.Axes["Horizontal"] = 1;
        // The stick is released 1.5 short of the pad's centre: with the centre at X = 10, at 8.5.
        // A timeout here is not reported itself, but the swap wait that follows would note the
        // failure.
        p.Until(() => drone.Transform.Position.X > QuadcopterPad.Centre.X - 1.5f, 10f);
        p.Script.Clear();
        if (!p.Until(() => swap.Active == 1, 8f)) p.Note("the swap pad did not swap");
        p.Seconds(0.5f);
        p.Shot("quad-01-swapped");
        p.Script.Axes["Trigger"] = 1;
        p.Seconds(0.5f);
        p.Script.Clear();
        p.Script.Axes["Vertical"] = 1;
        p.Seconds(1.5f);
        p.Shot("quad-02-dash");
        p.Script.Clear();
        p.Script.Axes["Horizontal2"] = 1;
        p.Seconds(1f);
        p.Script.Clear();
        p.Seconds(2.5f);
        p.Shot("quad-03-turned-and-settled");
    }

    // ---- people ----

    static void PeopleTour(Player p)
    {
        p.Load(PeopleYard.SceneName);
        p.Seconds(2f);
        p.Shot("people-01-yard");
        p.Script.Keys.Add(KeyCode.I);
        p.Seconds(1.2f);
        p.Script.Clear();
        p.Script.Axes["Vertical"] = 1;
        p.Seconds(1.5f);
        p.Script.Clear();
        p.Seconds(1.5f);
        p.Shot("people-02-from-above");
    }

    // ---- gun range ----

    static void GunRangeTour(Player p)
    {
        p.Load("GunRange");
        p.Seconds(1f);
        // Space stays held through both pictures and is released only at the end, so they show two
        // moments of the same firing, three frames apart.
        p.Script.Keys.Add(KeyCode.Space);
        p.Seconds(0.6f);
        p.Shot("gr-01-firing");
        p.Frames(3);
        p.Shot("gr-02-firing");
        p.Script.Clear();
    }

    // ---- menus ----

    // ---- arcade ----

    static void ArcadeTour(Player p)
    {
        // Through the menu to the first stage, then each stage played for a while.
        p.Load(MenuScenes.MainMenuScene);
        p.Seconds(1.5f);
        p.Click("Arcade");
        p.Seconds(0.3f);
        p.Shot("arcade-00-panel");
        p.Click("Stage 1", "Arcade Panel");
        // The loading scene goes on only after a key press, so the tour waits until it is ready
        // before tapping Space for two frames.
        if (!p.Until(() => SceneLoader.Instance.IsWaiting, 20)) p.Note("the arcade's loading scene never got ready");
        p.Shot("arcade-00-loading");
        p.Script.Keys.Add(KeyCode.Space);
        p.Frames(2);
        p.Script.Clear();
        if (!p.Until(() => Scenes.ActiveName == "Level_1", 10)) p.Note($"the loading scene did not go on to Level_1 (at '{Scenes.ActiveName}')");
        for (int stage = 1; stage <= 4; stage++)
        {
            // Stage 1 was reached through the menu and is already running; stages 2 to 4 are
            // loaded directly by name.
            if (stage > 1) p.Load("Level_" + stage);
            p.Seconds(1f);
            var gc = p.Engine.FindFirst<GameController>() ?? throw new InvalidOperationException($"Level_{stage} has no game controller");
            // Play time is summed from Player.Step, and it both ends the stage past 9 s and drives
            // the steering. Sin(t * 1.3) swings once in about 4.8 s, so the ship sweeps from side
            // to side nearly twice; the 10 s limit is only a backstop.
            float t = 0;
            p.Until(() => t > 9f || gc.gameOver, 10, () =>
            {
                t += Player.Step;
                p.Script.Keys.Add(KeyCode.Space);
                p.Script.Axes["Horizontal"] = MathF.Sin(t * 1.3f);
            });
            p.Shot($"arcade-{stage}-playing");
            p.Script.Clear();
            p.Note($"Level_{stage}: score {gc.score} after {t:F1} s{(gc.gameOver ? ", game over" : "")}");
        }
    }

    /// <summary>
    /// Opens each menu panel and closes it before the next, then follows Play through loading into
    /// the mission. The pause menu is opened with a real key press, but the two end panels are
    /// switched on by hand, so the tour need not lose a game.
    /// </summary>
    static void MenuTour(Player p)
    {
        p.Load(MenuScenes.MainMenuScene);
        p.Seconds(1.5f);
        p.Shot("menu-01-main");
        p.Click("Controls");
        p.Seconds(0.3f);
        p.Shot("menu-02-controls");
        // The second argument names the panel to search, since several panels have a button called
        // "Back".
        p.Click("Back", "Controls Panel");
        p.Click("Levels");
        p.Seconds(0.3f);
        p.Shot("menu-03-levels");
        p.Click("Back", "Levels Panel");
        p.Click("Reset");
        p.Seconds(0.3f);
        p.Shot("menu-04-reset");
        p.Click("No", "Reset Panel");

        // Play: the fade, the loading scene mid-way, its wait for the player, then the mission.
        p.Click("Play");
        p.Until(() => Scenes.ActiveName == "load1", 5);
        p.Seconds(0.7f);
        p.Shot("menu-05-loading");
        // Accepts either the waiting loader or the mission already running, so the tour does not
        // stall here if loading moved on by itself.
        p.Until(() => SceneLoader.Instance.IsWaiting || Scenes.ActiveName == Level1.SceneName, 20);
        p.Seconds(0.5f);
        p.Shot("menu-05b-loaded");
        p.Script.Keys.Add(KeyCode.Space);
        p.Frames(2);
        p.Script.Clear();
        if (!p.Until(() => Scenes.ActiveName == Level1.SceneName, 10)) p.Note($"the loading scene did not go on to l1 (at '{Scenes.ActiveName}')");
        p.Seconds(1f);

        // The pause menu, game over and time's up of l1.
        p.Script.Keys.Add(KeyCode.Escape);
        p.Frame();
        p.Script.Clear();
        p.Frames(10);
        p.Shot("menu-06-pause");
        p.Click("Resume");
        p.Seconds(0.3f);
        var over = p.FindAny("Game Over Panel");
        // Hidden again after its picture, so that it does not cover the time's-up panel.
        if (over != null) { over.SetActive(true); p.Seconds(0.4f); p.Shot("menu-07-game-over"); over.SetActive(false); }
        else p.Note("no game-over panel in l1");
        var up = p.FindAny("Time Up Panel");
        if (up != null) { up.SetActive(true); p.Seconds(0.4f); p.Shot("menu-08-times-up"); }
        else p.Note("no time's-up panel in l1");
    }

    // ---- settings ----

    static void SettingsTour(Player p)
    {
        p.Load(MenuScenes.MainMenuScene);
        p.Seconds(1.5f);
        p.Click("Settings");
        p.Seconds(0.3f);
        p.Shot("settings-01-general");
        p.Click("Keys Tab", SettingsPanel.PanelName);
        p.Seconds(0.3f);
        p.Shot("settings-02-keys");
        p.Click("Back", SettingsPanel.PanelName);

        // the same panel over a paused mission
        p.Load(Level1.SceneName);
        p.Seconds(1.5f);
        p.Script.Keys.Add(KeyCode.Escape);
        p.Frame();
        p.Script.Clear();
        p.Frames(5);
        // The panel is named so that the click goes to the pause menu's own Settings button.
        p.Click("Settings", "Pause Panel");
        p.Seconds(0.3f);
        p.Shot("settings-03-paused");
    }
}
