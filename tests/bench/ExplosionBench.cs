using System.Numerics;
using System.Reflection;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Bench;

/// <summary>
/// A chain of 30 explosions among 200 pushed bodies: 30 explosive tanks in a row, 4 m apart,
/// each of whose pooled blasts (damage with falloff and a push) sets off the next, with 200
/// crates and drums lying along the row. One shot sets the whole chain off inside one frame.
/// Prints the milliseconds of that frame and of the frames after it (the bodies flying),
/// against a frame of the same scene at rest, and the bytes allocated per explosion. Jitter2
/// keeps its islands (the groups of bodies in touch) for reuse, each with a set of its bodies
/// that grows the first time the island holds more bodies than it ever has: rare, and rarer
/// with every round, but not over after the warm-up. The bytes of the frames after the chain
/// are printed for all rounds and for the rounds in which no island's set grew.
/// </summary>
static class ExplosionBench
{
    public static void Register() => Program.Add("explosions", Run);

    const int Tanks = 30, Bodies = 200, Rounds = 60, After = 30;
    const string BlastName = "bench blast";

    /// <summary>
    /// Reset re-arms the tanks through this private field. The lookup is by string and on the
    /// declaring base type, because reflection does not return inherited private fields from a
    /// derived type; renaming the field breaks it only at run time.
    /// </summary>
    static readonly FieldInfo explodedField = typeof(ExplosiveTankBase).GetField("exploded", BindingFlags.Instance | BindingFlags.NonPublic)!;

