using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Weapons;

public class BulletfrompoolTests
{
    [Fact]
    public void AHitStopsAtTheExactPointSendsDamage16AndIsBackInThePoolInThatStep()
    {
        using var h = new GameHarness();
        var r = BulletRange.Build(h, wallTag: "Untagged");
        var bullet = r.Fire();
        // 100 m/s: the first-frame step reaches z = 2, the physics steps z = 4, then the wall at 5.
        Assert.Equal(2f, bullet.Transform.Position.Z, 4);
        h.Frame();
        Assert.Equal(4f, bullet.Transform.Position.Z, 4);
        Assert.Empty(r.WallProbe!.damage);

        h.Frame(); // one physics step: the ray of 4 → 6 meets the face at 5
        Assert.Equal(new[] { 16f }, r.WallProbe!.damage);
        var at = Assert.Single(r.WallProbe!.bulletAt);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), at) < 1e-4f, $"bullet stood at {at} when the damage arrived");
        Assert.True(r.InPool(bullet));
        var shown = Assert.Single(r.MissesShown);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), shown) < 1e-4f);
        Assert.Empty(r.HitsShown);
        Assert.Empty(h.Errors);
    }

    public enum Shown { Hit, Miss, None }

    [Theory]
    // wall tag, friendly tag, hit effect set, miss effect set → damage sent, effect shown
    [InlineData("Untagged", null, true, true, true, Shown.Miss)]
    [InlineData("HitBox", null, true, true, true, Shown.Hit)]
    [InlineData("HitBox", null, false, true, true, Shown.Miss)]   // no hit effect: the miss effect stands in
    [InlineData("Enemy", null, true, false, true, Shown.None)]    // neither chosen: still back in the pool at once
    [InlineData("Player", "Player", true, true, false, Shown.Miss)]
    [InlineData("HitBox", "HitBox", true, true, false, Shown.Hit)]
    [InlineData("Enemy", "", true, true, true, Shown.Miss)]        // an empty friendly tag spares nothing
    public void TagsChooseTheDamageAndTheEffectAndEveryHitReturnsTheBullet(string wallTag, string? friendly, bool hitSet, bool missSet,
        bool damaged, Shown shown)
    {
        using var h = new GameHarness();
        var r = BulletRange.Build(h, b => b.friendlyTag = friendly, wallTag, hitSet, missSet);
        var bullet = r.Fire();
        h.Frames(3);
        Assert.Equal(damaged ? new[] { 16f } : Array.Empty<float>(), r.WallProbe!.damage);
        Assert.Equal(shown == Shown.Hit ? 1 : 0, r.HitsShown.Count);
        Assert.Equal(shown == Shown.Miss ? 1 : 0, r.MissesShown.Count);
        Assert.True(r.InPool(bullet));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void TheStruckObjectIsTheBodysForTagsAndTheBodyIsPushedAtTheHitPoint()
    {
        using var h = new GameHarness();
        RigidBody? body = null; DamageProbe? part = null;
        var r = BulletRange.Build(h, b => b.bulletForce = 100f, extra: range =>
        {
            // A target tagged "HitBox" whose collider sits on an untagged child.
            var crate = new SceneObject("crate") { Tag = "HitBox" };
            crate.Transform.Position = new Vector3(0, 0, 5.5f);
            body = crate.AddComponent<RigidBody>();
            body.Mass = 2f;
            body.UseGravity = false;
            var side = crate.AddChild("side");
            side.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 1);
            part = side.AddComponent<DamageProbe>();
        });
        Assert.NotNull(body);
        Assert.NotNull(part);
        r.Fire(new Vector3(0, 0.5f, 0));
        h.Frames(3);
        Assert.Equal(new[] { 16f }, part.damage);       // the message goes to the collider's own object
        Assert.Single(r.HitsShown);                      // the tag is the body's
        h.Frame();
        Assert.True(body.Velocity.Z > 10f, $"crate velocity {body.Velocity}"); // 100 / 2 kg = 50 m/s along the shot
        Assert.True(body.AngularVelocity.LengthSquared() > 0, "a push above the centre turns the crate");
    }

    [Fact]
    public void AClearPathReturnsTheBulletAfterItsLifetimeWithNoEffect()
    {
        using var h = new GameHarness();
        var r = BulletRange.Build(h);
        var bullet = r.Fire();
        h.Seconds(2.96f);
        Assert.True(bullet.ActiveSelf);
        h.Seconds(0.04f);
        Assert.True(r.InPool(bullet));
        Assert.Empty(r.HitsShown);
        Assert.Empty(r.MissesShown);
    }

    [Fact]
    public void AReacquiredBulletStartsAFreshLifetime()
    {
        using var h = new GameHarness();
        var r = BulletRange.Build(h, copies: 1);
        var bullet = r.Fire();
        h.Seconds(2f);
        r.Pool.Release(bullet);
        var again = r.Fire();
        Assert.Same(bullet, again);
        Assert.Equal(2f, again.Transform.Position.Z, 4); // placed at the muzzle, then one step
        h.Seconds(2.5f); // the first lifetime would have ended a second ago
        Assert.True(again.ActiveSelf);
        h.Seconds(0.5f);
        Assert.True(r.InPool(again));
    }

    [Fact]
    public void AnEmptyLayerMaskFliesThroughEverythingUntilItsLifetimeEnds()
    {
        using var h = new GameHarness();
        var r = BulletRange.Build(h, b => b.layerMask = LayerMask.Nothing, wallTag: "HitBox");
        var bullet = r.Fire();
        h.Frames(5);
        Assert.True(bullet.Transform.Position.Z > 10f);
        Assert.Empty(r.WallProbe!.damage);
        h.Seconds(3f);
        Assert.True(r.InPool(bullet));
        Assert.Empty(r.HitsShown);
        Assert.Empty(r.MissesShown);
    }

    [Theory]
    [InlineData("same muzzle")]
    [InlineData("another muzzle")]
    [InlineData("another turn")]
    [InlineData("after a homing shot")]
    public void ABulletFiredAgainFliesExactlyAsOneFiredFirstFromAFreshPool(string change)
    {
        // Awkward numbers, so that no step lands on a round position.
        var muzzle = new Vector3(0.3f, 1.7f, -2.9f);
        var turn = Quaternion.CreateFromYawPitchRoll(0.37f, -0.21f, 0.05f);
        var (again, againTurn) = change switch
        {
            "another muzzle" => (muzzle + new Vector3(0, 1e-3f, 0), turn),
            "another turn" => (muzzle, Quaternion.CreateFromYawPitchRoll(0.38f, -0.21f, 0.05f)),
            _ => (muzzle, turn),
        };
        // The second shot of a pool, after one from the first muzzle, against the first shot of a fresh pool.
        // A shot made homing goes back to the pool without its target: the next one flies straight.
        var second = Flight((muzzle, turn), (again, againTurn), homingFirst: change == "after a homing shot");
        var fresh = Flight((again, againTurn));
        Assert.Equal(fresh, second);
    }

    /// <summary>Fires the shots in turn from one pool of one bullet, each flying a few frames and then given back;
    /// the exact positions and rotations of the last shot's flight, frame by frame.</summary>
    static List<string> Flight((Vector3 at, Quaternion turn) first, (Vector3 at, Quaternion turn)? second = null, bool homingFirst = false)
    {
        using var h = new GameHarness();
        var r = BulletRange.Build(h, copies: 1);
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(20, 5, 10);
        var flight = new List<string>();
        foreach (var (at, turn) in second is { } s ? new[] { first, s } : new[] { first })
        {
            flight.Clear();
            var bullet = ObjectPoolManager.Instance.Acquire(BulletRange.BulletName, at, turn)!;
            if (homingFirst)
            {
                bullet.GetComponent<Bulletfrompool>()!.SetAsHoming(target.Transform);
                homingFirst = false;
            }
            for (int frame = 0; frame < 6; frame++)
            {
                flight.Add(Bits(bullet.Transform.Position) + " / " + Bits(bullet.Transform.Rotation));
                h.Frame();
            }
            r.Pool.Release(bullet);
        }
        Assert.Empty(h.Errors);
        return flight;
    }

    static string Bits(Vector3 v) => string.Join(" ", new[] { v.X, v.Y, v.Z }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture)));
    static string Bits(Quaternion q) => string.Join(" ", new[] { q.X, q.Y, q.Z, q.W }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture)));
}
