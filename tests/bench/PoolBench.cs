using System.Diagnostics;
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Bench;

/// <summary>
/// The pools against plain instantiation: acquire/release pairs of a pooled bullet beside
/// instantiating and destroying the same template, and queue-pool reuse.
/// </summary>
static class PoolBench
{
    public static void Register() => Program.Add("pools", Run);

    /// <summary>Shaped like a pooled bullet: settings, a cached transform, a reset at every hand-out, a step.</summary>
    sealed class BenchBullet : Behaviour
    {
        public float speed = 400, damage = 16, maxLifeTime = 3;
        public string friendlyTag = "Player";
        [NotCopied] Transform myTransform;
        [NotCopied] float bornAt;
        public override void WhenEnabled() { myTransform = Transform; }
        public override void FirstFrame() { myTransform = Transform; bornAt = Time.Now; }
        public override void PhysicsStep() { myTransform.Position += myTransform.Forward * (speed * Time.Delta); }
    }

    sealed class Trail : Behaviour
    {
        public float width = 0.1f;
        public override void Frame() { }
    }

    const int Batch = 16;          // bullets in flight at once
    const int Rounds = 20_000;     // batches; a frame runs after each
    const int QueueBatch = 32, QueueRounds = 10_000;

    static SceneObject BulletTemplate()
    {
        var t = SceneObject.CreateTemplate("Bullet");
        t.AddComponent<BenchBullet>();
        t.AddComponent<MeshRenderer>().Use(PrimitiveKind.Sphere);
        var trail = t.AddChild("trail", new Vector3(0, 0, -0.5f));
        trail.AddComponent<Trail>();
        trail.AddComponent<MeshRenderer>().Use(PrimitiveKind.Box);
        return t;
    }

    static void Run()
    {
        using var h = new GameHarness(1f / 60f);
        var template = BulletTemplate();
        var blast = SceneObject.CreateTemplate("Blast");
        blast.AddComponent<Trail>();
        ObjectPoolManager manager = null;
        PoolManager queue = null;
        h.Build("bench", s =>
        {
            var pool = new SceneObject("pool");
            manager = pool.AddComponent<ObjectPoolManager>();
            manager.EnforcePooling = true;
            manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(Batch, "Bullet", template));
            queue = new SceneObject("queue").AddComponent<PoolManager>();
            new SceneObject("maker").AddComponent<droneg>().tank = blast;
        });
        h.Frame();

        var held = new SceneObject[Batch];
        var muzzle = new Vector3(0, 10, 0);
        var rot = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);

        // -- pooled: acquire a batch, a frame, release the batch, a frame
        void PoolRound(Meter m)
        {
            m.Begin();
            for (int i = 0; i < Batch; i++) held[i] = ObjectPoolManager.Instance.Acquire("Bullet", muzzle, rot);
            m.End();
            h.Engine.RunFrame(1f / 60f);
            m.Begin();
            for (int i = 0; i < Batch; i++) ObjectPoolManager.Instance.Release(held[i]);
            m.End();
            h.Engine.RunFrame(1f / 60f);
        }

        // -- plain: instantiate a batch, a frame, destroy the batch and the frame that carries it out
        void PlainRound(Meter m)
        {
            m.Begin();
            for (int i = 0; i < Batch; i++) held[i] = Templates.Instantiate(template, muzzle, rot);
            m.End();
            h.Engine.RunFrame(1f / 60f);
            m.Begin();
            for (int i = 0; i < Batch; i++) held[i].Destroy();
            h.Engine.RunFrame(1f / 60f);
            m.End();
        }

        // -- queue pool: a burst of requests at changing places, then a frame
        void QueueRound(Meter m)
        {
            m.Begin();
            for (int i = 0; i < QueueBatch; i++) PoolManager.instance.ReuseObject(blast, new Vector3(i, 0, 0), rot);
            m.End();
            h.Engine.RunFrame(1f / 60f);
        }

        // Warm up long enough for the optimising compiler to take over the hot paths.
        var warmUp = new Meter();
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5) { PoolRound(warmUp); PlainRound(warmUp); QueueRound(warmUp); }

        // The frame alone, to take out of the plain figure the part that is not destruction.
        var frame = new Meter();
        for (int r = 0; r < 2000; r++) { frame.Begin(); h.Engine.RunFrame(1f / 60f); frame.End(); }
        double frameNs = frame.Nanoseconds / 2000;

        var pooled = new Meter();
        for (int r = 0; r < Rounds; r++) PoolRound(pooled);
        var plain = new Meter();
        for (int r = 0; r < Rounds / 4; r++) PlainRound(plain);

        double pairs = (double)Rounds * Batch, plainPairs = (double)(Rounds / 4) * Batch;
        double poolNs = pooled.Nanoseconds / pairs;
        double plainNs = (plain.Nanoseconds - frameNs * (Rounds / 4)) / plainPairs;
        Console.WriteLine($"   pooled bullet, acquire + release: {poolNs:F0} ns per pair, {pooled.Bytes / pairs:F2} bytes per pair (target 0)");
        Console.WriteLine($"   instantiate + destroy the same template: {plainNs:F0} ns per pair, {plain.Bytes / plainPairs:F0} bytes per pair");
        Console.WriteLine($"   speed-up of the pool: {plainNs / poolNs:F1}x");

        // Timed releases (each pending release is a small record of its own).
        var timed = new Meter();
        for (int r = 0; r < 2000; r++)
        {
            for (int i = 0; i < Batch; i++) held[i] = manager.Acquire("Bullet", muzzle, rot);
            timed.Begin();
            for (int i = 0; i < Batch; i++) manager.Release(held[i], 0);
            h.Engine.RunFrame(1f / 60f);
            timed.End();
        }
        Console.WriteLine($"   timed release (delay 0) and its after-frame pass: {timed.Bytes / (2000.0 * Batch):F1} bytes per release");

        var reuse = new Meter();
        for (int r = 0; r < QueueRounds; r++) QueueRound(reuse);
        double requests = (double)QueueRounds * QueueBatch;
        Console.WriteLine($"   queue pool reuse (ring of 4): {reuse.Nanoseconds / requests:F0} ns per request, {reuse.Bytes / requests:F2} bytes per request (target 0)");
        if (h.Errors.Any()) Console.WriteLine($"   errors logged: {string.Join(" | ", h.Errors.Take(3))}");
    }
}
