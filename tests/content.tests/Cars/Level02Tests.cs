/*
 * Flies the recon mission of Level02 with a scripted pilot and checks its ways to end: all sites
 * photographed, time up, and the drone shot down. Start loads the scene at 50 frames a second, and
 * Pilot turns a target position into key states, one frame at a time. The remaining tests cover
 * when a photograph counts, the pause key and its hint, and quitting with Escape. Steering goes to
 * the harness's Touch layer and single key presses to Input, so the two do not overwrite each
 * other.
 */
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Cars;

public class Level02Tests
{
    static GameHarness Start()
    {
        // At this rate one frame is 0.02 s, the length the tests pass to Settle when they want a
        // single frame.
        var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 50);
        h.Load(Level02.SceneName);
        h.Frame();
        return h;
    }

    /// <summary>A pilot on the touch-control keys (J/L turn, "Vertical" forward, I/K height) with Space for the camera shutter.</summary>
    sealed class Pilot
    {
        readonly GameHarness h;
        readonly SceneObject drone;
        /// <summary>
        /// Height to hold, with a dead band so the keys do not flutter: at 12, the drone climbs
        /// below 11.7, sinks above 12.4 and is left alone between.
        /// </summary>
        public float Height = 12f;
        public Pilot(GameHarness h) { this.h = h; drone = h.Find(PlayerRig.DroneName)!; }
        public Vector3 Position => drone.Transform.Position;

        /// <summary>
        /// Signed turn in degrees from the drone's heading to the target; positive means turn right
        /// with L. Atan2 takes X before Z because heading 0 looks along +Z: a target straight along
        /// +X gives 90.
        /// </summary>
        float HeadingError(Vector3 to)
            => GameMath.DeltaAngle(drone.Transform.EulerAngles.Y, MathF.Atan2(to.X - Position.X, to.Z - Position.Z) * 180 / MathF.PI);

        /// <summary>
        /// Sets all the steering inputs on each call, false and 0 included, so a key held in the
        /// last frame is let go when it is no longer wanted.
        /// </summary>
        void Keys(bool left, bool right, float forward)
        {
            var t = h.Touch;
            t.SetKey(KeyCode.J, left);
            t.SetKey(KeyCode.L, right);
            t.SetAxis("Vertical", forward);
            t.SetKey(KeyCode.I, Position.Y < Height - 0.3f);
            t.SetKey(KeyCode.K, Position.Y > Height + 0.4f);
        }

        bool Step(Vector3 to, float stopAt)
        {
            // The target is moved to the drone's own height, so distance and arrival are measured
            // on the level only.
            var flat = new Vector3(to.X, Position.Y, to.Z);
            float dist = Vector3.Distance(Position, flat);
            float err = HeadingError(flat);
            bool arrived = dist <= stopAt;
            // Flies forward only when the target lies within 15 degrees and the drone is no more
            // than 3 below its height. With Height 12 it climbs past 9 first, then sets off.
            Keys(err < -2f, err > 2f, !arrived && MathF.Abs(err) < 15f && Position.Y > Height - 3 ? 1f : 0f);
            h.Frame();
            return arrived;
        }

        public void FlyTo(Vector3 to, float stopAt)
        {
            // Step runs a frame itself, so the condition is what flies the drone. The settling
            // afterwards lets it lose speed and face the target before a picture is taken.
            Assert.True(h.RunUntil(() => Step(to, stopAt), 60), $"the drone did not reach {to} (it is at {Position})");
            Settle(1.5f, to);
        }

        /// <summary>Hovers for a while, facing <paramref name="face"/>.</summary>
        public void Settle(float seconds, Vector3 face)
            => h.Seconds(seconds, _ => { float err = HeadingError(face); Keys(err < -1.5f, err > 1.5f, 0); });

        /// <summary>
        /// Runs one frame with the key down and one with it up, so that pressing the same key twice
        /// in a row counts as two presses.
        /// </summary>
        public void Press(KeyCode key, bool touchLayer = false)
        {
            var input = touchLayer ? h.Touch : h.Input;
            input.SetKey(key, true);
            h.Frame();
            input.SetKey(key, false);
            h.Frame();
        }
    }

    /// <summary>
    /// A panel that can't be found counts as not shown, and so does one whose parent is switched
    /// off.
    /// </summary>
    static bool Shown(GameHarness h, string panel) => h.FindAny(panel) is { } p && p.ActiveInHierarchy;

    [Fact]
    public void PlayThroughPhotographsEverySiteAndWins()
    {
        using var h = Start();
        var pilot = new Pilot(h);
        var views = h.FindFirst<ReconViews>();
        pilot.Settle(2, Level02.Sites[0].at);
        for (int i = 0; i < Level02.Sites.Length; i++)
        {
            var at = Level02.Sites[i].at;
            // Stops 34 short of the site on the level, which leaves it ahead of the camera instead
            // of underneath.
            pilot.FlyTo(at, 34f);
            pilot.Press(KeyCode.Space);
            // The views must list their sites in the order of Level02.Sites, as the same index is
            // used for both.
            Assert.True(views!.sites![i].photographed, $"{Level02.Sites[i].name} photographed from {pilot.Position}: {views.photoText!.Content}");
        }
        // The number of sites is written out here and has to change with Level02.Sites.
        Assert.Equal(4, views!.photographed);
        Assert.True(Shown(h, "Complete Panel"));
        Assert.False(Shown(h, "Game Over Panel"));
        Assert.True(Time.Now < Level02.TimeLimit, $"the photographs took {Time.Now:0.0} s");
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void PlayThroughLosesWhenTheClockRunsOutWithOneSitePhotographed()
    {
        using var h = Start();
        var pilot = new Pilot(h);
        var views = h.FindFirst<ReconViews>();
        // A pilot who photographs the first site, then hovers there sightseeing until the clock runs out.
        var at = Level02.Sites[0].at;
        pilot.Settle(2, at);
        pilot.FlyTo(at, 34f);
        pilot.Press(KeyCode.Space);
        Assert.Equal(1, views!.photographed);
        // A lost drone also ends the wait, so the next assertion can say which ending came. Settle
        // is called for each step because the height keys need renewing to hold the hover.
        Assert.True(h.RunUntil(() => Shown(h, "Time Up Panel") || Shown(h, "Game Over Panel"), Level02.TimeLimit + 5, _ => pilot.Settle(0.02f, at)), "the clock ran out");
        Assert.True(Shown(h, "Time Up Panel"), $"the mission ended in time up, not a lost drone (at {pilot.Position})");
        Assert.False(Shown(h, "Complete Panel"));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ThePauseLineSitsOnItsPlateInsideTheScreen()
    {
        using var h = Start();
        var hint = h.FindAny("Pause Hint")!.GetComponent<Text>();
        Assert.Equal(Level02.PauseHelp, hint!.Content);
        var line = hint.Rect.ScreenRect;
        var plate = hint.Transform.Parent!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(line.X >= plate.X && line.XMax <= plate.XMax, $"the line {line} overhangs its plate {plate}");
        Assert.True(plate.X >= 0 && plate.XMax <= Screen.Width, $"the plate {plate} leaves the screen ({Screen.Width} wide)");
    }

    [Fact]
    public void PlayThroughLosesWhenTheDroneFliesIntoTheShelling()
    {
        using var h = Start();
        var pilot = new Pilot(h);
        var shells = h.FindFirst<ShellingZone>();
        Assert.NotNull(shells);
        // A careless pilot parks over the radar station, where the shells fall, and never photographs.
        pilot.FlyTo(Level02.Sites[0].at, 3f);
        // Lowered only after arrival: the flight over uses the default height, and the hover below
        // then brings the drone down.
        pilot.Height = 3;
        shells.nearDroneShare = 1; // every shell now comes for the hovering drone
        shells.spread = 2;
        // Faces another site, because the heading to a point right beneath the drone would swing
        // about with each small drift.
        Assert.True(h.RunUntil(() => Shown(h, "Game Over Panel"), 60, _ => pilot.Settle(0.02f, Level02.Sites[1].at)), "the shells brought the drone down");
        Assert.Equal(3, shells.hits);
        Assert.False(Shown(h, "Complete Panel"));
    }

    [Fact]
    public void PhotographsNeedADroneViewASiteInThePictureAndCloseEnough()
    {
        using var h = Start();
        var pilot = new Pilot(h);
        var views = h.FindFirst<ReconViews>();
        var site = Level02.Sites[0].at;
        // Turning towards the site first leaves distance as the reason for the refusal.
        pilot.Settle(1, site);
        // Too far from the pad.
        pilot.Press(KeyCode.Space);
        Assert.Equal(0, views!.photographed);
        Assert.Contains("too far", views.photoText!.Content, StringComparison.Ordinal);
        pilot.FlyTo(site, 34f);
        // The observation post only watches.
        pilot.Press(KeyCode.Tab);
        pilot.Press(KeyCode.Tab);
        // Two presses lead from view 0 to view 2, and two more lead back to 0, so the views go
        // round in a ring.
        Assert.Equal(2, views.current);
        pilot.Press(KeyCode.Space);
        Assert.Equal(0, views.photographed);
        // Round to the chase view again: it takes the picture.
        pilot.Press(KeyCode.Tab);
        pilot.Press(KeyCode.Tab);
        Assert.Equal(0, views.current);
        pilot.Press(KeyCode.Space);
        Assert.Equal(1, views.photographed);
        // Facing away, nothing more is caught.
        pilot.Settle(3, pilot.Position - (site - pilot.Position));
        pilot.Press(KeyCode.Space);
        Assert.Equal(1, views.photographed);
    }

    [Fact]
    public void PauseIsOnPAndTheHudSaysSo()
    {
        using var h = Start();
        var hint = h.FindAny("Pause Hint")!.GetComponent<Text>();
        Assert.Equal(Level02.PauseHelp, hint!.Content);
        h.Input.SetKey(KeyCode.P, true);
        h.Frame();
        h.Input.SetKey(KeyCode.P, false);
        h.Frame();
        Assert.True(Shown(h, "Pause Panel"));
        // Pausing stops game time itself, besides showing the panel.
        Assert.Equal(0f, Time.Scale);
        Assert.NotNull(h.FindFirst<GameControl>());
    }
    [Theory]
    // seconds Escape is held; whether the game quits
    [InlineData(0.1f, false)]
    [InlineData(0.6f, false)]
    [InlineData(1.3f, true)]
    public void Only_holding_Escape_quits_the_game(float seconds, bool quits)
    {
        using var h = Start();
        h.Input.SetKey(KeyCode.Escape, true);
        h.Seconds(seconds);
        h.Input.SetKey(KeyCode.Escape, false);
        // A few frames after the release, so that a quit set off by letting go of the key would
        // show up in the short cases too.
        h.Frames(3);
        Assert.Equal(quits, h.Engine.App.QuitRequested);
    }

    [Fact]
    public void The_pause_hint_fits_on_its_plate()
    {
        using var h = Start();
        var hint = h.FindAny("Pause Hint")!.GetComponent<UiRect>();
        var plate = h.FindAny("Pause Hint Plate")!.GetComponent<UiRect>();
        // Compares widths only; where the two sit on the screen is checked by the test on their
        // screen rectangles.
        Assert.True(plate!.Size.X >= hint!.Size.X, $"the plate is {plate.Size.X} wide, its hint {hint.Size.X}");
    }
}
