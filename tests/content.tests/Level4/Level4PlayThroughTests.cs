using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Level4Tests;

/// <summary>
/// A pilot that flies the drone by the touch-control layer only (J/L to turn, "Vertical"
/// forward, I/K to hold a height, Space to fire) and hunts a moving figure in the town.
/// </summary>
sealed class TownPilot
{
    readonly GameHarness h;
    readonly SceneObject drone;
    public float Height = 1.3f;
    public TownPilot(GameHarness h) { this.h = h; drone = h.Find(PlayerRig.DroneName)!; }

    public bool Alive => drone.Alive() && drone.ActiveInHierarchy;
    public Vector3 Position => drone.Transform.Position;

    static float Heading(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180 / MathF.PI;
    float HeadingError(Vector3 to) => GameMath.DeltaAngle(drone.Transform.EulerAngles.Y, Heading(Position, to));
    float Flat(Vector3 to) => Vector2.Distance(new Vector2(Position.X, Position.Z), new Vector2(to.X, to.Z));

    void Keys(bool left, bool right, float forward, bool fire)
    {
        var t = h.Touch;
        t.SetKey(KeyCode.J, left);
        t.SetKey(KeyCode.L, right);
        t.SetAxis("Vertical", forward);
        t.SetKey(KeyCode.Space, fire);
        float y = Position.Y;
        t.SetKey(KeyCode.I, y < Height - 0.15f);
        t.SetKey(KeyCode.K, y > Height + 0.2f);
    }

    public void Release() => Keys(false, false, 0, false);

    /// <summary>The height from which the gun, looking down, strikes <paramref name="at"/> from here.</summary>
    public float HeightToStrike(Vector3 at) => at.Y + 0.12f + (Flat(at) - 0.5f) * MathF.Tan(WeaponsContent.GroundAttackPitch * MathF.PI / 180);

    /// <summary>One frame of closing in on a point until <paramref name="near"/> away.</summary>
    public bool Approach(Vector3 to, float near)
    {
        Height = 14; // well over the roofs (the houses stand at most 10 m)
        float err = HeadingError(to);
        bool there = Flat(to) <= near;
        bool high = Position.Y > Height - 0.8f; // climb first, then fly over the houses
        Keys(err < -2f, err > 2f, !there && high && MathF.Abs(err) < 20f ? 1f : 0f, false);
        return there;
    }

    /// <summary>
    /// One frame of hunting a moving figure: keep 11–16 m off, at the height the gun strikes its
    /// chest from, turned to it, firing once lined up.
    /// </summary>
    public void Hunt(Vector3 chest)
    {
        float d = Flat(chest);
        Height = MathF.Max(3.5f, HeightToStrike(chest));
        float err = HeadingError(chest);
        // Back off when too close for the gun's downward look, if nothing stands behind.
        var back = -drone.Transform.Forward; back.Y = 0;
        bool roomBehind = !Physics.Raycast(Position, Vector3.Normalize(back), 8f, WeaponsContent.BulletMask);
        var ahead = drone.Transform.Forward; ahead.Y = 0;
        bool roomAhead = !Physics.Raycast(Position, Vector3.Normalize(ahead), 6f, WeaponsContent.BulletMask);
        float forward = d > 16 && roomAhead ? 0.6f : d < 10 && roomBehind ? -0.6f : 0;
        bool level = MathF.Abs(Position.Y - Height) < 0.35f;
        Keys(err < -1.25f, err > 1.25f, MathF.Abs(err) < 10 || forward < 0 ? forward : 0, level && d < 17 && MathF.Abs(err) < 2f);
    }
}

public class Level4PlayThroughTests
{
    [Fact]
    public void PlayThroughAPilotHuntsTheMarkedManAndCompletesTheMission()
    {
        using var h = Level4Tests.Start();
        var pilot = new TownPilot(h) { Height = 6 };
        var target = h.FindFirst<DamageAsination>()!.SceneObject;
        var complete = h.FindAny("Complete Panel");
        var over = h.FindAny("Game Over Panel");
        var civilians = h.Engine.FindAll<DamageCroud>().Select(c => c.SceneObject).ToList();

        var soldiers = h.Engine.FindAll<EnemyAiTutorial>().Select(s => s.SceneObject).ToList();
        // A soldier within 40 m is dealt with first; then the marked man.
        var receiver = h.Find(PlayerRig.DroneName)!.GetComponent<OnPCol>();
        Assert.NotNull(receiver);
        int lastHealth = 100; string lastMode = "";
        SceneObject? chosen = null;
        bool hunting = false;
        int frame = 0;
        void Step()
        {
            frame++;
            lastHealth = receiver.health;
            // Soldiers behind a house can neither be hit nor hit back: only those in the open count.
            bool InView(SceneObject s, Vector3 at) => !Physics.Linecast(pilot.Position, at, out var hit, WeaponsContent.BulletMask) || hit.SceneObject == s;
            Vector3 Aim(SceneObject o) => o.Transform.Position + new Vector3(0, o == target ? 1.3f : 0.3f, 0);
            // The pilot makes up its mind once a second (or when its quarry falls): a soldier in the
            // open within 40 m first, else the marked man; close with a clear line it hunts low, else
            // it flies over the roofs towards its quarry.
            if (frame % 60 == 1 || !chosen.Alive())
            {
                var near = soldiers.Where(s => s.Alive() && InView(s, Aim(s)) && Vector3.Distance(s.Transform.Position, pilot.Position) < 40)
                    .OrderBy(s => Vector3.Distance(s.Transform.Position, pilot.Position)).FirstOrDefault();
                chosen = near ?? target;
                var a = Aim(chosen);
                hunting = Vector2.Distance(new(pilot.Position.X, pilot.Position.Z), new(a.X, a.Z)) <= 22 && InView(chosen, a);
            }
            var who = chosen;
            var aim = Aim(who);
            if (hunting) { pilot.Hunt(aim); lastMode = "hunt " + who.Name; }
            else { pilot.Approach(aim, 14); lastMode = "approach " + who.Name; }
        }
        Assert.True(h.RunUntil(() => !target.Alive() || !pilot.Alive, 200, _ => Step()),
            $"the marked man still walks (drone at {pilot.Position}, target at {target.Transform.Position}, soldiers at {string.Join(" ", soldiers.Where(s => s.Alive()).Select(s => s.Transform.Position))}, t {Time.Now})");
        Assert.True(pilot.Alive, $"the drone was shot down at {pilot.Position} ({soldiers.Count(s => s.Alive())} soldiers left, t {Time.Now}, health {lastHealth}, {lastMode})");
        pilot.Release();
        h.Frames(30);
        Assert.True(complete!.ActiveInHierarchy);
        Assert.False(over!.ActiveInHierarchy);
        Assert.All(civilians, c => Assert.True(c.ActiveSelf, $"{c.Name} was hit"));
        Assert.True(Time.Now < Level4.TimeLimit);
        Assert.Equal(5, complete.GetComponent<CompleteLevel>()!.levelToUnlock);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void PlayThroughAPilotWhoShootsACivilianLosesTheMission()
    {
        using var h = Level4Tests.Start();
        var pilot = new TownPilot(h) { Height = 5 };
        var over = h.FindAny("Game Over Panel");
        var complete = h.FindAny("Complete Panel");
        // The civilian nearest the town gate.
        var victim = h.Engine.FindAll<Flee>().OrderBy(f => Vector3.Distance(f.Transform.Position, Level4.DroneStart)).First().SceneObject;

        Assert.True(h.RunUntil(() => !victim.ActiveSelf, 60, _ =>
        {
            var chest = victim.Transform.Position + new Vector3(0, 1.2f, 0);
            if (Vector2.Distance(new(pilot.Position.X, pilot.Position.Z), new(chest.X, chest.Z)) > 18) pilot.Approach(chest, 14);
            else pilot.Hunt(chest);
        }), $"the civilian was never hit (drone at {pilot.Position})");
        pilot.Release();
        Assert.False(over!.ActiveInHierarchy);
        Assert.True(h.RunUntil(() => over.ActiveInHierarchy, Level4People.LossDelay + 0.5f));
        Assert.False(complete!.ActiveInHierarchy);
        Assert.Contains(over.GetComponentsInChildren<Button>(), b => b.SceneObject.Name == "Retry");
        Assert.Empty(h.Errors);
    }
}
