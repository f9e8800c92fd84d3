/*
 * Checks how two kinds of turret pick a target and act on it. The gun turret from GunTurretRig is
 * tested for what its laser meets and for how its head turns. The tower from TowerRange is tested
 * for its search, its range, its firing rhythm and its trigger zone. Scenes are filled in the
 * build callbacks, then time is advanced and state is read, either at the end or on each frame
 * where the moment of a change matters.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Turrets;

public class LaserAndTowerTests
{
    /// <summary>
    /// Wall is the same box in the same place as Player, without the tag, so those cases differ
    /// only in the tag.
    /// </summary>
    public enum Ahead { Player, Wall, Nothing, PlayerOutOfRange }

    /// <summary>
    /// The muzzle is at z = 1 and a box centred on z = 10 has its face at 9.5, so the laser ends at
    /// 8.5 in muzzle space. Centred on 22, the face is 20.5 from the muzzle, just past the range of
    /// 20.
    /// </summary>
    [Theory]
    // what the laser meets, tag variant → fires, laser end (z of point 1; null: unchanged)
    [InlineData(Ahead.Player, false, true, 8.5f)]
    [InlineData(Ahead.Wall, false, false, null)]
    [InlineData(Ahead.Nothing, false, false, null)]
    [InlineData(Ahead.PlayerOutOfRange, false, false, null)]
    [InlineData(Ahead.Player, true, true, 8.5f)]
    [InlineData(Ahead.Wall, true, false, 20f)]     // the tag variant runs the full range past anything else
    [InlineData(Ahead.Nothing, true, false, null)]
    public void TheLaserFiresOnlyWhenItsRayMeetsThePlayer(Ahead ahead, bool tagVariant, bool fires, float? laserEnd)
    {
        using var h = new GameHarness();
        Vector3? at = ahead switch
        {
            Ahead.Player or Ahead.Wall => new Vector3(0, 1, 10),
            Ahead.PlayerOutOfRange => new Vector3(0, 1, 22),
            _ => null,
        };
        var r = GunTurretRig.Build(h, findPlayer: false, tagVariant: tagVariant, playerAt: at, playerTag: ahead == Ahead.Wall ? "Untagged" : "Player");
        // Cases with a null laser end are compared with this value, so it has to be read before
        // the second of play.
        var before = r.Line.Positions[1];
        h.Seconds(1f);
        Assert.Equal(fires, r.MuzzleParticles.IsPlaying);
        Assert.Equal(laserEnd is float z ? new Vector3(0, 0, z) : before, r.Line.Positions[1]);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void TheTagLaserGoesQuietOnceItsTurretIsDestroyed()
    {
        using var h = new GameHarness();
        var r = GunTurretRig.Build(h, findPlayer: false, tagVariant: true, playerAt: new Vector3(0, 1, 10));
        h.Seconds(0.3f);
        Assert.True(r.MuzzleParticles.IsPlaying);
        // Stopped and cleared so that particles playing later can only come from a new shot.
        r.MuzzleParticles.Stop();
        r.MuzzleParticles.Clear();
        r.Root.SendMessage("ApplyDamage", 100f);
        h.Seconds(1f);
        Assert.False(r.MuzzleParticles.IsPlaying);
    }

    /// <summary>
    /// The player starts a quarter turn to the right of the gun's first heading. A dot product
    /// above 0.95 means the head points within about 18 degrees of +X.
    /// </summary>
    [Fact]
    public void TheGunSwingsTowardsThePlayerOnlyWhileThePlayerIsInRange()
    {
        using var h = new GameHarness();
        var r = GunTurretRig.Build(h, playerAt: new Vector3(10, 1, 0));
        h.Seconds(3f);
        Assert.True(Vector3.Dot(r.Head.Transform.Forward, Vector3.UnitX) > 0.95f, $"head looks along {r.Head.Transform.Forward}");
        // It is also on the opposite side, so a gun that still followed would visibly turn away
        // from +X.
        r.Player!.Transform.Position = new Vector3(-25, 1, 0); // beyond the range of 20
        h.Seconds(3f);
        Assert.True(Vector3.Dot(r.Head.Transform.Forward, Vector3.UnitX) > 0.95f, "out of range the gun stays where it was");
    }

    [Fact]
    public void WithNoPlayerInTheSceneTheTurretStandsStill()
    {
        using var h = new GameHarness();
        var r = GunTurretRig.Build(h);
        h.Seconds(1f);
        Assert.Null(r.Shooting.target);
        Assert.Equal(Quaternion.Identity, r.Head.Transform.Rotation);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// The gap works out as 0.5 divided by the fire rate: 1 gives 0.5 s and 2 gives 0.25 s. The
    /// first shot waits 3 s whatever the rate.
    /// </summary>
    [Theory]
    // fire rate → seconds between shots once the first 3 s have passed
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    public void ATowerFiresItsFirstShotAfterThreeSecondsThenAtItsRate(float fireRate, float interval)
    {
        using var h = new GameHarness();
        Turret? tower = null;
        // At the faster rate about nine shots fit between 3 s and 5 s, so 20 pooled bullets cannot
        // run out and spoil the intervals.
        var r = TowerRange.Build(h, range =>
        {
            range.Walker(new Vector3(0, 0, 10));
            tower = range.Tower(Vector3.Zero, t => t.fireRate = fireRate);
        }, bullets: 20);
        var shots = new List<float>();
        int inFlight = 0;
        h.Seconds(5f, _ =>
        {
            // A rise in the number of acquired bullets since the last frame marks a shot. A fall
            // means bullets went back, and only lowers the baseline.
            int n = r.Pool.PoolLibrary.Find(TowerRange.BulletName)!.Instances!.Count(i => i.Acquired);
            if (n > inFlight) shots.Add(Time.Now);
            inFlight = n;
        });
        Assert.True(shots.Count >= 3, $"{shots.Count} shots");
        Assert.InRange(shots[0], 2.95f, 3.1f);
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], interval - 0.03f, interval + 0.03f);
    }

    /// <summary>
    /// The second walker is always half a unit farther out. At 3 both are in range, so the nearer
    /// must win; at 15 only the first is, and the edge itself counts; at 15.05 neither is.
    /// </summary>
    [Theory]
    // walker's distance from the tower (range 15) → targeted
    [InlineData(15f, true)]
    [InlineData(15.05f, false)]
    [InlineData(3f, true)]
    public void ATowerTargetsTheNearestEnemyUpToItsRangeEdge(float distance, bool targeted)
    {
        using var h = new GameHarness();
        Turret? tower = null;
        Enemy? walker = null, farther = null;
        TowerRange.Build(h, range =>
        {
            walker = range.Walker(new Vector3(distance, 0, 0));
            farther = range.Walker(new Vector3(0, 0, distance + 0.5f), "farther");
            tower = range.Tower(Vector3.Zero);
        });
        Assert.NotNull(tower);
        Assert.NotNull(walker);
        h.Frame();
        Assert.Equal(targeted ? walker.Transform : null, tower.Target);
        Assert.Equal(targeted ? walker : null, tower.TargetEnemy);
    }

    /// <summary>
    /// The walker begins at 30, outside the range of 15, so the first search finds nothing. Moving
    /// it within range must go unnoticed until the next search, about 0.5 s later.
    /// </summary>
    [Fact]
    public void ATowerSearchesEveryHalfSecond()
    {
        using var h = new GameHarness();
        Turret? tower = null;
        Enemy? walker = null;
        TowerRange.Build(h, range =>
        {
            walker = range.Walker(new Vector3(0, 0, 30));
            tower = range.Tower(Vector3.Zero);
        });
        Assert.NotNull(tower);
        Assert.NotNull(walker);
        h.Frame();
        Assert.Null(tower.Target);
        walker.Transform.Position = new Vector3(0, 0, 10);   // just after the search at 0 s
        var seen = new List<float>();
        // Keeps only the first frame that shows a target, which is the time of the search that
        // found it.
        h.Seconds(1.2f, _ => { if (tower.Target != null && seen.Count == 0) seen.Add(Time.Now); });
        Assert.InRange(Assert.Single(seen), 0.45f, 0.56f);
        walker.Transform.Position = new Vector3(0, 0, 40);
        // Slightly longer than one search interval, so a search is sure to run with the walker at
        // 40 and drop it as the target.
        h.Seconds(0.55f);
        Assert.Null(tower.Target);
    }

    /// <summary>
    /// The zone has a radius of 4 and the player moves from z = -20 to z = 1 and back. While the
    /// player is inside, the panel shows and the tower takes a walker 60 units away, four times its
    /// normal range. Leaving hides the panel and restarts the firing wait.
    /// </summary>
    [Fact]
    public void ThePlayerInATowersTriggerShowsItsPanelAndAimsItAtAnyDistance()
    {
        using var h = new GameHarness();
        Turret? tower = null;
        Enemy? walker = null;
        SceneObject? panel = null, player = null;
        TowerRange.Build(h, range =>
        {
            walker = range.Walker(new Vector3(0, 0, 60));
            tower = range.Tower(Vector3.Zero);
            var zone = tower.SceneObject.AddComponent<SphereCollider>();
            zone.Radius = 4;
            zone.IsTrigger = true;
            panel = new SceneObject("tower panel");
            panel.SetActive(false);
            tower.myUi = panel;
            player = new SceneObject("drone") { Tag = "Player" };
            player.Transform.Position = new Vector3(0, 0, -20);
            var body = player.AddComponent<RigidBody>();
            body.IsKinematic = true;
            player.AddComponent<SphereCollider>().Radius = 0.5f;
        });
        Assert.NotNull(tower);
        Assert.NotNull(walker);
        Assert.NotNull(panel);
        Assert.NotNull(player);
        h.Seconds(0.5f);
        Assert.False(panel.ActiveSelf);
        Assert.Null(tower.Target);

        player.GetComponent<RigidBody>()!.MovePosition(new Vector3(0, 0, 1));
        h.Seconds(0.3f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(walker.Transform, tower.Target);   // 60 units off, far beyond the range

        player.GetComponent<RigidBody>()!.MovePosition(new Vector3(0, 0, -20));
        h.Seconds(0.1f);
        Assert.False(panel.ActiveSelf);
        // At most 0.1 s has passed since the player left, so a restarted wait reads about 2.9 s or
        // more.
        Assert.InRange(tower.FireCountdown, 2.85f, 3f);   // the 3 s wait has started again
    }
}
