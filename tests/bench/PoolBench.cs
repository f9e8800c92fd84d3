using System.Diagnostics;
using System.Numerics;
using Hoverhawk.Content;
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

    sealed class Trail : Behaviour
    {
        public float width = 0.1f;
        public override void Frame() { }
    }

    const int Batch = 16;          // bullets in flight at once
    const int Rounds = 20_000;     // batches; a frame runs after each
    const int QueueBatch = 32, QueueRounds = 10_000;

    static void Run()
    {
        using var h = new GameHarness(GameContent.Catalog, 1f / 60f);
        // The game's own tracer round: its bullet behaviour, its slug, head and streak.
        var template = WeaponsContent.Bullet;
        var blast = SceneObject.CreateTemplate("Blast");
        blast.AddComponent<Trail>();
        var (manager, queue) = h.Build("bench", s =>
        {
            var pool = new SceneObject("pool");
            var manager = pool.AddComponent<ObjectPoolManager>();
            manager.EnforcePooling = true;
            manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(Batch, WeaponsContent.BulletName, template));
            var queue = new SceneObject("queue").AddComponent<PoolManager>();
            new SceneObject("maker").AddComponent<droneg>().tank = blast;
            return (manager, queue);
        });
        h.Frame();

        var held = new SceneObject[Batch];
        var muzzle = new Vector3(0, 10, 0);
        var rot = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);

        // -- pooled: acquire a batch, a frame, release the batch, a frame
        void PoolRound(Meter m)
        {
            m.Begin();
            for (int i = 0; i < Batch; i++) held[i] = ObjectPoolManager.Instance.Acquire(WeaponsContent.BulletName, muzzle, rot)!; // the pool holds a batch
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
            for (int i = 0; i < QueueBatch; i++) PoolManager.instance!.ReuseObject(blast, new Vector3(i, 0, 0), rot);
            m.End();
            h.Engine.RunFrame(1f / 60f);
        }

        // Each side in blocks of its own, settled and then alternated; the plain side's frames
        // carry out its destruction, so the frame alone is taken out of it.
        const int BlockRounds = 400;
        long poolBytes = 0; double poolPairs = 0;
        double Pooled()
        {
            var m = new Meter();
            for (int r = 0; r < BlockRounds; r++) PoolRound(m);
            poolBytes += m.Bytes; poolPairs += BlockRounds * Batch;
            return m.Seconds;
        }
        double frameOnly = 0;
        double Plain()
        {
            var m = new Meter();
            for (int r = 0; r < BlockRounds / 4; r++) PlainRound(m);
            var f = new Meter();
            for (int r = 0; r < BlockRounds / 4; r++) { f.Begin(); h.Engine.RunFrame(1f / 60f); f.End(); }
            frameOnly = f.Seconds;
            return (m.Seconds - frameOnly) * 4;
        }
        var (ratio, poolS, plainS) = Timing.Alternate(Pooled, Plain);
        poolBytes = 0; poolPairs = 0;
        Pooled();
        double bytesPerPair = poolBytes / poolPairs;
        double poolNs = poolS * 1e9 / (BlockRounds * Batch), plainNs = plainS * 1e9 / (BlockRounds * Batch);
        Console.WriteLine($"   pooled tracer round, acquire + release: {poolNs:F0} ns per pair, {bytesPerPair:F2} bytes per pair (target 0)");
        Console.WriteLine($"   instantiate + destroy the same template: {plainNs:F0} ns per pair");
        Console.WriteLine($"   speed-up of the pool (median of alternated rounds): {1 / ratio:F1}x");
        Table.Add("pool acquire+release vs instantiate+destroy, the game's tracer round", ">= 20x, 0 B", $"{1 / ratio:F1}x, {bytesPerPair:F0} B", 1 / ratio >= 20 && bytesPerPair < 1);

        // Timed releases (each pending release is a small record of its own).
        var timed = new Meter();
        for (int r = 0; r < 2000; r++)
        {
            for (int i = 0; i < Batch; i++) held[i] = manager.Acquire(WeaponsContent.BulletName, muzzle, rot)!; // the pool holds a batch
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
