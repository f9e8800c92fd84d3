using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench;

/// <summary>
/// The first mission headless at 60 frames per second: the level as it stands (the baseline),
/// then with 200 of the player's bullets in flight over the camp, topped up as they expire.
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
    }

    static (double speed, double bytes, double shots) Measure(int bullets)
    {
        GameContent.RegisterAll();
        using var h = new GameHarness(frameTime: 1f / 60);
        h.Load(Level1.SceneName);
        var manager = ObjectPoolManager.Instance;
        var node = manager.PoolLibrary.Find(WeaponsContent.BulletName);
        if (node != null) node.Maximum = bullets + 20; // the pool is filled at the first frame
        h.Frame();
        var rnd = new Random(3);
        var bulletNode = manager.PoolLibrary.Find(WeaponsContent.BulletName);
        long shots = 0;
        void TopUp()
        {
            if (bullets == 0 || bulletNode?.Instances == null) return;
            int flying = 0;
            var list = bulletNode.Instances;
            for (int i = 0; i < list.Count; i++) if (list[i].Acquired) flying++;
            for (; flying < bullets; flying++)
            {
                // Fired upward from over the camp, so that they fly out their whole life.
                var at = new Vector3(rnd.Next(-20, 20), 3, rnd.Next(25, 60));
                var rot = GameMath.FromEuler(-rnd.Next(20, 70), rnd.Next(0, 360), 0);
                if (manager.Acquire(WeaponsContent.BulletName, at, rot) == null) break;
                shots++;
            }
        }
        for (int i = 0; i < 120; i++) { TopUp(); h.Frame(); } // warm-up
        shots = 0;
        var m = new Meter();
        m.Begin();
        for (int i = 0; i < Frames; i++) { TopUp(); h.Frame(); }
        m.End();
        return (Frames / 60.0 / m.Seconds, m.Bytes / (double)Frames, shots / (double)Frames);
    }
}
