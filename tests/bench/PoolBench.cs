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
        void PoolRound(ref long ns, ref long bytes, Stopwatch sw)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < Batch; i++) held[i] = ObjectPoolManager.Instance.Acquire("Bullet", muzzle, rot);
            sw.Stop();
            ns += sw.ElapsedTicks;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            h.Engine.RunFrame(1f / 60f);
            a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < Batch; i++) ObjectPoolManager.Instance.Release(held[i]);
            sw.Stop();
            ns += sw.ElapsedTicks;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            h.Engine.RunFrame(1f / 60f);
        }

        // -- plain: instantiate a batch, a frame, destroy the batch and the frame that carries it out
        void PlainRound(ref long ns, ref long bytes, Stopwatch sw)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < Batch; i++) held[i] = Templates.Instantiate(template, muzzle, rot);
            sw.Stop();
            ns += sw.ElapsedTicks;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            h.Engine.RunFrame(1f / 60f);
            a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < Batch; i++) held[i].Destroy();
            h.Engine.RunFrame(1f / 60f);
            sw.Stop();
            ns += sw.ElapsedTicks;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }

        // -- queue pool: a burst of requests at changing places, then a frame
        void QueueRound(ref long ns, ref long bytes, Stopwatch sw)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < QueueBatch; i++) PoolManager.instance.ReuseObject(blast, new Vector3(i, 0, 0), rot);
            sw.Stop();
            ns += sw.ElapsedTicks;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            h.Engine.RunFrame(1f / 60f);
        }

        var sw = new Stopwatch();
        // Warm up long enough for the optimising compiler to take over the hot paths.
        long warmNs = 0, warmBytes = 0;
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5) { PoolRound(ref warmNs, ref warmBytes, sw); PlainRound(ref warmNs, ref warmBytes, sw); QueueRound(ref warmNs, ref warmBytes, sw); }

        // The frame alone, to take out of the plain figure the part that is not destruction.
        long frameTicks = 0;
        for (int r = 0; r < 2000; r++) { sw.Restart(); h.Engine.RunFrame(1f / 60f); sw.Stop(); frameTicks += sw.ElapsedTicks; }
        double frameNs = frameTicks * (1e9 / Stopwatch.Frequency) / 2000;

        long poolTicks = 0, poolBytes = 0;
        for (int r = 0; r < Rounds; r++) PoolRound(ref poolTicks, ref poolBytes, sw);
        long plainTicks = 0, plainBytes = 0;
        for (int r = 0; r < Rounds / 4; r++) PlainRound(ref plainTicks, ref plainBytes, sw);

        double pairs = (double)Rounds * Batch, plainPairs = (double)(Rounds / 4) * Batch;
        double poolNs = poolTicks * (1e9 / Stopwatch.Frequency) / pairs;
        double plainNs = (plainTicks * (1e9 / Stopwatch.Frequency) - frameNs * (Rounds / 4)) / plainPairs;
        Console.WriteLine($"   pooled bullet, acquire + release: {poolNs:F0} ns per pair, {poolBytes / pairs:F2} bytes per pair (target 0)");
        Console.WriteLine($"   instantiate + destroy the same template: {plainNs:F0} ns per pair, {plainBytes / plainPairs:F0} bytes per pair");
        Console.WriteLine($"   speed-up of the pool: {plainNs / poolNs:F1}x");

        // Timed releases (each pending release is a small record of its own).
        long timedBytes = 0;
        for (int r = 0; r < 2000; r++)
        {
            for (int i = 0; i < Batch; i++) held[i] = manager.Acquire("Bullet", muzzle, rot);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Batch; i++) manager.Release(held[i], 0);
            h.Engine.RunFrame(1f / 60f);
            timedBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        Console.WriteLine($"   timed release (delay 0) and its after-frame pass: {timedBytes / (2000.0 * Batch):F1} bytes per release");

        long qTicks = 0, qBytes = 0;
        for (int r = 0; r < QueueRounds; r++) QueueRound(ref qTicks, ref qBytes, sw);
        double requests = (double)QueueRounds * QueueBatch;
        Console.WriteLine($"   queue pool reuse (ring of 4): {qTicks * (1e9 / Stopwatch.Frequency) / requests:F0} ns per request, {qBytes / requests:F2} bytes per request (target 0)");
        if (h.Errors.Any()) Console.WriteLine($"   errors logged: {string.Join(" | ", h.Errors.Take(3))}");
    }
}
