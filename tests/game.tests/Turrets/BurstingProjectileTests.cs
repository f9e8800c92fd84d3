/*
 * Sends one pooled projectile at a wall and checks whether it leaves its explosion there. Each
 * case pools a shot and an explosion under an ObjectPoolManager, runs a frame so the pool can
 * fill, acquires the shot and gives it a velocity. Explosions are counted through the HandOutProbe
 * on their template.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Turrets;

public class BurstingProjectileTests
{
    [Theory]
    // which projectile, and whether the thing ahead is solid or a trigger volume → bursts there
    [InlineData("allBullet", false, true)]
    [InlineData("allBullet", true, false)]    // passes through a trigger volume
    [InlineData("Bullet_rash", true, true)]
    [InlineData("Bullet_rash", false, false)] // only trigger volumes burst it
    public void AProjectileBurstsIntoItsExplosionOnWhatItIsMadeFor(string kind, bool trigger, bool bursts)
    {
        using var h = new GameHarness();
        var boom = SceneObject.CreateTemplate("boom");
        boom.AddComponent<HandOutProbe>();
        var shot = SceneObject.CreateTemplate("shot");
        var body = shot.AddComponent<RigidBody>();
        body.UseGravity = false;
        shot.AddComponent<SphereCollider>().Radius = 0.2f;
        if (kind == "allBullet") shot.AddComponent<allBullet>().explosion = boom;
        else shot.AddComponent<Bullet_rash>().explosion = boom;
        var pool = h.Build("projectiles", s =>
        {
            var p = new SceneObject("pool");
            p.Transform.Position = new Vector3(0, -50, 0);
            var pool = p.AddComponent<ObjectPoolManager>();
            pool.PoolLibrary.Nodes.Add(new PoolLibraryNode(2, "shot", shot));
            pool.PoolLibrary.Nodes.Add(new PoolLibraryNode(2, "boom", boom));
            var wall = new SceneObject("wall");
            // The box is 1 deep and centred on z = 6, so its near face stands at 5.5.
            wall.Transform.Position = new Vector3(0, 0, 6);
            var c = wall.AddComponent<BoxCollider>();
            c.Size = new Vector3(4, 4, 1);
            c.IsTrigger = trigger;
            return pool;
        });
        h.Frame();
        var fired = ObjectPoolManager.Instance.Acquire("shot", Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(fired);
        fired.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 10);
        // At 10 units/s the shot needs about half a second to reach the wall, so a second settles
        // every case.
        h.Seconds(1f);
        // Reads every pooled copy, active or not, so an explosion that has already gone back still
        // counts.
        var shown = pool.PoolLibrary.Find("boom")!.Instances!.Select(i => i.SceneObject.GetComponent<HandOutProbe>()!).SelectMany(p => p.at).ToList();
        Assert.Equal(bursts ? 1 : 0, shown.Count);
        if (bursts)
        {
            // With a radius of 0.2 the shot touches the face when its centre is near 5.3; the band
            // allows for the distance covered between steps.
            Assert.InRange(shown[0].Z, 4.5f, 6f);
            Assert.False(fired.ActiveSelf, "the projectile is back in its pool");
        }
        Assert.Empty(h.Errors);
    }
}
