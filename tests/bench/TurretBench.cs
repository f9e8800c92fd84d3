using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Bench;

/// <summary>
/// A defence line headless at 60 frames per second: 50 tower turrets beside a ring road on
/// which 200 walkers march (their route followers paced by their enemies), first with the
/// towers' own fire only (the baseline), then with 500 seeking bullets kept in flight. Prints
/// milliseconds per simulated frame and bytes allocated per frame after a warm-up (the goal
/// is 0), and the ratio of the two.
/// </summary>
static class TurretBench
{
    public static void Register() => Program.Add("turrets", Run);

    const int Towers = 50, Walkers = 200, InFlight = 500;
    const int Frames = 1800; // 30 s of game time
    const string BulletName = "bench shell", BurstName = "bench burst";

    static void Run()
    {
        var calm = Measure(0);
        var busy = Measure(InFlight);
        Console.WriteLine($"   {Towers} towers, {Walkers} walkers:               {calm.ms,7:F3} ms per frame, {calm.bytes,8:F0} bytes per frame ({calm.flying:F0} bullets in flight)");
        Console.WriteLine($"   the same with {InFlight} bullets in flight:    {busy.ms,7:F3} ms per frame, {busy.bytes,8:F0} bytes per frame ({busy.flying:F0} bullets in flight)");
        Console.WriteLine($"   ratio busy/calm:                        {busy.ms / calm.ms,7:F2} time");
    }

    static (double ms, double bytes, double flying) Measure(int keepInFlight)
    {
        using var h = new GameHarness(frameTime: 1f / 60);
        var burst = SceneObject.CreateTemplate(BurstName);
        var blast = burst.AddComponent<ShellBlast>();
        blast.damage = 0.01f; // the walkers keep walking: the load stays the same all the run
        blast.releaseAfter = 0.5f;
        var shell = SceneObject.CreateTemplate(BulletName);
        var b = shell.AddComponent<Bullet>();
        b.speed = 18f;
        b.impactEffect = burst;
        var walkers = new List<Transform>();
        var manager = h.Build("defence bench", s =>
        {
            var pool = new SceneObject("pool");
            var manager = pool.AddComponent<ObjectPoolManager>();
            manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(InFlight + 200, BulletName, shell));
            manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(400, BurstName, burst));
            // A ring road of 24 points, 80 units across.
            var ring = new SceneObject[24];
            for (int i = 0; i < ring.Length; i++)
            {
                float a = i / (float)ring.Length * MathF.PI * 2;
                ring[i] = new SceneObject("ring " + i);
                ring[i].Transform.Position = new Vector3(MathF.Sin(a) * 40, 0, MathF.Cos(a) * 40);
            }
            for (int i = 0; i < Walkers; i++)
            {
                var w = new SceneObject("walker " + i) { Tag = "Enemy" };
                int start = i % ring.Length;
                w.Transform.Position = ring[start].Transform.Position + new Vector3(0, 0, (i / ring.Length) * 0.7f);
                var e = w.AddComponent<Enemy>();
                e.startSpeed = 4f;
                e.startHealth = 1e9f;
                var f = w.AddComponent<way_point>();
                f.waypoints = ring;
                f.num = (start + 1) % ring.Length;
                f.minDsit = 0.5f;
                w.AddComponent<WalkerPace>();
                walkers.Add(w.Transform);
            }
            for (int i = 0; i < Towers; i++)
            {
                float a = i / (float)Towers * MathF.PI * 2;
                var t = new SceneObject("tower " + i);
                float r = i % 2 == 0 ? 30 : 50;
                t.Transform.Position = new Vector3(MathF.Sin(a) * r, 6, MathF.Cos(a) * r);
                var turret = t.AddComponent<Turret>();
                turret.bulletPrefab = shell;
                turret.firePoint = t.Transform;
                turret.range = 18f;
            }
            return manager;
        });
        h.Frame();

        var rnd = new Random(5);
        var shells = PoolLookup.Instances(manager.PoolLibrary, BulletName);
        int Flying()
        {
            int n = 0;
            var list = shells;
            for (int i = 0; i < list.Count; i++) if (list[i].Acquired) n++;
            return n;
        }
        void TopUp()
        {
            if (keepInFlight == 0) return;
            for (int flying = Flying(); flying < keepInFlight; flying++)
            {
                var target = walkers[rnd.Next(walkers.Count)];
                var from = target.Position + new Vector3(rnd.Next(-30, 30), 25, rnd.Next(-30, 30));
                var shot = manager.Acquire(BulletName, from, Quaternion.Identity);
                if (shot == null) break;
                shot.GetComponent<Bullet>()!.Seek(target);
            }
        }
        for (int i = 0; i < 300; i++) { TopUp(); h.Frame(); } // warm-up: every tower has fired and every pool copy has been out
        var m = new Meter();
        long flyingSum = 0;
        for (int i = 0; i < Frames; i++)
        {
            TopUp();
            m.Begin();
            h.Frame();
            m.End();
            flyingSum += Flying();
        }
        return (m.Seconds * 1000 / Frames, m.Bytes / (double)Frames, flyingSum / (double)Frames);
    }
}
