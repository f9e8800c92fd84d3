/*
 * Checks the physics queries (rays, lines and sphere overlaps) against scenes of boxes whose faces
 * lie at known distances. Each test builds its own harness scene and then queries it, running
 * frames first where something has to move or be destroyed. The expected values follow from the
 * layout: a box's near face is its centre less half its depth. Together they pin down filtering by
 * layer and trigger, order by distance, and how queries follow colliders that move, switch off or
 * go away.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>A bullet moving at 1000 units per second casting one ray per step over its step distance.</summary>
    sealed class RayBullet : Behaviour
    {
        public float speed = 1000f;
        /// <summary>
        /// The full name is needed throughout this class: inside this namespace, plain Physics
        /// means the namespace Hoverhawk.Platform.Tests.Physics and not the engine's class.
        /// </summary>
        public int mask = Hoverhawk.Platform.Physics.DefaultRaycastLayers;
        public Collider? struck;
        public Vector3 point;
        public override void PhysicsStep()
        {
            // Once something is struck the bullet stops casting, so the first hit is the one the
            // test reads.
            if (struck != null) return;
            float step = speed * Time.Delta;
            // The ray covers exactly the stretch the bullet is about to move, and the next ray
            // starts where this one ended. That leaves no gap for a thin wall: with steps of 20
            // units, a wall at 37.3 falls inside the second ray and one at 40 lies where two rays
            // meet.
            if (Hoverhawk.Platform.Physics.Raycast(Transform.Position, Transform.Forward, out var hit, step, mask))
            {
                struck = hit.Collider;
                point = hit.Point;
                Transform.Position = hit.Point;
                return;
            }
            Transform.Position += Transform.Forward * step;
        }
    }

    [Theory]
    // Wall positions chosen to fall mid-step, exactly on a step boundary, and just before or after one.
    [InlineData(37.3f)]
    [InlineData(40f)]
    [InlineData(39.9999f)]
    [InlineData(40.0001f)]
    [InlineData(100.005f)]
    public void FastRayNeverSkipsThinWall(float wallZ)
    {
        using var h = new GameHarness();
        var bullet = h.Build("bullet", s =>
        {
            // The wall is 0.01 thick and its centre is shifted by half of that, which puts its
            // near face exactly at wallZ.
            Scene3D.StaticBox("wall", new Vector3(0, 0, wallZ + 0.005f), new Vector3(4, 4, 0.01f));
            var b = new SceneObject("bullet");
            var bullet = b.AddComponent<RayBullet>();
            return bullet;
        });
        h.Frames(20);
        Assert.NotNull(bullet.struck);
        Assert.Equal("wall", bullet.struck.Name);
        Assert.Equal(wallZ, bullet.point.Z, 2);
    }

    [Fact]
    public void RayRespectsMasksTriggersAndLength()
    {
        using var h = new GameHarness();
        h.Build("mask", s =>
        {
            // Along the ray stand "ignored" at 2, the trigger "volume" at 3, "near" on the Enemy
            // layer at 5 and "far" at 10. Each case filters some of them out and expects the
            // nearest one left.
            var near = Scene3D.StaticBox("near", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f));
            near.Layer = Layers.Enemy;
            var trig = Scene3D.StaticBox("volume", new Vector3(0, 0, 3), new Vector3(2, 2, 0.2f), trigger: true);
            var ignored = Scene3D.StaticBox("ignored", new Vector3(0, 0, 2), new Vector3(2, 2, 0.2f));
            ignored.Layer = Layers.IgnoreRaycast;
            Scene3D.StaticBox("far", new Vector3(0, 0, 10), new Vector3(2, 2, 0.2f));
        });
        var o = Vector3.Zero; var f = Vector3.UnitZ;
        // A null expectation means no hit. "Too short" ends at 4.8, just before the face of "near"
        // at 4.9; "everything" lets in the Ignore Raycast layer but still skips the trigger, as
        // triggers are a separate choice.
        var cases = new (string what, int mask, bool triggers, float max, string? expect)[]
        {
            ("default mask skips trigger and Ignore Raycast", Hoverhawk.Platform.Physics.DefaultRaycastLayers, false, 100, "near"),
            ("triggers asked for", Hoverhawk.Platform.Physics.DefaultRaycastLayers, true, 100, "volume"),
            ("everything", LayerMask.EverythingBits, false, 100, "ignored"),
            ("mask without Enemy", ~(1 << Layers.Enemy) & LayerMask.DefaultBits, false, 100, "far"),
            ("only Enemy", LayerMask.GetMask("Enemy"), false, 100, "near"),
            ("no layers", 0, false, 100, null),
            ("too short", LayerMask.DefaultBits, false, 4.8f, null),
            ("zero length", LayerMask.EverythingBits, true, 0, null),
        };
        foreach (var c in cases)
        {
            bool hit = Hoverhawk.Platform.Physics.Raycast(o, f, out var rh, c.max, c.mask, c.triggers);
            Assert.True(hit == (c.expect != null), c.what);
            if (hit) Assert.True(rh.Collider.Name == c.expect, $"{c.what}: struck {rh.Collider.Name}");
        }
        // A zero direction is answered with false, not with an exception or a hit.
        Assert.False(Hoverhawk.Platform.Physics.Raycast(o, Vector3.Zero, out _, 100), "no direction");
        var hitNear = Hoverhawk.Platform.Physics.Raycast(o, f, out var n, 100);
        Assert.True(hitNear);
        // The centre at 5 less half the depth of 0.2 gives 4.9. The normal faces back along the
        // ray.
        Assert.Equal(4.9f, n.Distance, 3);
        Assert.Equal(new Vector3(0, 0, -1), n.Normal);
        Assert.Null(n.RigidBody);
        Assert.Equal("near", n.Transform.Name);
    }

    [Fact]
    public void RaycastAllLinecastAndInsideOrigin()
    {
        using var h = new GameHarness();
        h.Build("all", s =>
        {
            Scene3D.StaticBox("a", new Vector3(0, 0, 2), Vector3.One);
            // Built out of order on purpose for the check below: a result in order of creation
            // would read a, c, b.
            Scene3D.StaticBox("c", new Vector3(0, 0, 8), Vector3.One);
            Scene3D.StaticBox("b", new Vector3(0, 0, 5), Vector3.One);
        });
        var all = Hoverhawk.Platform.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100);
        Assert.Equal(new[] { "a", "b", "c" }, all.Select(x => x.Collider.Name));
        // The segment from 3 to 6 crosses "b", which spans 4.5 to 5.5. The one from 3 to 4 lies in
        // the gap between "a", ending at 2.5, and "b".
        Assert.True(Hoverhawk.Platform.Physics.Linecast(new Vector3(0, 0, 3), new Vector3(0, 0, 6), out var lh));
        Assert.Equal("b", lh.Collider.Name);
        Assert.False(Hoverhawk.Platform.Physics.Linecast(new Vector3(0, 0, 3), new Vector3(0, 0, 4)));
        // A ray from inside "a" does not strike "a" itself.
        Assert.True(Hoverhawk.Platform.Physics.Raycast(new Vector3(0, 0, 2), Vector3.UnitZ, out var inside, 100));
        Assert.Equal("b", inside.Collider.Name);
    }

    // Into an array of the caller's: as many of the nearest as it holds, and the count of them all.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void RaycastAllIntoAnArrayKeepsTheNearestAndCountsThemAll(int room)
    {
        using var h = new GameHarness();
        h.Build("all", s =>
        {
            Scene3D.StaticBox("a", new Vector3(0, 0, 2), Vector3.One);
            Scene3D.StaticBox("c", new Vector3(0, 0, 8), Vector3.One);
            Scene3D.StaticBox("b", new Vector3(0, 0, 5), Vector3.One);
        });
        var results = new RaycastHit[room];
        // The returned count can exceed the array's length: with no room it is still 3 and nothing
        // is stored. A caller must read no further than the smaller of the two.
        int found = Hoverhawk.Platform.Physics.RaycastAllNonAlloc(Vector3.Zero, Vector3.UnitZ, results, 100);
        Assert.Equal(3, found);
        var all = Hoverhawk.Platform.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100);
        int kept = Math.Min(room, found);
        // With room for two, "a" and "b" must be kept although "c" was created before "b". With
        // room for five, the unused slots are left out of the comparison.
        Assert.Equal(all.Take(kept).Select(x => (x.Collider.Name, x.Distance)), results.Take(kept).Select(x => (x.Collider.Name, x.Distance)));
        // Nothing stands behind the origin, so the count is 0 even though the array still holds
        // earlier hits.
        Assert.Equal(0, Hoverhawk.Platform.Physics.RaycastAllNonAlloc(Vector3.Zero, -Vector3.UnitZ, results, 100));
    }

    [Fact]
    public void SphereOverlapAndCheckByMask()
    {
        using var h = new GameHarness();
        h.Build("sphere", s =>
        {
            Scene3D.StaticBox("close", new Vector3(2, 0, 0), Vector3.One).Layer = Layers.Enemy;
            Scene3D.StaticBox("edge", new Vector3(0, 0, 3.4f), Vector3.One);     // face at 2.9
            Scene3D.StaticBox("away", new Vector3(0, 0, 3.6f), Vector3.One);     // face at 3.1, beyond the radius
            Scene3D.StaticBox("zone", new Vector3(-2, 0, 0), Vector3.One, trigger: true);
            var ball = new SceneObject("ball");
            ball.Transform.Position = new Vector3(0, 2.5f, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            ball.AddComponent<RigidBody>().UseGravity = false;
        });
        // Sorted by name, so the test does not depend on the order in which overlaps are returned.
        string[] Names(Collider[] cs) => cs.Select(c => c.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "ball", "close", "edge" }, Names(Hoverhawk.Platform.Physics.OverlapSphere(Vector3.Zero, 3f)));
        Assert.Equal(new[] { "ball", "close", "edge", "zone" }, Names(Hoverhawk.Platform.Physics.OverlapSphere(Vector3.Zero, 3f, includeTriggers: true)));
        Assert.Equal(new[] { "close" }, Names(Hoverhawk.Platform.Physics.OverlapSphere(Vector3.Zero, 3f, LayerMask.GetMask("Enemy"))));
        // The top of "close" is at y = 0.5. A sphere of radius 0.3 centred at 0.75 reaches down to
        // 0.45 and touches it; centred at 0.85 it stops at 0.55 and misses.
        Assert.True(Hoverhawk.Platform.Physics.CheckSphere(new Vector3(2, 0.75f, 0), 0.3f));
        Assert.False(Hoverhawk.Platform.Physics.CheckSphere(new Vector3(2, 0.85f, 0), 0.3f));
        // A mask of 0 admits no layer, so the same sphere that found three colliders above finds
        // nothing.
        Assert.False(Hoverhawk.Platform.Physics.CheckSphere(Vector3.Zero, 3f, 0));
        // This small sphere lies wholly inside the ball, away from its surface, and still counts
        // as overlapping.
        Assert.Equal("ball", Hoverhawk.Platform.Physics.OverlapSphere(new Vector3(0, 2.5f, 0), 0.1f)[0].AttachedRigidBody!.Name);
    }

    [Fact]
    public void StaticColliderFollowsItsTransform()
    {
        using var h = new GameHarness();
        h.Build("door", s => Scene3D.StaticBox("door", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f)));
        Assert.True(Hoverhawk.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100));
        h.Find("door")!.Transform.Position = new Vector3(10, 0, 5);
        // The query follows a frame, so this shows that a moved static collider is up to date by
        // then, not that it is at once.
        h.Frames(1);
        Assert.False(Hoverhawk.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100));
        Assert.True(Hoverhawk.Platform.Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out var hit, 100));
        Assert.Equal(4.9f, hit.Distance, 3);
        // Scale changes the shape too.
        h.Find("door")!.Transform.LocalScale = new Vector3(1, 1, 10);
        h.Frames(1);
        Assert.True(Hoverhawk.Platform.Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out hit, 100));
        // Scaling z by 10 makes the depth 2 instead of 0.2, so the near face moves from 4.9 to 5 -
        // 1 = 4.
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Fact]
    public void DisabledAndDestroyedCollidersAreNotHit()
    {
        using var h = new GameHarness();
        h.Build("gone", s =>
        {
            Scene3D.StaticBox("a", new Vector3(0, 0, 2), Vector3.One);
            Scene3D.StaticBox("b", new Vector3(0, 0, 4), Vector3.One);
            Scene3D.StaticBox("c", new Vector3(0, 0, 6), Vector3.One);
        });
        // Casts anew at each call, so the name returned reflects the colliders as they stand at
        // that moment.
        string? First() => Hoverhawk.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hh, 100) ? hh.Collider.Name : null;
        Assert.Equal("a", First());
        // Switching off the collider, or the whole object below, takes effect on the very next
        // query, with no frame between.
        h.Find("a")!.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal("b", First());
        h.Find("b")!.SetActive(false);
        Assert.Equal("c", First());
        h.Find("c")!.Destroy();
        // Destruction is checked after a frame, unlike the two switches above.
        h.Frames(1);
        Assert.Null(First());
        // "b" is inactive here, hence FindAny. "a" is still disabled and "c" is gone, so a hit on
        // "b" shows that reactivating it brings its collider back at once.
        h.FindAny("b")!.SetActive(true);
        Assert.Equal("b", First());
    }
}
