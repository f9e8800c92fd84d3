using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;
using FrozenL1 = Hoverhawk.Bench.FrozenLevel1.Level1;

namespace Hoverhawk.Bench;

/// <summary>
/// The first mission headless at 60 frames per second, on a copy of the level kept in this
/// project (so that later changes to the level do not move the figures): the level as it
/// stands (the baseline), then with 200 of the player's bullets in flight, topped up as they
/// expire, fired low over the camp so that many of them strike huts, crates and the ground.
/// Prints simulated seconds per real second and bytes allocated per frame for both.
/// </summary>
static class Level1Bench
{
    public static void Register() => Program.Add("level1", Run);

    const int InFlight = 200;
    const int Frames = 1800; // 30 s of game time

    static void Run()
    {
        var idle = Measure(0);
        var busy = Measure(InFlight);
        Console.WriteLine($"   l1 idle:              {idle.speed,8:F1} simulated s per real s, {idle.bytes,8:F0} bytes per frame");
        Console.WriteLine($"   l1, {InFlight} bullets:      {busy.speed,8:F1} simulated s per real s, {busy.bytes,8:F0} bytes per frame ({busy.shots:F1} shots per frame)");
        Console.WriteLine($"   ratio busy/idle:      {busy.speed / idle.speed,8:F2} speed, {(busy.bytes - idle.bytes) / Math.Max(busy.shots, 1e-6):F0} extra bytes per shot");
        // Unstruck, a bullet flies its whole lifetime: topping up 200 then takes 200 / (3 s × 60) shots a frame.
        double unstruck = InFlight / (3.0 * 60);
        Console.WriteLine($"   bullets that struck something before their lifetime ran out: {Math.Max(0, 1 - unstruck / Math.Max(busy.shots, 1e-6)):P0} ({busy.shots:F1} shots per frame against {unstruck:F1} if none struck)");
        Table.Add("headless l1 with 200 bullets, real time", ">= 100x", $"{busy.speed:F0}x", busy.speed >= 100);
        Table.Add("bytes per frame, l1 headless, firing", "0 B", $"{busy.bytes:F0} B", busy.bytes < 1);
        if (AllocTrace.Enabled) Sweep(InFlight);
    }

    // Traced: where the measured stretch of frames starts depends on how long the timing took to
    // settle, so an event that allocates once (a guard's death) is in it in some runs only. The sweep
    // plays the firing level on for SweepFrames frames in one go and lists every frame that allocated
    // after the first SweepFrom (the warm-up alone lasts longer than those on any machine that meets
    // the speed goal), wherever the measured stretch would have fallen.
    const int SweepFrom = 3000, SweepFrames = 40000;

    static void Sweep(int bullets)
    {
        using var firing = new Firing(bullets);
        var allocating = new List<(long frame, long bytes)>(64);
        long total = 0;
        int count = 0;
        while (Time.FrameCount < SweepFrames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            firing.TopUp();
            firing.h.Frame();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made == 0 || Time.FrameCount <= SweepFrom) continue;
            total += made;
            count++;
            if (allocating.Count < allocating.Capacity) allocating.Add((Time.FrameCount, made));
        }
        Console.WriteLine($"   sweep, {bullets} bullets, the level's frames {SweepFrom + 1} to {SweepFrames}: {total} bytes in {count} frames{(count == 0 ? "" : ": " + string.Join(", ", allocating.Select(a => $"{a.frame} ({a.bytes} B)")))}");
    }

    /// <summary>The frozen l1 with its bullet pool sized for <paramref name="bullets"/> in flight, and the top-up that keeps them flying.</summary>
    sealed class Firing : IDisposable
    {
        public readonly GameHarness h = new(GameContent.Catalog, frameTime: 1f / 60);
        readonly ObjectPoolManager manager;
        readonly PoolLibraryNode? bulletNode;
        readonly Random rnd = new(3);
        readonly int bullets;
        public long shots;

        public Firing(int bullets)
        {
            this.bullets = bullets;
            FrozenL1.Register();
            h.Load(FrozenL1.SceneName);
            manager = ObjectPoolManager.Instance;
            var node = manager.PoolLibrary.Find(WeaponsContent.BulletName);
            if (node != null) node.Maximum = bullets + 20; // the pool is filled at the first frame
            h.Frame();
            bulletNode = manager.PoolLibrary.Find(WeaponsContent.BulletName);
        }

        public void TopUp()
        {
            if (bullets == 0 || bulletNode?.Instances == null) return;
            int flying = 0;
            var list = bulletNode.Instances;
            for (int i = 0; i < list.Count; i++) if (list[i].Acquired) flying++;
            for (; flying < bullets; flying++)
            {
                // Fired from over the camp, most of them down into it: they strike the huts,
                // crates and ground (hit effects and all), the rest fly out their whole life.
                var at = new Vector3(rnd.Next(-20, 20), 6, rnd.Next(25, 60));
                var rot = GameMath.FromEuler(rnd.Next(-30, 60), rnd.Next(0, 360), 0);
                if (manager.Acquire(WeaponsContent.BulletName, at, rot) == null) break;
                shots++;
            }
        }

        public void Dispose() => h.Dispose();
    }

    static (double speed, double bytes, double shots) Measure(int bullets)
    {
        using var firing = new Firing(bullets);
        var h = firing.h;
        const int Block = 120;
        long bytes = 0;
        // Traced, each measured frame's bytes are read on their own and the frames that allocated are
        // listed by the level's frame number, so that a rare event can be found again in a longer run.
        bool trace = AllocTrace.Enabled;
        var allocating = new List<(long frame, long bytes)>(64); // room made up front, so that recording makes nothing
        double Run()
        {
            var m = new Meter();
            m.Begin();
            for (int i = 0; i < Block; i++)
            {
                long before = trace ? GC.GetAllocatedBytesForCurrentThread() : 0;
                firing.TopUp();
                h.Frame();
                if (trace && AllocTrace.Counting)
                {
                    long made = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (made != 0 && allocating.Count < allocating.Capacity) allocating.Add((Time.FrameCount, made));
                }
            }
            m.End();
            bytes = m.Bytes;
            return m.Seconds;
        }
        Timing.Settle(Run);
        AllocTrace.Counting = true;
        firing.shots = 0;
        long firstMeasured = Time.FrameCount + 1;
        var times = new double[Frames / Block];
        long total = 0;
        for (int b = 0; b < times.Length; b++) { times[b] = Run(); total += bytes; }
        AllocTrace.Counting = false;
        if (trace)
        {
            Console.WriteLine($"   {bullets} bullets: {total} bytes over the level's frames {firstMeasured} to {Time.FrameCount}; frames that allocated: {(allocating.Count == 0 ? "none" : string.Join(", ", allocating.Select(a => $"{a.frame} ({a.bytes} B)")))}");
            foreach (var f in new[] { "frameList", "stepList", "afterList" })
            {
                var ca = PrivateField(h.Engine, f);
                Console.WriteLine($"   {f}: {PrivateField(ca, "count")} of {((Array)PrivateField(ca, "calls")).Length}");
            }
        }
        return (Block / 60.0 / Timing.Median(times), total / (double)Frames, firing.shots / (double)Frames);
    }

    /// <summary>A private instance field read for the allocation trace; a field renamed in the engine stops the trace with its name.</summary>
    static object PrivateField(object owner, string name)
    {
        var field = owner.GetType().GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)
            ?? throw new InvalidOperationException($"{owner.GetType().Name} has no private field \"{name}\"");
        return field.GetValue(owner) ?? throw new InvalidOperationException($"{owner.GetType().Name}.{name} is null");
    }
}
