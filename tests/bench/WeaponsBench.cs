using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench;

/// <summary>
/// 200 of the player's pooled tracers in flight in a small walled yard, at 60 frames a
/// second: simulated seconds per real second against the same yard without bullets, and
/// bytes allocated per frame, both while the bullets only fly and while the yard is kept
/// at 200 in flight by new shots that strike the walls (each shot starts its lifetime
/// routine; each hit shows an effect from the queue pool with its sound).
/// </summary>
static class WeaponsBench
{
    public static void Register() => Program.Add("weapons", Run);

    const int InFlight = 200;
    const float Frame = 1f / 60f;

    static void Run()
    {
        double empty = Measure(mode: 0, out _, out _, out _);
        double flying = Measure(mode: 1, out long flyBytes, out _, out int flyFrames);
        double firing = Measure(mode: 2, out long fireBytes, out int shots, out int fireFrames);

        // What one hand-out costs: the lifetime routine it starts (routine, its iterator and its wait).
        long perShot = ShotCost();

        Console.WriteLine($"   yard without bullets: {empty:F0} simulated s per real s (baseline)");
        Console.WriteLine($"   {InFlight} bullets flying: {flying:F0} simulated s per real s, ratio {flying / empty:F2} of baseline, {flyBytes / (double)flyFrames:F1} bytes per frame (target 0)");
        Console.WriteLine($"   {InFlight} kept in flight by fire at the walls: {firing:F0} simulated s per real s, ratio {firing / empty:F2} of baseline");
        Console.WriteLine($"      {shots / (double)fireFrames:F1} shots and hits per frame, {fireBytes / (double)fireFrames:F0} bytes per frame, {fireBytes / (double)Math.Max(1, shots):F0} bytes per shot");
        Console.WriteLine($"      of which the lifetime routine each shot starts: {perShot} bytes per shot");
    }

    static GameHarness Yard(out List<SceneObject> walls)
    {
        var h = new GameHarness(Frame);
        var made = new List<SceneObject>();
        h.Build("yard", s =>
        {
            WeaponsContent.AddPools(new SceneObject(ObjectPoolManager.PoolObjectName), InFlight + 60);
            var ground = new SceneObject("ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
            for (int i = 0; i < 4; i++)
            {
                var w = new SceneObject("wall " + i);
                float a = i * MathF.PI / 2;
                w.Transform.Position = new Vector3(MathF.Sin(a) * 40, 3, MathF.Cos(a) * 40);
                w.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(a, 0, 0);
                w.AddComponent<BoxCollider>().Size = new Vector3(80, 6, 1);
                made.Add(w);
            }
            for (int i = 0; i < 12; i++)
            {
                var crate = new SceneObject("crate " + i);
                crate.Transform.Position = new Vector3(-20 + i * 4, 0.5f, 25);
                crate.AddComponent<BoxCollider>();
                crate.AddComponent<RigidBody>().Mass = 5;
            }
        });
        walls = made;
        h.Frames(30);
        return h;
    }

    static int Acquired() => PoolLookup.Instances(ObjectPoolManager.Instance.PoolLibrary, WeaponsContent.BulletName).Count(i => i.Acquired);

    /// <summary>Mode 0: no bullets; 1: 200 fired upwards into the open sky, only flying; 2: kept at 200 by fire at the walls.</summary>
    static double Measure(int mode, out long bytes, out int shots, out int frames)
    {
        using var h = Yard(out _);
        var pool = ObjectPoolManager.Instance;
        var rounds = PoolLookup.Instances(pool.PoolLibrary, WeaponsContent.BulletName);
        int k = 0;
        void Fire(bool skyward)
        {
            // Spread round the yard's centre, level for the walls or steeply up for the sky.
            float yaw = (k++ * 37) % 360;
            var rot = GameMath.FromEuler(new Vector3(skyward ? -80 : -2, yaw, 0));
            pool.Acquire(WeaponsContent.BulletName, new Vector3(0, 1.5f, 0), rot);
        }
        if (mode == 1) for (int i = 0; i < InFlight; i++) Fire(true);

        frames = mode == 1 ? 90 : 600; // the sky flight lasts 1.5 s of the 3 s lifetime
        shots = 0;
        int inFlight = mode == 2 ? 0 : -1;
        // Warm up the firing loop (first hits, first effects) before measuring.
        if (mode == 2)
            for (int f = 0; f < 60; f++) { Top(); h.Engine.RunFrame(Frame); }
        GC.Collect();
        var m = new Meter();
        m.Begin();
        for (int f = 0; f < frames; f++)
        {
            if (mode == 2) shots += Top();
            h.Engine.RunFrame(Frame);
        }
        m.End();
        bytes = m.Bytes;
        return frames * Frame / m.Seconds;

        int Top()
        {
            int n = 0;
            // Counting the pool's list here is the bench's own bookkeeping; it allocates nothing.
            int live = 0;
            var list = rounds;
            for (int i = 0; i < list.Count; i++) if (list[i].Acquired) live++;
            for (; live < InFlight; live++, n++) Fire(false);
            return n;
        }
    }

    static long ShotCost()
    {
        using var h = Yard(out _);
        var pool = ObjectPoolManager.Instance;
        // Fired straight up: the shot starts its lifetime and hits nothing for the measure.
        var up = GameMath.FromEuler(new Vector3(-90, 0, 0));
        for (int i = 0; i < 20; i++) pool.Acquire(WeaponsContent.BulletName, new Vector3(0, 1.5f, 0), up);
        h.Engine.RunFrame(Frame);
        const int n = 100;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) pool.Acquire(WeaponsContent.BulletName, new Vector3(0, 1.5f, 0), up);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / n;
    }
}
