using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Level1Tests;

public class Level1Tests
{
    static GameHarness Start()
    {
        var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 60);
        h.Load(Level1.SceneName);
        h.Frame();
        return h;
    }

    /// <summary>
    /// A pilot that flies the drone by the touch-control layer only: J/L to turn, "Vertical"
    /// to go forward, I/K to hold a height, Space to fire. One instance per play-through.
    /// </summary>
    sealed class Pilot
    {
        readonly GameHarness h;
        readonly SceneObject drone;
        public float Height = 1.3f;
        public Pilot(GameHarness h) { this.h = h; drone = h.Find(PlayerRig.DroneName)!; }

        public Vector3 Position => drone.Transform.Position;

        static float Heading(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180 / MathF.PI;

        float HeadingError(Vector3 to) => GameMath.DeltaAngle(drone.Transform.EulerAngles.Y, Heading(Position, to));

        void Keys(bool turnLeft, bool turnRight, float forward, bool fire)
        {
            var t = h.Touch;
            t.SetKey(KeyCode.J, turnLeft);
            t.SetKey(KeyCode.L, turnRight);
            t.SetAxis("Vertical", forward);
            t.SetKey(KeyCode.Space, fire);
            float y = Position.Y;
            t.SetKey(KeyCode.I, y < Height - 0.15f);
            t.SetKey(KeyCode.K, y > Height + 0.2f);
        }

        /// <summary>One frame of turning toward <paramref name="to"/> and, once facing it, flying until within <paramref name="stopAt"/>.</summary>
        public bool FlyStep(Vector3 to, float stopAt)
        {
            var flat = new Vector3(to.X, Position.Y, to.Z);
            float dist = Vector3.Distance(Position, flat);
            float err = HeadingError(flat);
            bool arrived = dist <= stopAt;
            Keys(err < -2f, err > 2f, !arrived && MathF.Abs(err) < 15f ? 1f : 0f, false);
            h.Frame();
            return arrived;
        }

        /// <summary>Flies to a point and waits there until the drone has nearly stopped.</summary>
        public void FlyTo(Vector3 to, float stopAt = 1.5f, float maxSeconds = 30)
        {
            Assert.True(h.RunUntil(() => FlyStep(to, stopAt), maxSeconds), $"the drone did not reach {to} (it is at {Position})");
            Settle();
        }

        /// <summary>The height from which the drone's gun, looking down, strikes <paramref name="at"/> from where the drone is.</summary>
        public float HeightToStrike(Vector3 at)
        {
            float d = Vector2.Distance(new Vector2(Position.X, Position.Z), new Vector2(at.X, at.Z));
            float pitch = WeaponsContent.GroundAttackPitch * MathF.PI / 180;
            // The gun hangs 0.12 under the drone's middle and its muzzle is half a unit ahead.
            return at.Y + 0.12f + (d - 0.5f) * MathF.Tan(pitch);
        }

        public void Settle()
        {
            for (int i = 0; i < 90; i++) { Keys(false, false, 0, false); h.Frame(); }
        }

        /// <summary>Turns to a moving point, holding the height its gun strikes it from, and fires until <paramref name="done"/>.</summary>
        public bool FireAtMoving(Func<Vector3> at, Func<bool> done, float maxSeconds = 20)
        {
            return h.RunUntil(done, maxSeconds, _ =>
            {
                var p = at();
                Height = HeightToStrike(p);
                float err = HeadingError(p);
                Keys(err < -1.25f, err > 1.25f, 0, MathF.Abs(err) < 2f && MathF.Abs(Position.Y - Height) < 0.4f);
            });
        }

        /// <summary>Turns to a point and fires until <paramref name="done"/>.</summary>
        public bool FireAt(Vector3 at, Func<bool> done, float maxSeconds = 20)
        {
            return h.RunUntil(done, maxSeconds, _ =>
            {
                float err = HeadingError(at);
                Keys(err < -1.25f, err > 1.25f, 0, MathF.Abs(err) < 2f);
            });
        }
    }

    [Fact]
    public void TheLevelIsBuiltWithItsCampHudAndPools()
    {
        using var h = Start();
        Assert.NotNull(h.Find(PlayerRig.DroneName));
        Assert.Equal(4, h.Engine.FindAll<DamageEnable2>().Count);
        Assert.True(h.Engine.FindAll<DamageEnable>().Count >= 2);
        Assert.Equal("Target : 0 / 4", Instance_UI_Canvas.instance!.txtPages!.Content);
        Assert.False(h.FindAny(Level1Hud.CompletePanelName)!.ActiveSelf);
        // The supply cache comes out of its pool a few seconds in.
        Assert.True(h.RunUntil(() => h.Engine.FindAll<DamageEnablefrompool>().Count == 1, 8));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void PlayThroughAPilotFliesToEveryTargetAndWinsTheMission()
    {
        using var h = Start();
        var pilot = new Pilot(h);
        var terrorists = Enumerable.Range(1, 4).Select(i => h.Find("Terrorist " + i)!.GetComponent<DamageEnable2>()).ToArray();
        var panel = h.FindAny(Level1Hud.CompletePanelName);
        Assert.NotNull(panel);
        var home = h.FindAny("Home base");
        Assert.NotNull(home);

        // Up the track, through the gate, into the yard.
        pilot.FlyTo(new Vector3(0, 0, 22));
        var yard = new Vector3(0, 0, 31);
        pilot.FlyTo(yard);
        // The two guards come for the drone: they go first.
        foreach (var guard in Enumerable.Range(1, Level1.GuardSpots.Length).Select(i => h.Find("Guard " + i)))
            Assert.True(pilot.FireAtMoving(() => guard!.Transform.Position + new Vector3(0, 0.3f, 0), () => !guard.Alive()), $"{guard!.Name} still stands (drone at {pilot.Position})");
        // Then the gun turret by the west fence, from just beyond the reach of its laser.
        var turret = h.Find("Camp gun turret")!.GetComponent<TurretController>();
        Assert.NotNull(turret);
        var aimAt = turret.Transform.Position + new Vector3(0, 1f, 0);
        var standOffSpot = turret.Transform.Position + new Vector3(0, 0, -31);
        pilot.FlyTo(yard + new Vector3(0, 0, -12));
        pilot.FlyTo(standOffSpot, 1f);
        pilot.Height = 0;
        pilot.Height = pilot.HeightToStrike(aimAt);
        pilot.Settle();
        Assert.True(pilot.FireAt(aimAt, () => turret._Health!.isDestroyed), $"the turret still stands (health {turret._Health!.health}, drone at {pilot.Position})");
        // Back in through the gate.
        pilot.FlyTo(yard + new Vector3(0, 0, -12));
        pilot.Height = 1.3f;
        pilot.FlyTo(new Vector3(0, 0, 22));
        pilot.FlyTo(yard);
        // The two near terrorists from the yard, the far two from closer in.
        var standOff = new float[] { 0, 0, 10, 10 };
        for (int i = 0; i < 4; i++)
        {
            var spot = Level1.TerroristSpots[i];
            if (standOff[i] > 0)
            {
                pilot.FlyTo(yard);
                pilot.FlyTo(spot, standOff[i]);
            }
            var aim = spot + new Vector3(0, 1.1f, 0);
            // The gun looks down at the ground ahead: climb until its line meets his chest.
            pilot.Height = pilot.HeightToStrike(aim);
            pilot.Settle();
            var t = terrorists[i];
            Assert.True(pilot.FireAt(aim, () => t!.Exploded), $"terrorist {i + 1} still stands (drone at {pilot.Position})");
            pilot.Settle();
            Assert.Equal($"Target : {i + 1} / 4", Instance_UI_Canvas.instance!.txtPages!.Content);
            Assert.Equal(i == 3, panel.ActiveInHierarchy);
        }
        Assert.True(panel.ActiveInHierarchy);
        Assert.True(home.ActiveInHierarchy);
        Assert.False(h.FindAny("Time Up Panel")!.ActiveSelf); // won inside the mission clock
        Assert.True(Time.Now < Level1.TimeLimit, $"the win took {Time.Now:0.0} s");
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ShotVehiclesSmokeAndExplodeAndTheCacheIsRestockedFresh()
    {
        using var h = Start();
        var jeep = h.Find("Jeep at the gate")!.GetComponent<DamageEnable>();
        Assert.NotNull(jeep);
        var smoke = jeep.smoke;
        Assert.NotNull(smoke);
        for (int i = 0; i < 2; i++) jeep.SceneObject.SendMessage("Damage", 16f);
        Assert.True(smoke.ActiveSelf);
        for (int i = 0; i < 5; i++) jeep.SceneObject.SendMessage("Damage", 16f);
        h.Frame();
        Assert.True(jeep.SceneObject.IsDestroyed);
        Assert.Contains(ObjectPoolManager.Instance.PoolLibrary.Find(Level1Targets.ExplosionName)!.Instances!, i => i.Acquired);

        Assert.True(h.RunUntil(() => h.Engine.FindFirst<DamageEnablefrompool>() != null, 8));
        var cache = h.Engine.FindFirst<DamageEnablefrompool>();
        Assert.NotNull(cache);
        var first = cache.SceneObject;
        cache.SceneObject.SendMessage("Damage", 20f);
        Assert.True(cache.smoke!.ActiveSelf);
        for (int i = 0; i < 3; i++) cache.SceneObject.SendMessage("Damage", 16f);
        h.Frame();
        Assert.False(first.ActiveSelf);
        Assert.True(h.RunUntil(() => first.ActiveSelf, 8));  // the one copy comes back
        Assert.Equal(DamageEnablefrompool.StartHealth, cache.health);
        Assert.False(cache.Exploded);
        Assert.False(cache.smoke.ActiveSelf);
        // The explosions go back to their pool after their life.
        h.Seconds(Level1Targets.ExplosionLife + 0.5f);
        Assert.DoesNotContain(ObjectPoolManager.Instance.PoolLibrary.Find(Level1Targets.ExplosionName)!.Instances!, i => i.Acquired);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void TheRecordSurvivesARestartOfTheGame()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hoverhawk-l1-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var h = new GameHarness(GameContent.Catalog, dataFolder: folder))
            {
                h.Load(Level1.SceneName);
                h.Frame();
                var score = Level1Targets.Score();
                Component.Instantiate(score);
                Component.Instantiate(score);
                h.Frames(2);
                Assert.Equal(" Record : 2", Instance_UI_Canvas_Count_Up_Down1.instance!.hiScoreText!.Content);
            }
            using var again = new GameHarness(GameContent.Catalog, dataFolder: folder);
            again.Load(Level1.SceneName);
            again.Frames(2);
            Assert.Equal(" SCORE : 0", Instance_UI_Canvas_Count_Up_Down1.instance!.txtPages!.Content);
            Assert.Equal(" Record : 2", Instance_UI_Canvas_Count_Up_Down1.instance.hiScoreText.Content);
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }
}