    // Read through the private fields of the Jitter2 version the game is built with; a field that a later
    // version no longer has leaves the figure out (the room then reads -1).
    static readonly FieldInfo? jitterWorld = typeof(PhysicsWorld).GetField("world", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? islandPool = typeof(Jitter2.World).GetField("islandPool", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? islandBodies = typeof(Jitter2.Collision.Island).GetField("InternalBodies", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    /// <summary>The islands of the world, in use or kept for reuse, and their room for bodies, as one number (-1: unknown).</summary>
    static long IslandRoom(PhysicsWorld physics)
    {
        if (jitterWorld?.GetValue(physics) is not Jitter2.World world || islandPool?.GetValue(world) is not Stack<Jitter2.Collision.Island> spare || islandBodies == null) return -1;
        long room = 0, islands = 0;
        foreach (var island in spare) { room += ((HashSet<Jitter2.Dynamics.RigidBody>)islandBodies.GetValue(island)!).EnsureCapacity(0); islands++; }
        foreach (var island in world.Islands) { room += ((HashSet<Jitter2.Dynamics.RigidBody>)islandBodies.GetValue(island)!).EnsureCapacity(0); islands++; }
        return room + (islands << 32);
    }

    static void Run()
    {
        using var h = new GameHarness(1f / 60f);
        var blast = SceneObject.CreateTemplate(BlastName);
        blast.Transform.Position = new Vector3(0, -100, 0);
        var damage = blast.AddComponent<ExplosionDamage>();
        damage.Damage = 80; damage.Radius = 5; damage.Falloff = 0.5f;
        var push = blast.AddComponent<Explosion3>();
        push.Force = 2500; push.Radius = 8;

        var tanks = new ExplosiveTank2[Tanks];
        var bodies = new RigidBody[Bodies];
        var bodyStart = new Vector3[Bodies];
        var manager = h.Build("chain", s =>
        {
            var pool = new SceneObject("pool");
            pool.Transform.Position = new Vector3(0, -100, 0);
            var manager = pool.AddComponent<ObjectPoolManager>();
            manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(Tanks, BlastName, blast));
            var ground = new SceneObject("ground");
            ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 60);
            ground.Transform.Position = new Vector3(60, -0.5f, 0);
            for (int i = 0; i < Tanks; i++)
            {
                var o = new SceneObject("tank " + i);
                o.Transform.Position = new Vector3(i * 4f, 0.75f, 0);
                o.AddComponent<BoxCollider>().Size = new Vector3(1.5f);
                var t = o.AddComponent<ExplosiveTank2>();
                t.explosion = blast;
                o.AddComponent<TankDamageRelay>();
                tanks[i] = t;
            }
            var rnd = new Random(5);
            for (int i = 0; i < Bodies; i++)
            {
                var o = new SceneObject("crate " + i);
                bodyStart[i] = new Vector3((float)rnd.NextDouble() * Tanks * 4f, 0.3f, 2f + (float)rnd.NextDouble() * 3f);
                o.Transform.Position = bodyStart[i];
                o.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
                var b = o.AddComponent<RigidBody>();
                b.Mass = 10;
                bodies[i] = b;
            }
            return manager;
        });
        h.Frames(60);
        var blastPool = PoolLookup.Instances(manager.PoolLibrary, BlastName);

        void Reset()
        {
            foreach (var t in tanks) { t.health = 50; explodedField.SetValue(t, false); }
            foreach (var i in blastPool) if (i.Acquired) manager.Release(i.SceneObject);
            for (int i = 0; i < Bodies; i++)
            {
                bodies[i].MovePosition(bodyStart[i]);
                bodies[i].MoveRotation(Quaternion.Identity);
                bodies[i].Velocity = Vector3.Zero;
                bodies[i].AngularVelocity = Vector3.Zero;
            }
            h.Frames(20);
        }

        object shot = 60f;
        var blasts = new Meter();
        // The bytes of the frames after the chain in the rounds in which no island's set of bodies grew, and those rounds.
        long settledBytes = 0;
        int settledRounds = 0;
        void Round(Meter chain, Meter after)
        {
            Reset();
            long room = IslandRoom(h.Engine.PhysicsWorld);
            chain.Begin();
            // The whole chain goes off inside this one message: each blast damages the next tank.
            blasts.Begin();
            tanks[0].SceneObject.SendMessage("Damage", shot);
            blasts.End();
            h.Engine.RunFrame(1f / 60f);
            chain.End();
            long before = after.Bytes;
            after.Begin();
            for (int f = 0; f < After; f++) h.Engine.RunFrame(1f / 60f);
            after.End();
            if (room >= 0 && IslandRoom(h.Engine.PhysicsWorld) == room) { settledBytes += after.Bytes - before; settledRounds++; }
        }

        var warmChain = new Meter();
        var warmAfter = new Meter();
        for (int r = 0; r < 8; r++) Round(warmChain, warmAfter);
        int set = tanks.Count(t => t.Exploded);

        var rest = new Meter();
        Reset();
        for (int f = 0; f < 300; f++) { rest.Begin(); h.Engine.RunFrame(1f / 60f); rest.End(); }
        double restMs = rest.Seconds * 1000 / 300;

        blasts = new Meter();
        settledBytes = 0; settledRounds = 0;
        var chain = new Meter();
        var flying = new Meter();
        for (int r = 0; r < Rounds; r++) Round(chain, flying);
        double chainMs = chain.Seconds * 1000 / Rounds;
        double flyingMs = flying.Seconds * 1000 / (Rounds * After);
        Console.WriteLine($"   chain set off: {set} of {Tanks} tanks, {Bodies} bodies around");
        Console.WriteLine($"   a frame at rest: {restMs:F3} ms");
        Console.WriteLine($"   the frame of the chain of {Tanks} explosions: {chainMs:F3} ms ({chainMs / restMs:F1}x a frame at rest)");
        Console.WriteLine($"   the frames after, bodies flying: {flyingMs:F3} ms ({flyingMs / restMs:F1}x)");
        Console.WriteLine($"   the explosions themselves (damage, push): {blasts.Seconds * 1e6 / (Rounds * Tanks):F1} µs each");
        Console.WriteLine($"   bytes per explosion after warm-up: {blasts.Bytes / (double)(Rounds * Tanks):F1} (target 0); in the first rounds: {warmChain.Bytes / (8.0 * Tanks):F0}");
        Console.WriteLine($"   bytes of the chain's frame besides the explosions: {(chain.Bytes - blasts.Bytes) / (double)Rounds:F0}");
        Console.WriteLine($"   bytes per frame after the chain: {flying.Bytes / (double)(Rounds * After):F1}; in the {settledRounds} of {Rounds} rounds in which Jitter2 made no island and no island made room for more bodies: {(settledRounds == 0 ? "-" : (settledBytes / (double)(settledRounds * After)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture))}");
    }
}
