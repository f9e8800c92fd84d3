/*
 * Tests when a WeaponLauncher fires, where its projectiles come from and what its crosshair shows.
 * Each test gets its launcher from one helper, which builds a scene in the harness, applies the
 * test's settings and runs a frame. The test then calls Shoot or steps frames and reads the
 * launcher's state back. StockPool supplies a limited number of copies, and Dart is the projectile
 * whose target tags the launcher replaces.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Launcher;

public class WeaponLauncherTests
{
    /// <summary>A projectile pool that hands out fresh copies until its stock runs out.</summary>
    sealed class StockPool : Behaviour, IProjectilePool
    {
        public int stock = 100;
        public int taken;
        public SceneObject? Take(SceneObject template, Vector3 position, Quaternion rotation)
        {
            if (stock <= 0) return null;
            stock--; taken++;
            return Templates.Instantiate(template, position, rotation);
        }
    }

    sealed class Dart : DamageBase { }

    /// <summary>
    /// Only the stock number of the pool argument is used: the scene gets a StockPool of its own,
    /// so a test must look that one up to read its counts. The extra callback runs inside the scene
    /// build, after setup, so what it makes belongs to the same scene.
    /// </summary>
    static WeaponLauncher Launcher(GameHarness h, Action<WeaponLauncher> setup, StockPool? pool = null, Action<SceneObject>? extra = null)
    {
        var dart = SceneObject.CreateTemplate("dart");
        // No test gives its launcher this tag, so a projectile carrying the launcher's tags must
        // have received them when it was fired.
        dart.AddComponent<Dart>().TargetTag = new List<string> { "nobody" };
        var l = h.Build("launcher", s =>
        {
            if (pool != null) new SceneObject("pool").AddComponent<StockPool>().stock = pool.stock;
            var o = new SceneObject("launcher");
            var muzzle = o.AddChild("muzzle", new Vector3(0, 0, 0.5f));
            var l = o.AddComponent<WeaponLauncher>();
            l.Projectile = dart;
            l.Muzzle = muzzle.Transform;
            setup?.Invoke(l);
            extra?.Invoke(o);
            return l;
        });
        h.Frame();
        return l;
    }

    [Fact]
    public void RateAmmunitionAndReloadDecideWhichCallsFire()
    {
        using var h = new GameHarness();
        var l = Launcher(h, l => { l.FireRate = 0.1f; l.Ammo = l.MaxAmmo = 3; l.ReloadTime = 0.5f; l.FromPool = false; });
        var fired = new List<int>();
        // Asked every frame for 1.2 s: shots at 0.1 s spacing until dry, a 0.5 s reload, then again.
        for (int f = 0; f < 60; f++)
        {
            if (l.Shoot()) fired.Add(f);
            h.Frame();
        }
        // A frame lasts 0.02 s, so 0.1 s between shots is 5 frames: 0, 5, 10. The third shot
        // empties the magazine, the 0.5 s reload takes 25 frames, and firing resumes at 35. Frame
        // 45 empties it again, and that reload would last until frame 70, so the loop ends with it
        // still running.
        Assert.Equal(new[] { 0, 5, 10, 35, 40, 45 }, fired);
        Assert.Equal(0, l.Ammo);
        Assert.True(l.Reloading);
    }

    [Fact]
    public void ShotsComeFromThePoolAtTheMuzzleAndCarryTheLaunchersTargets()
    {
        using var h = new GameHarness();
        var l = Launcher(h, l => { l.FireRate = 0; l.InfiniteAmmo = true; l.TargetTag = new List<string> { "Enemy", "HitBox" }; },
            new StockPool { stock = 2 });
        var pool = h.FindFirst<StockPool>()!;
        Assert.True(l.Shoot());
        Assert.True(l.Shoot());
        Assert.False(l.Shoot()); // the pool has nothing left: no shot
        Assert.Equal(2, pool.taken);
        Assert.Equal(2, l.ShotsFired);
        // No frame has run since the shot, so the projectile still stands at the muzzle, 0.5 m
        // ahead of a launcher at the origin.
        Assert.Equal(new Vector3(0, 0, 0.5f), l.LastProjectile!.Transform.Position);
        Assert.Equal(new[] { "Enemy", "HitBox" }, l.LastProjectile.GetComponent<Dart>()!.TargetTag);
        Assert.Empty(h.Warnings);
    }

    [Fact]
    public void WithoutAPoolEachShotIsANewCopyAndThatIsSaidOnce()
    {
        using var h = new GameHarness();
        // A rate of 0 lets all three shots through within one frame.
        var l = Launcher(h, l => { l.FireRate = 0; l.Ammo = 10; });
        l.Shoot(); l.Shoot(); l.Shoot();
        Assert.Equal(3, h.Engine.Objects.Count(o => o.Name == "dart" + Templates.CopySuffix));
        Assert.Equal(7, l.Ammo);
        Assert.Single(h.Warnings, w => w.Contains("no projectile pool", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCrosshairShowsOnlyForAnActiveLauncherAndMarksTargets()
    {
        using var h = new GameHarness();
        SceneObject? board = null;
        var l = Launcher(h, l => { l.ShowCrosshair = true; l.TargetTag = new List<string> { "Enemy" }; }, extra: o =>
        {
            var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -2);
            board = new SceneObject("board") { Tag = "Enemy" };
            board.Transform.Position = new Vector3(0, 0, 20);
            board.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        });
        h.Frame();
        Assert.False(l.Crosshair.Alive() && l.Crosshair.ActiveSelf); // not the selected weapon
        l.Active = true;
        h.Frame();
        Assert.True(l.Crosshair!.ActiveInHierarchy);
        Assert.True(l.AimOnTarget);
        // The board is centred at z = 20 and 1 m deep, so its near face is at 20 − 0.5 = 19.5.
        Assert.Equal(19.5f, l.AimPoint.Z, 3);
        var ring = l.Crosshair.GetComponentInChildren<Image>()!;
        Assert.Equal(l.CrosshairOnTargetColor, ring.Color);
        // The aim point is straight ahead of the camera: the crosshair is in the middle of the screen.
        var rect = ring.Rect.ScreenRect;
        Assert.True(Vector2.Distance(rect.Center, new Vector2(Screen.Width / 2f, Screen.Height / 2f)) < 1f, $"crosshair at {rect.Center}");

        Assert.NotNull(board);
        board.Tag = "Untagged";
        h.Frame();
        Assert.False(l.AimOnTarget);
        Assert.Equal(l.CrosshairColor, ring.Color);
        l.Active = false;
        h.Frame();
        Assert.False(l.Crosshair.ActiveSelf);
    }
}
