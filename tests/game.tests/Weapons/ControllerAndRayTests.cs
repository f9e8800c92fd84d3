/*
 * Checks two ways of shooting inside a headless engine: a controller that picks among launchers,
 * and a ray shot that resolves its hit by itself. Drone and Shot each build a fresh scene through
 * the harness and return the pieces to inspect. Drone leaves the first frame to its caller, while
 * Shot runs it, so a ray has already fired when Shot returns. The tests then step frames and read
 * public state, shot counts, or what the probes recorded.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Weapons;

public class WeaponController2Tests
{
    /// <summary>
    /// The list and the template are created outside the builder so the tuple can return them with
    /// the controller. Callers must run a frame before they rely on the controller having collected
    /// its launchers.
    /// </summary>
    static (WeaponController2 c, List<WeaponLauncher> launchers, SceneObject shot) Drone(GameHarness h, int count, bool crosshair = false)
    {
        var launchers = new List<WeaponLauncher>();
        var shot = SceneObject.CreateTemplate("round");
        var c = h.Build("drone", s =>
        {
            var drone = new SceneObject("drone");
            var c = drone.AddComponent<WeaponController2>();
            c.TargetTag = new List<string> { "Enemy", "HitBox" };
            c.ShowCrosshair = crosshair;
            for (int i = 0; i < count; i++)
            {
                var l = drone.AddChild("weapon " + i).AddComponent<WeaponLauncher>();
                l.Projectile = shot;
                // The scene has no pool manager, so the launchers must not draw their rounds from
                // one.
                l.FromPool = false;
                // Ammunition can't be what stops a repeated launch, which leaves the fire rate as
                // the limit under test.
                l.InfiniteAmmo = true;
                launchers.Add(l);
            }
            return c;
        });
        return (c, launchers, shot);
    }

    [Fact]
    public void CollectsItsLaunchersInOrderAndHandsThemItsTagsAndCrosshair()
    {
        using var h = new GameHarness();
        var (c, launchers, _) = Drone(h, 3, crosshair: true);
        h.Frame();
        Assert.Equal(launchers, c.WeaponLists);
        Assert.All(launchers, l => Assert.Equal(new[] { "Enemy", "HitBox" }, l.TargetTag));
        Assert.All(launchers, l => Assert.True(l.ShowCrosshair));
    }

    [Fact]
    public void SwitchWeaponCyclesAndExactlyTheSelectedLauncherIsActive()
    {
        using var h = new GameHarness();
        var (c, launchers, _) = Drone(h, 3);
        h.Frame();
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            seen.Add(c.CurrentWeapon);
            // The frame lets the launchers' Active flags catch up with the selection before they
            // are compared. The index is noted before each switch, so four passes over three
            // launchers give 0, 1, 2 and then the wrap to 0.
            h.Frame();
            Assert.Equal(Enumerable.Range(0, 3).Select(k => k == c.CurrentWeapon), launchers.Select(l => l.Active));
            Assert.Same(launchers[c.CurrentWeapon], c.GetCurrentWeapon());
            c.SwitchWeapon();
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, seen);
    }

    [Theory]
    // index given to LaunchWeapon → shots of launcher 0, 1, 2
    [InlineData(1, new[] { 0, 1, 0 })]
    [InlineData(3, new[] { 0, 0, 0 })]
    [InlineData(-1, new[] { 0, 0, 0 })]
    public void LaunchWeaponSelectsAndFiresOnlyALauncherInTheList(int index, int[] shots)
    {
        using var h = new GameHarness();
        var (c, launchers, _) = Drone(h, 3);
        h.Frame();
        c.LaunchWeapon(index);
        // The index is kept even when it is outside the list: after 3 or -1 CurrentWeapon holds
        // that value, yet no launcher fires or is active.
        Assert.Equal(index, c.CurrentWeapon);
        Assert.Equal(shots, launchers.Select(l => l.ShotsFired));
        h.Frame();
        Assert.Equal(shots.Select(n => n > 0), launchers.Select(l => l.Active));
        c.LaunchWeapon(); // the selected one again, once its rate allows
        h.Seconds(0.2f);
        c.LaunchWeapon();
        // Only one of the last two calls may add a shot: the first comes one 0.02 s frame after
        // the launch, the second 0.2 s later. A count of 1 becomes 2, and the zeros stay zero.
        Assert.Equal(shots.Select(n => n * 2), launchers.Select(l => l.ShotsFired));
    }

    [Fact]
    public void WithNoLaunchersNothingFiresAndTheSelectionStaysAtZero()
    {
        using var h = new GameHarness();
        // Zero launchers is the edge case for cycling: the index has nothing to wrap around, and
        // the getter must return null rather than index an empty list.
        var (c, _, _) = Drone(h, 0);
        h.Frame();
        c.SwitchWeapon();
        c.LaunchWeapon();
        Assert.Equal(0, c.CurrentWeapon);
        Assert.Null(c.GetCurrentWeapon());
        Assert.Empty(h.Errors);
    }
}

public class RayShootTests
{
    static SceneObject Boom()
    {
        var t = SceneObject.CreateTemplate("boom");
        t.AddComponent<Splash>();
        return t;
    }

    /// <summary>An explosion that carries the damage base (so the shot hands it its tags).</summary>
    public class Splash : DamageBase { }

    /// <summary>
    /// The setup callback runs after the defaults, so a test can override any of them before the
    /// frame in which the ray fires.
    /// </summary>
    static RayShoot Shot(GameHarness h, SceneObject? boom, bool wall, Action<RayShoot>? setup = null)
    {
        var ray = h.Build("ray", s =>
        {
            if (wall)
            {
                var w = new SceneObject("wall");
                // The box is 1 deep, so its near face is at 20.5 - 0.5 = 20, the Z the hit tests
                // expect. It reaches from -2 to 2 in height, so a ray at height 1 meets it.
                w.Transform.Position = new Vector3(0, 0, 20.5f);
                w.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
                w.AddComponent<DamageProbe>();
            }
            var o = new SceneObject("ray shot");
            o.Transform.Position = new Vector3(0, 1, 0);
            var ray = o.AddComponent<RayShoot>();
            ray.Explosion = boom;
            ray.Damage = 35;
            ray.TargetTag = new List<string> { "Enemy", "ai" };
            ray.Trail = o.AddComponent<LineRenderer>();
            setup?.Invoke(ray);
            return ray;
        });
        h.Frame();
        return ray;
    }

    [Fact]
    public void AShotThatHitsNothingPutsItsExplosionRangeAheadAndSendsNoMessage()
    {
        using var h = new GameHarness();
        var boom = Boom();
        var ray = Shot(h, boom, wall: false, r => r.Range = 300);
        // With nothing in the way the end point is the start (0, 1, 0) moved 300 along +Z.
        var expected = new Vector3(0, 1, 300);
        Assert.Equal(expected, ray.AimPoint);
        var made = h.Find("boom" + Templates.CopySuffix);
        Assert.NotNull(made);
        Assert.Equal(expected, made.Transform.Position);
        // The tags were set on the ray only, so finding them on the copy's Splash shows they were
        // handed over.
        Assert.Equal(new[] { "Enemy", "ai" }, made.GetComponent<Splash>()!.TargetTag);
        Assert.Equal(expected, ray.Trail!.GetPosition(1));
    }

    [Fact]
    public void AShotThatHitsSendsItsDamageMarksTheTrailAndGoesAfterItsLifetime()
    {
        using var h = new GameHarness();
        var ray = Shot(h, Boom(), wall: true);
        var probe = h.Find("wall")?.GetComponent<DamageProbe>();
        Assert.NotNull(probe);
        // The list holds one entry per ApplyDamage message, so this also rules out a second one.
        Assert.Equal(new[] { 35 }, probe.applied);
        Assert.Equal(20f, ray.AimPoint.Z, 4);
        Assert.Equal(new Vector3(0, 1, 0), ray.Trail!.GetPosition(0));
        Assert.Equal(ray.AimPoint, h.Find("boom" + Templates.CopySuffix)!.Transform.Position);
        // These 45 frames and the one in Shot make 0.92 s; the six below bring it to 1.04 s. The
        // lifetime has to end between the two.
        h.Seconds(0.9f);
        Assert.False(ray.SceneObject.IsDestroyed);
        h.Seconds(0.12f);
        Assert.True(ray.SceneObject.IsDestroyed);
    }

    [Fact]
    public void WithoutExplosionOrTrailThoseStepsAreSkipped()
    {
        using var h = new GameHarness();
        // Shot always attaches a trail, so it is cleared here in setup, before the first frame.
        var ray = Shot(h, null, wall: true, r => { r.Trail = null; });
        Assert.Equal(20f, ray.AimPoint.Z, 4);
        Assert.Empty(h.Errors);
    }
}
