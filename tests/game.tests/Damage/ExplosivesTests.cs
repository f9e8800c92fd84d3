/*
 * Explosive tanks, a barrel component and contact destroyers are tested against a real object
 * pool. Scene builds the pool together with whatever a test adds, runs one frame and returns the
 * pool node of the explosion, and Acquired on that node tells how many explosions are out in the
 * world. Damage arrives as "Damage" messages, as the blast of another tank, or as a collider
 * entering a trigger. The tests check both when something explodes and what is left of it
 * afterwards.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Damage;

public class ExplosivesTests
{
    const string Boom = "tank boom";

    /// <summary>A scene with the pool manager (an explosion pool) and the queue pool; <paramref name="build"/> adds the rest.</summary>
    static PoolLibraryNode Scene(GameHarness h, Action build, SceneObject? boom = null, SceneObject? queued = null)
    {
        boom ??= SceneObject.CreateTemplate(Boom);
        h.Build("explosives", s =>
        {
            var pool = new SceneObject("pool");
            pool.Transform.Position = new Vector3(0, -100, 0);
            var m = pool.AddComponent<ObjectPoolManager>();
            // The pool is registered under the template's name with four copies, and the node is
            // looked up by the same name once the frame has run.
            m.PoolLibrary.Nodes.Add(new PoolLibraryNode(4, boom.Name, boom));
            pool.AddComponent<PoolManager>();
            if (queued != null) pool.AddComponent<oneObj>().tank = queued;
            // The test's own objects are added inside the same scene, after the pool components
            // are in place.
            build();
        });
        h.Frame();
        return ObjectPoolManager.Instance.PoolLibrary.Find(boom.Name)!;
    }

    /// <summary>
    /// This counts the copies handed out and not yet given back. Instances must exist, so call it
    /// only on a node that Scene has returned.
    /// </summary>
    static int Acquired(PoolLibraryNode n) => n.Instances!.Count(i => i.Acquired);

    /// <summary>
    /// What remains after the explosion: nothing, the tank with its first smoke swapped for the
    /// second, or the tank with its intact child destroyed and its wreck child shown.
    /// </summary>
    public enum After { Destroyed, Wreck, Swapped }

    [Theory]
    [InlineData(typeof(ExplosiveTank), After.Destroyed, false)]
    [InlineData(typeof(ExplosiveTank1), After.Destroyed, true)]
    [InlineData(typeof(ExplosiveTank2), After.Wreck, true)]
    [InlineData(typeof(ExplosiveTank3), After.Swapped, true)]
    [InlineData(typeof(ExplosiveTank4), After.Swapped, true)]
    [InlineData(typeof(ExplosiveTank5), After.Destroyed, false)]
    [InlineData(typeof(ExplosiveTanknoScore), After.Destroyed, false)]
    public void ATankHitDownToZeroHoldsAndTheNextHitExplodesItOnce(Type member, After after, bool scores)
    {
        using var h = new GameHarness();
        SceneObject? tank = null, smoke = null, smoke2 = null, oldTank = null, newTank = null, score = null;
        ExplosiveTankBase? t = null;
        var queued = SceneObject.CreateTemplate("queued smoke");
        var boom = Scene(h, () =>
        {
            tank = new SceneObject("tank");
            tank.Transform.Position = new Vector3(3, 0, 4);
            var col = tank.AddComponent<BoxCollider>();
            var body = tank.AddComponent<RigidBody>();
            body.IsKinematic = true;
            // ExplosiveTank2 has to switch this smoke off, so it starts on for that type. For the
            // others it starts off, so that being switched on can be seen.
            smoke = tank.AddChild("smoke"); smoke.SetActive(member == typeof(ExplosiveTank2));
            smoke2 = tank.AddChild("smoke2"); smoke2.SetActive(false);
            newTank = tank.AddChild("intact");
            oldTank = tank.AddChild("wreck"); oldTank.SetActive(false);
            score = SceneObject.CreateTemplate("score");
            t = (ExplosiveTankBase)tank.AddComponent(member);
            tank.AddComponent<TankDamageRelay>();
            // This is a different object from the pooled template and shares only its name. The
            // count of one explosion further down therefore rests on the pool being searched by
            // name.
            t.explosion = SceneObject.CreateTemplate(Boom);
            // The tank types declare different fields. Each value is set by reflection where the
            // field exists, and the null check passes over the rest.
            foreach (var (field, value) in new (string, object)[]
                     {
                         ("smoke", smoke), ("smoke2", smoke2), ("score", score), ("oldTank", oldTank), ("newTank", newTank),
                         ("rigid", body), ("colid", col), ("smokeOtherPool", queued),
                     })
                member.GetField(field)?.SetValue(t, value);
        }, queued: queued);

        Assert.NotNull(tank);
        // 30 and 20 use up the starting health of 50 exactly. Zero still holds; the hit of 1 goes
        // below it and sets the tank off.
        tank.SendMessage("Damage", 30f);
        tank.SendMessage("Damage", 20f);
        Assert.NotNull(t);
        Assert.Equal(0f, t.health);
        Assert.False(t.Exploded);
        tank.SendMessage("Damage", 1f);
        // The tank has already exploded by now, so this hit must not bring a second explosion out
        // of the pool.
        tank.SendMessage("Damage", 100f);
        Assert.True(t.Exploded);
        Assert.Equal(1, Acquired(boom));
        Assert.Equal(new Vector3(3, 0, 4), boom.Instances!.Single(i => i.Acquired).SceneObject.Transform.Position);
        // The frame comes before the checks for destroyed objects and for the score object in the
        // scene.
        h.Frame();
        // The score template bears the same name, so templates are left out of the count.
        Assert.Equal(scores ? 1 : 0, h.Engine.Objects.Count(o => o.Name.StartsWith("score", StringComparison.Ordinal) && !o.IsTemplate));
        switch (after)
        {
            case After.Destroyed: Assert.True(tank.IsDestroyed); break;
            case After.Wreck: Assert.False(tank.IsDestroyed); Assert.False(smoke!.ActiveSelf); Assert.True(smoke2!.ActiveSelf); break;
            case After.Swapped:
                Assert.False(tank.IsDestroyed);
                Assert.True(newTank!.IsDestroyed);
                Assert.True(oldTank!.ActiveSelf);
                Assert.Null(tank.GetComponent<BoxCollider>());
                // Both swapped types lose their collider, but only ExplosiveTank3 loses its rigid
                // body as well.
                Assert.Equal(member == typeof(ExplosiveTank3), tank.GetComponent<RigidBody>() == null);
                break;
        }
        if (member == typeof(ExplosiveTank1) || member == typeof(ExplosiveTanknoScore)) Assert.True(smoke!.ActiveSelf);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void TanksSetEachOtherOffInAChainThroughTheirBlastsAndAFarOneStands()
    {
        using var h = new GameHarness();
        var blast = SceneObject.CreateTemplate("tank blast");
        var damage = blast.AddComponent<ExplosionDamage>();
        // The 3.5 in the sum below is the 4 m spacing less the half metre from a tank's centre to
        // its near side.
        damage.Damage = 80; damage.Radius = 5; damage.Falloff = 0.5f;
        var tanks = new List<ExplosiveTank>();
        var node = Scene(h, () =>
        {
            // 4 m apart: each blast reaches the next (80 × (1 − 0.5 × 3.5/5) = 52 > 50); the last is 9 m off.
            foreach (var x in new[] { 0f, 4f, 8f, 17f })
            {
                var o = new SceneObject("tank " + x);
                o.Transform.Position = new Vector3(x, 0, 0);
                o.AddComponent<BoxCollider>();
                var t = o.AddComponent<ExplosiveTank>();
                t.explosion = blast;
                o.AddComponent<TankDamageRelay>();
                tanks.Add(t);
            }
        }, boom: blast);
        // Only the first tank is hit, with 60 against its 50. Its blast ends at 5 m, short of the
        // third tank at 8 m, so that one can fall only to the second tank's blast.
        tanks[0].SceneObject.SendMessage("Damage", 60f);
        // A single frame is enough for the whole chain, since each blast deals its damage without
        // waiting for later frames.
        h.Frame();
        Assert.True(tanks.Take(3).All(t => t.Exploded && t.SceneObject.IsDestroyed));
        Assert.False(tanks[3].Exploded);
        // The last tank's near side is 8.5 m from the third, outside the radius of 5, so it keeps
        // its full health.
        Assert.Equal(50f, tanks[3].health);
        Assert.Equal(3, Acquired(node));   // one blast of its own for every tank of the chain
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ABarrelComponentSwitchesItsBehaviourOffBelowZeroAndAgainOnEveryLaterHit()
    {
        using var h = new GameHarness();
        ExplosiveBarrelComponent? barrel = null;
        Behaviour? brain = null;
        Scene(h, () =>
        {
            var o = new SceneObject("barrel");
            barrel = o.AddComponent<ExplosiveBarrelComponent>();
            brain = o.AddComponent<Brain>();
            barrel.myComponent = brain;
        });
        Assert.NotNull(barrel);
        // The first hit takes 50 down to exactly 0, which leaves the behaviour on. The next makes
        // it -1 and switches it off.
        barrel.SceneObject.SendMessage("Damage", 50f);
        Assert.NotNull(brain);
        Assert.True(brain.Enabled);
        barrel.SceneObject.SendMessage("Damage", 1f);
        Assert.False(brain.Enabled);
        // Switched on again by hand, it goes off at the next hit. The barrel has no once-only
        // state like the tanks' Exploded.
        brain.Enabled = true;
        barrel.SceneObject.SendMessage("Damage", 1f);
        Assert.False(brain.Enabled);
    }

    [Theory]
    // destroyer, entering tag → explosion put into the world, entering object released, own object released
    [InlineData(nameof(DestroyByBullet), "Bullet", true, true, true)]
    [InlineData(nameof(DestroyByBullet), "Enemy", false, false, false)]
    [InlineData(nameof(DestroyBulletByContact), "Boundary", true, false, true)]
    [InlineData(nameof(DestroyByContact_r), "Player", true, true, true)]
    [InlineData(nameof(DestroyByContact_r), "Boundary", false, false, false)]
    [InlineData(nameof(DestroyByContact_r), "Enemy", false, false, false)]
    [InlineData(nameof(Destroyother), "Player", true, false, true)]
    [InlineData(nameof(Destroyother), "Boundary", false, false, false)]
    public void ContactDestroyersFollowTheirTagRules(string destroyer, string tag, bool explodes, bool entererReleased, bool selfReleased)
    {
        using var h = new GameHarness();
        const string Mine = "mine", Shell = "shell";
        var boomTemplate = SceneObject.CreateTemplate(Boom);
        var mine = SceneObject.CreateTemplate(Mine);
        mine.AddComponent<BoxCollider>().IsTrigger = true;
        // The type is found by its name within the game's namespace, so a destroyer listed in the
        // cases has to live there.
        var kind = typeof(DestroyByBullet).Assembly.GetType("Hoverhawk.Game." + destroyer)!;
        var d = (Behaviour)mine.AddComponent(kind);
        // DestroyByBullet keeps its explosion in a field of another name than the other three do.
        kind.GetField(kind == typeof(DestroyByBullet) ? "playerExplosion" : "explosion")!.SetValue(d, boomTemplate);
        var shell = SceneObject.CreateTemplate(Shell);
        // The tag is set on the template, so the pooled copy enters the mine with it.
        shell.Tag = tag;
        shell.AddComponent<SphereCollider>().Radius = 0.3f;
        shell.AddComponent<RigidBody>().UseGravity = false;

        var boom = Scene(h, () =>
        {
            var m = ObjectPoolManager.Instance ?? Engine.Current!.FindFirst<ObjectPoolManager>();
        }, boom: boomTemplate);
        ObjectPoolManager.Instance.Add(mine, Mine, 1);
        ObjectPoolManager.Instance.Add(shell, Shell, 1);
        var placed = ObjectPoolManager.Instance.Acquire(Mine, new Vector3(0, 0, 5), Quaternion.Identity)!;
        var entering = ObjectPoolManager.Instance.Acquire(Shell, new Vector3(0, 0, 3), Quaternion.Identity)!;
        // At 4 m/s the shell starts 2 m short of the mine and gets to z = 7 within the second, so
        // it is sure to cross the trigger.
        entering.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 4);
        h.Seconds(1f);
        Assert.Equal(explodes ? 1 : 0, Acquired(boom));
        // Released objects return to the pool switched off and are not destroyed, so ActiveSelf
        // tells whether each one was given back.
        Assert.Equal(!selfReleased, placed.ActiveSelf);
        Assert.Equal(!entererReleased, entering.ActiveSelf);
        Assert.Empty(h.Errors);
    }
}
