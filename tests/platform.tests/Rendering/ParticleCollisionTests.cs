/*
 * Checks that particles strike box colliders, that the struck object is told of each hit and by
 * whom, and which settings decide it. Range builds the same small scene for each test: a muzzle
 * that fires only when told, a wall straight ahead and a bystander off to the side. A test then
 * emits by hand, runs half a second of frames and reads the lists that the HitCounter behaviours
 * filled.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Rendering;

public class ParticleCollisionTests
{
    sealed class HitCounter : Behaviour
    {
        public readonly List<SceneObject> sources = new();
        public override void ParticleHit(SceneObject source) => sources.Add(source);
    }

    /// <summary>A gun's muzzle at the origin firing along +Z at a wall 10 m away.</summary>
    static (ParticleSystem gun, HitCounter wall, HitCounter other) Range(GameHarness h, Action<ParticleSystem>? setup = null, int wallLayer = 0)
    {
        var (ps, wall, other) = h.Build("range", s =>
        {
            var muzzle = new SceneObject("turret muzzle") { Tag = "ai" };
            var ps = muzzle.AddComponent<ParticleSystem>();
            // Nothing leaves the muzzle by itself, and zero spread sends each particle straight
            // along +Z, so the hits expected on the wall equal the number passed to Emit.
            ps.PlayOnAwake = false; ps.EmissionRate = 0; ps.SpreadAngle = 0;
            ps.StartSpeed = 50f; ps.Lifetime = 2f; ps.Collision = true;
            // This runs after the defaults above, so a test can override them.
            setup?.Invoke(ps);

            var w = new SceneObject("wall");
            w.Layer = wallLayer;
            w.Transform.Position = new Vector3(0, 0, 10);
            // The box is 1 deep around z = 10, so its near face is at z = 9. A particle lives 2 s,
            // enough for 100 m, so one that is gone after half a second died of the hit and not of
            // age.
            w.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
            var wall = w.AddComponent<HitCounter>();

            var off = new SceneObject("bystander");
            off.Transform.Position = new Vector3(8, 0, 5);
            off.AddComponent<BoxCollider>().Size = Vector3.One;
            var other = off.AddComponent<HitCounter>();
            return (ps, wall, other);
        });
        return (ps, wall, other);
    }

    [Fact]
    public void HitsReachTheStruckObjectWithTheEmittingSystemsObject()
    {
        using var h = new GameHarness();
        var (gun, wall, other) = Range(h);
        gun.Emit(3);
        h.Seconds(0.5f); // 50 m/s covers 10 m in 0.2 s
        Assert.Equal(3, wall.sources.Count);
        Assert.All(wall.sources, s => Assert.Same(gun.SceneObject, s));
        Assert.True(wall.sources[0].CompareTag("ai"));
        Assert.Empty(other.sources);
        Assert.Equal(0, gun.ParticleCount); // they die on the hit
    }

    [Fact]
    public void MaskAndCollisionSwitchDecideWhatIsStruck()
    {
        // The first row lets the mask pass everything, so only the switch can stop the hits. In
        // the other two the wall is on layer 8: mask 1 << 0 lacks bit 8 and gives 0 hits, while 1
        // << 8 has it and both emitted particles hit.
        var table = new (string name, bool collision, int wallLayer, int mask, int hits)[]
        {
            ("collision off", false, 0, LayerMask.EverythingBits, 0),
            ("wall outside the mask", true, 8, 1 << 0, 0),
            ("wall inside the mask", true, 8, 1 << 8, 2),
        };
        foreach (var row in table)
        {
            using var h = new GameHarness();
            var (gun, wall, _) = Range(h, p => { p.Collision = row.collision; p.CollisionMask = row.mask; }, row.wallLayer);
            gun.Emit(2);
            h.Seconds(0.5f);
            Assert.True(row.hits == wall.sources.Count, $"{row.name}: {wall.sources.Count} hits");
        }
    }

    [Fact]
    public void BouncingParticlesLiveOn()
    {
        using var h = new GameHarness();
        var (gun, wall, _) = Range(h, p => { p.KillOnCollision = false; p.Bounce = 0.5f; });
        gun.Emit(1);
        h.Seconds(0.5f);
        Assert.Single(wall.sources);
        Assert.Equal(1, gun.ParticleCount);
        Assert.True(gun.Particles[0].Velocity.Z < 0, "the particle should fly back from the wall");
    }
}
