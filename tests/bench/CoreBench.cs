using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench;

static class CoreBench
{
    public static void Register()
    {
        Program.Add("core", Run);
        StartBench.Register();
    }

    sealed class Ticker : Behaviour
    {
        public int count;
        public override void Frame() { count++; }
    }

    abstract class PlainBase { public abstract void Tick(); }
    sealed class Plain : PlainBase { public int count; public override void Tick() { count++; } }

    static void Run()
    {
        const int N = 10_000;
        using var h = new GameHarness(1f / 60f);
        h.Build("bench", s =>
        {
            for (int i = 0; i < N; i++) new SceneObject("t" + i).AddComponent<Ticker>();
        });
        h.Frames(30); // warm up

        const int frames = 300;
        var engine = new Meter();
        engine.Begin();
        for (int f = 0; f < frames; f++) h.Engine.RunFrame(1f / 60f);
        engine.End();
        long alloc = engine.Bytes;
        double engineNs = engine.Nanoseconds / (frames * (double)N);

        var plain = new PlainBase[N];
        for (int i = 0; i < N; i++) plain[i] = new Plain();
        for (int f = 0; f < 30; f++) foreach (var p in plain) p.Tick();
        var calls = new Meter();
        calls.Begin();
        for (int f = 0; f < frames; f++) for (int i = 0; i < plain.Length; i++) plain[i].Tick();
        calls.End();
        double plainNs = calls.Nanoseconds / (frames * (double)N);

        Console.WriteLine($"   frame callbacks: {engineNs:F2} ns each (10,000 behaviours), plain virtual calls: {plainNs:F2} ns each");
        Console.WriteLine($"   ratio engine/plain: {engineNs / plainNs:F2}");
        Console.WriteLine($"   bytes allocated per frame in steady state: {alloc / (double)frames:F1} (target 0)");
    }
}
