using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench;

/// <summary>
/// The arcade stages headless at 60 frames per second for ten minutes of play each, after
/// thirty seconds of warm-up: the ship sweeps from side to side with the gun held down, and
/// its collider is off so that the waves never end the game. Prints simulated seconds per
/// real second, bytes allocated per frame and the hazards met, and the ratio of the hardest
/// stage to the first. Then, on a quiet stage, what one hand-out and return of each pooled
/// piece allocates (the first burst of 200 and a second one), and what a quiet frame allocates
/// with the waves' routine waiting: the share of the pieces with a rigid body is the physics
/// layer making and dropping its body.
/// </summary>
static class ArcadeBench
{
    public static void Register() => Program.Add("arcade", Run);

    const int Fps = 60;
    const int WarmUp = 30 * Fps;
    const int Frames = 600 * Fps;

    static void Run()
    {
        var first = Measure(1);
        var last = Measure(4);
        foreach (var (n, r) in new[] { (1, first), (4, last) })
            Console.WriteLine($"   Level_{n}: {r.speed,8:F1} simulated s per real s, {r.bytes,8:F3} bytes per frame, score {r.score}, waves {r.waves}, {r.gc0} gen-0 collections");
        Console.WriteLine($"   ratio Level_4/Level_1: {last.speed / first.speed,8:F2} speed");
        PerPiece();
    }

    static void PerPiece()
    {
        using var h = new GameHarness(GameContent.Catalog, frameTime: 1f / Fps);
        h.Load("Level_1");
        h.Frame();
        var gc = SceneLookup.First<GameController>(h);
        gc.hazardCount = 0; // the waves' routine keeps running, spawning nothing
        SceneLookup.Object(h, ArcadeKit.PlayerName).SetActive(false);
        double Quiet()
        {
            for (int i = 0; i < 120; i++) h.Frame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) h.Frame();
            return (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        }
        Console.WriteLine($"   quiet stage:           {Quiet(),8:F3} bytes per frame");
        var pool = ObjectPoolManager.Instance;
        foreach (var name in new[] { ArcadeKit.BoltName, "Asteroid 1", ArcadeKit.EnemyShipName, ArcadeKit.EnemyBoltName, ArcadeKit.AsteroidExplosionName })
        {
            var far = new System.Numerics.Vector3(0, 0, 100);
            for (int i = 0; i < 50; i++) { var o = pool.Acquire(name, far, System.Numerics.Quaternion.Identity) ?? throw new InvalidOperationException($"the arcade has no pool named {name}"); h.Frame(); pool.Release(o); h.Frame(); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) pool.Release(pool.Acquire(name, far, System.Numerics.Quaternion.Identity)!); // the warm-up above proved the pool
            double first = (GC.GetAllocatedBytesForCurrentThread() - before) / 200.0;
            // The 200 in one frame leave 200 holes in the engine's call arrays until the next frame
            // closes them, so a piece whose behaviours are called every frame grows them the first
            // time; a second burst after a frame tells that growth (once) from a cost per hand-out.
            h.Frame();
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) pool.Release(pool.Acquire(name, far, System.Numerics.Quaternion.Identity)!);
            double again = (GC.GetAllocatedBytesForCurrentThread() - before) / 200.0;
            Console.WriteLine($"   {name,-18}     {first,8:F1} bytes per hand-out and return, {again,6:F1} in a second burst");
        }
    }

    static (double speed, double bytes, int score, int waves, int gc0) Measure(int stage)
    {
        using var h = new GameHarness(GameContent.Catalog, frameTime: 1f / Fps);
        h.Load("Level_" + stage);
        h.Frame();
        var ship = SceneLookup.Object(h, ArcadeKit.PlayerName);
        ship.Built<Collider>().Enabled = false;
        var gc = SceneLookup.First<GameController>(h);
        var input = h.Input;
        input.SetButton("Fire1", true);
        long frame = 0;
        void Pilot()
        {
            // A slow sweep across the play area, three seconds each way.
            float t = frame++ / (float)Fps;
            input.SetAxis("Horizontal", MathF.Sin(t * MathF.PI / 3f));
        }
        for (int i = 0; i < WarmUp; i++) { Pilot(); h.Frame(); }
        int gcBefore = GC.CollectionCount(0);
        var m = new Meter();
        m.Begin();
        for (int i = 0; i < Frames; i++) { Pilot(); h.Frame(); }
        m.End();
        return (Frames / (double)Fps / m.Seconds, m.Bytes / (double)Frames, gc.score, gc.wave, GC.CollectionCount(0) - gcBefore);
    }
}
