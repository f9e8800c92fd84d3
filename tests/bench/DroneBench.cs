using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench;

/// <summary>
/// The flight range run headless at 60 frames per second with the drone flown by a scripted
/// pattern (climb, forward, turns, sideways, sink, hover): simulated seconds per real second,
/// and bytes allocated per frame once warmed up, against an empty scene's frame as the baseline.
/// </summary>
static class DroneBench
{
    public static void Register() => Program.Add("drone", Run);

    const float Dt = 1f / 60f;

    static void Script(InputState touch, int frame)
    {
        int phase = frame / 90 % 8; // a new manoeuvre every 1.5 s
        touch.SetKey(KeyCode.I, phase == 0);
        touch.SetAxis("Vertical", phase is 1 or 2 or 3 ? 1f : phase == 6 ? -0.6f : 0f);
        touch.SetKey(KeyCode.L, phase == 2);
        touch.SetKey(KeyCode.J, phase == 3);
        touch.SetAxis("Horizontal", phase == 4 ? 1f : phase == 5 ? -1f : 0f);
        touch.SetKey(KeyCode.K, phase == 7);
    }

    static (double simPerReal, double bytesPerFrame) Measure(GameHarness h, bool fly, int frames)
    {
        var touch = h.Engine.Touch;
        for (int f = 0; f < 600; f++) { if (fly) Script(touch, f); h.Engine.RunFrame(Dt); } // warm up
        GC.Collect();
        var m = new Meter();
        m.Begin();
        for (int f = 0; f < frames; f++) { if (fly) Script(touch, 600 + f); h.Engine.RunFrame(Dt); }
        m.End();
        return (frames * Dt / m.Seconds, m.Bytes / (double)frames);
    }

    static void Run()
    {
        const int frames = 3600; // one simulated minute
        double baseSim, baseBytes;
        using (var empty = new GameHarness(GameContent.Catalog, Dt))
        {
            empty.Build("empty", s => new SceneObject("nothing"));
            (baseSim, baseBytes) = Measure(empty, false, frames);
        }
        using (var solo = new GameHarness(GameContent.Catalog, Dt))
        {
            // the drone and its camera without the range: what the flight itself costs
            solo.Build("solo", s =>
            {
                var g = new SceneObject("ground");
                g.Transform.Position = new Vector3(0, -0.5f, 0);
                g.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);
                PlayerRig.Spawn(new Vector3(0, 0.4f, 0), 0);
            });
            var (ss, sb) = Measure(solo, true, frames);
            Console.WriteLine($"   the drone alone over flat ground: {ss:F0} simulated seconds per real second, {sb:F1} bytes per frame");
        }
        using var h = new GameHarness(GameContent.Catalog, Dt);
        h.Load(FlightRange.SceneName);
        var (sim, bytes) = Measure(h, true, frames);
        var drone = SceneLookup.Object(h, "PlayerDrone");
        int rings = 0;
        foreach (var r in h.Engine.FindAll<Hoverhawk.Game.FlightRing>()) if (r.passed) rings++;
        Console.WriteLine($"   FlightRange flown by script: {sim:F0} simulated seconds per real second ({sim * 60:F0} frames/s), {h.Engine.Objects.Count} objects");
        Console.WriteLine($"   empty scene baseline: {baseSim:F0} simulated seconds per real second; ratio range/empty: {sim / baseSim:F3}");
        Console.WriteLine($"   bytes allocated per frame in flight: {bytes:F1} (target 0; empty scene {baseBytes:F1})");
        Console.WriteLine($"   drone ended at {drone.Transform.Position}, rings passed {rings}");
    }
}
