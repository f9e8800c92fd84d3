/*
 * Checks how tower bullets fly, burst and return to their pool, and how walkers take damage, slow
 * down and die. TowerRange.Build prepares the scene on a harness, Fire hands out a pooled bullet
 * with a target, and BurstsShown and BurstsAt record the bursts. A bullet counts as finished when
 * TowerRange.Parked says so. Frame times are fixed per test because several expectations depend on
 * the exact length of a bullet's step.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Turrets;

public class BulletAndEnemyTests
{
    /// <summary>
    /// Frame time in seconds. At speed 70 a bullet covers 70 / 60, about 1.167 units, in a frame.
    /// </summary>
    const float Sixty = 1f / 60f;

    [Theory]
    // distance to the target at 70 units a second and 60 frames a second (a step of about 1.17)
    [InlineData(1.1f, 1)]   // within the first step: bursts on the next frame
    [InlineData(1.2f, 2)]   // just past it: one step closer, then the burst
    [InlineData(3.4f, 3)]
    public void ABulletBurstsAtItsTargetOnTheFrameItsStepReachesIt(float distance, int frames)
    {
        using var h = new GameHarness(Sixty);
        var r = TowerRange.Build(h);
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(0, 0, distance);
        var bullet = r.Fire(Vector3.Zero, target.Transform);

        // Stops one frame short of the expected burst. For 3.4 units the gap shrinks to about 2.23
        // and then 1.07, which is less than a step, so the third frame bursts. When frames is 1
        // nothing runs here and the checks see the bullet as fired.
        h.Frames(frames - 1);
        Assert.False(TowerRange.Parked(bullet), "burst too early");
        Assert.Equal(0, r.BurstsShown);
        h.Frame();
        Assert.True(TowerRange.Parked(bullet));
        var at = Assert.Single(r.BurstsAt);
        Assert.Equal(Quaternion.Identity, r.Pool.PoolLibrary.Find(TowerRange.BurstName)!.Instances!.First(i => i.Acquired).SceneObject.Transform.Rotation);
        // The burst is where the bullet stood, short of the target by less than a step.
        Assert.InRange(distance - at.Z, 0, 70 * Sixty + 1e-3f);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ABulletFliesStraightAtItsTargetAndLooksAtIt()
    {
        using var h = new GameHarness(Sixty);
        var r = TowerRange.Build(h);
        var target = new SceneObject("target");
        // A 3-4-5 triangle: the target is 50 units away, so the unit direction is (0.6, 0, 0.8).
        target.Transform.Position = new Vector3(30, 0, 40);
        var bullet = r.Fire(Vector3.Zero, target.Transform);
        h.Frame();
        var p = bullet.Transform.Position;
        Assert.Equal(70 * Sixty, p.Length(), 3);
        Assert.True(Vector3.Distance(Vector3.Normalize(p), new Vector3(0.6f, 0, 0.8f)) < 1e-4f);
        Assert.True(Vector3.Distance(bullet.Transform.Forward, new Vector3(0.6f, 0, 0.8f)) < 1e-4f);
    }

    public enum Gone { NeverSet, Destroyed, Deactivated }

    [Theory]
    [InlineData(Gone.NeverSet)]
    [InlineData(Gone.Destroyed)]
    [InlineData(Gone.Deactivated)]
    public void ABulletWithoutALiveTargetGoesBackOnItsNextFrameWithoutAnEffect(Gone how)
    {
        using var h = new GameHarness(Sixty);
        var r = TowerRange.Build(h);
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(0, 0, 20);
        var bullet = r.Fire(Vector3.Zero, how == Gone.NeverSet ? null : target.Transform);
        h.Frame();
        // After one frame just the bullet without a target is back. The others are still flying,
        // as 20 units take about 17 steps, so their targets can be removed in mid-flight.
        Assert.Equal(how == Gone.NeverSet, TowerRange.Parked(bullet));
        if (how == Gone.Destroyed) target.Destroy();
        if (how == Gone.Deactivated) target.SetActive(false);
        h.Frames(2);
        Assert.True(TowerRange.Parked(bullet));
        // Separates a quiet return from a burst, since both leave the bullet parked.
        Assert.Equal(0, r.BurstsShown);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ABulletStillFlyingAtTheEndOfItsLifetimeBurstsWhereItIsAndAFreshHandOutLivesAgain()
    {
        using var h = new GameHarness(0.02f);
        var r = TowerRange.Build(h);
        var target = new SceneObject("runner");
        target.Transform.Position = new Vector3(0, 0, 5);
        var bullet = r.Fire(Vector3.Zero, target.Transform);
        bullet.speed = 1f; // far slower than the runner
        // The runner keeps ahead of the bullet, 2 units a second.
        h.Script = _ => target.Transform.Position += new Vector3(0, 0, 2 * 0.02f);
        h.Seconds(2.96f);
        Assert.False(TowerRange.Parked(bullet));
        // 2.96 s and this 0.06 s bracket a lifetime of three seconds; at speed 1 the bullet is
        // then near z = 3.
        h.Seconds(0.06f);
        Assert.True(TowerRange.Parked(bullet));
        var at = Assert.Single(r.BurstsAt);
        Assert.InRange(at.Z, 2.9f, 3.1f);

        // Handed out again, it starts a whole new lifetime.
        var again = r.Fire(Vector3.Zero, target.Transform);
        Assert.Same(bullet, again);
        again.speed = 1f;
        // Nearly six seconds after the first shot: a lifetime carried over from then would have
        // ended the flight by now.
        h.Seconds(2.9f);
        Assert.False(TowerRange.Parked(again));
    }

    [Fact]
    public void AnEnemyHitForExactlyItsHealthDiesOnceWithAnEmptyBarAndItsDeathEffect()
    {
        using var h = new GameHarness();
        var r = TowerRange.Build(h);
        var (walker, bar) = h.Build("walker", _ =>
        {
            Enemy walker = r.Walker(new Vector3(3, 0, 4));
            Image bar = new SceneObject("bar").AddComponent<Image>();
            walker.healthBar = bar;
            return (walker, bar);
        });
        h.Frame();
        // 40 damage leaves the bar at 0.6, so full health is 100 and the 60 that follows brings it
        // to exactly zero.
        walker.TakeDamage(40);
        Assert.Equal(0.6f, bar.FillAmount, 4);
        Assert.False(walker.IsDead);
        walker.TakeDamage(60);
        Assert.True(walker.IsDead);
        Assert.Equal(0f, bar.FillAmount);
        walker.TakeDamage(10); // in the same frame, before the walker is gone: no second death
        walker.TakeDamage(10);
        h.Frame();
        Assert.False(walker.SceneObject.Alive());
        var effects = h.Engine.Objects.Where(o => o.Name.StartsWith("walker death", StringComparison.Ordinal)).ToList();
        // Exactly one effect, although two more hits landed after the fatal one.
        var effect = Assert.Single(effects);
        Assert.Equal(new Vector3(3, 0, 4), effect.Transform.Position);
        h.Seconds(5.1f);
        Assert.False(effect.Alive());
    }

    /// <summary>
    /// The result is the start speed of 10 times (1 - pct), not a share of the current speed: 0.25
    /// gives 7.5 even though the speed had dropped to 3, and 0 restores the full 10.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 20f, 5f)]
    [InlineData(0.25f, 3f, 7.5f)]
    [InlineData(0f, 1f, 10f)]
    public void SlowTakesItsShareOfTheStartSpeedWhateverTheSpeedNow(float pct, float speedBefore, float expected)
    {
        using var h = new GameHarness();
        var r = TowerRange.Build(h);
        var walker = h.Build("walker", _ => r.Walker(Vector3.Zero));
        h.Frame();
        Assert.Equal(10f, walker.speed);
        walker.speed = speedBefore;
        walker.Slow(pct);
        Assert.Equal(expected, walker.speed, 4);
    }

    [Fact]
    public void TheBurstOfATowerBulletHurtsOnlyTheWalkersWithinItsRadius()
    {
        using var h = new GameHarness(Sixty);
        Enemy? hit = null, near = null, far = null;
        var r = TowerRange.Build(h, range =>
        {
            hit = range.Walker(new Vector3(0, 0, 1));
            near = range.Walker(new Vector3(2, 0, 1), "near walker");
            far = range.Walker(new Vector3(4, 0, 1), "far walker");
        }, blastDamage: 30);
        Assert.NotNull(hit);
        Assert.NotNull(near);
        Assert.NotNull(far);
        // The target is 1 unit away, less than one step, so the bullet bursts at the origin in the
        // first frame. From there the walkers stand 1, about 2.24 and about 4.12 units away.
        r.Fire(Vector3.Zero, hit.Transform);
        h.Frame();
        Assert.Equal(70f, hit.Health, 3);
        Assert.Equal(70f, near.Health, 3);  // 2.2 units from the burst, inside 2.5
        Assert.Equal(100f, far.Health);

        // The burst goes back to its pool by itself a second later.
        var node = r.Pool.PoolLibrary.Find(TowerRange.BurstName);
        Assert.NotNull(node?.Instances);
        Assert.Single(node.Instances, i => i.Acquired);
        // 0.9 s and then 0.2 s more bracket the one-second life of the burst: still out before it,
        // back in the pool after it.
        h.Seconds(0.9f);
        Assert.Single(node.Instances, i => i.Acquired);
        h.Seconds(0.2f);
        Assert.DoesNotContain(node.Instances, i => i.Acquired);
    }
}
