/*
 * Measures what the engine's frame loop adds to each behaviour callback. The same number of
 * trivial calls is made by the engine, by a loop over plain objects and by a loop over the
 * engine's own behaviours, and a scene without behaviours shows the fixed cost of a frame. The
 * local functions each time one block of 100 frames and return seconds, which Timing turns into
 * medians and ratios. The results are printed, and two go into Table with their limits.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench;

static class CoreBench
{
    /// <summary>
    /// Registers the start benchmark as well, so a caller needs only this one call for both.
    /// </summary>
    public static void Register()
    {
        Program.Add("core", Run);
        StartBench.Register();
    }

    /// <summary>
    /// The body is a single increment, so nearly all the measured time is the cost of reaching it.
    /// </summary>
    sealed class Ticker : Behaviour
    {
        public int count;
        public override void Frame() { count++; }
    }

    /// <summary>
    /// Calls go through an abstract base to match the virtual call on Behaviour, with the same
    /// increment as the body.
    /// </summary>
    abstract class PlainBase { public abstract void Tick(); }
    sealed class Plain : PlainBase { public int count; public override void Tick() { count++; } }

    static void Run()
    {
        const int N = 10_000, frames = 100;
        using var h = new GameHarness(1f / 60f);
        var ticking = new List<Behaviour>(N);
        h.Build("bench", s =>
        {
            for (int i = 0; i < N; i++) ticking.Add(new SceneObject("t" + i).AddComponent<Ticker>());
        });
        // These frames are not timed, which keeps first-frame work out of the figures.
        h.Frames(30);

        // The frame's own fixed work (services, physics step, input) with no behaviour, for scale.
        double emptyNs;
        using (var empty = new GameHarness(1f / 60f))
        {
            empty.Build("empty", s => { });
            double EmptyBlock()
            {
                var em = new Meter();
                em.Begin(); for (int f = 0; f < frames; f++) empty.Engine.RunFrame(1f / 60f); em.End();
                return em.Seconds;
            }
            Timing.Settle(EmptyBlock);
            var blocks = new double[9];
            for (int r = 0; r < blocks.Length; r++) blocks[r] = EmptyBlock();
            // The median of nine blocks ignores a few disturbed ones. A block of 0.002 s gives
            // 0.002 * 1e9 / 100 = 20,000 ns a frame.
            emptyNs = Timing.Median(blocks) * 1e9 / frames;
        }
        // The empty harness brought an engine of its own, so this one is made current again before
        // its frames are timed.
        h.Engine.MakeCurrent();

        var plain = new PlainBase[N];
        for (int i = 0; i < N; i++) plain[i] = new Plain();
        // An array copy lets the bare loop index just as the plain one does, without the list's
        // own checks.
        var same = ticking.ToArray();

        long bytes = 0; int measuredFrames = 0;
        double Engine()
        {
            var m = new Meter();
            m.Begin();
            for (int f = 0; f < frames; f++) h.Engine.RunFrame(1f / 60f);
            m.End();
            bytes += m.Bytes; measuredFrames += frames;
            return m.Seconds;
        }
        double Calls()
        {
            var m = new Meter();
            m.Begin();
            for (int f = 0; f < frames; f++) for (int i = 0; i < plain.Length; i++) plain[i].Tick();
            m.End();
            return m.Seconds;
        }
        // The same behaviours the engine calls, where the scene put them in memory, called by a bare loop.
        double SameCalls()
        {
            var m = new Meter();
            m.Begin();
            for (int f = 0; f < frames; f++) for (int i = 0; i < same.Length; i++) same[i].Frame();
            m.End();
            return m.Seconds;
        }
        var (ratio, ours, baseline) = Timing.Alternate(Engine, Calls);
        // This ratio comes from its own engine rounds, whose time is discarded, so it need not
        // equal the printed engine time divided by this baseline.
        var (sameRatio, _, sameBaseline) = Timing.Alternate(Engine, SameCalls);
        // Clears what the alternated rounds added, so the byte figure comes from one last block
        // alone.
        bytes = 0; measuredFrames = 0;
        Engine();
        double perFrame = bytes / (double)measuredFrames;
        // One block makes 100 * 10,000 = 1,000,000 calls, so 0.005 s is 5 ns each. The engine's
        // share includes the frame's fixed work.
        double engineNs = ours * 1e9 / (frames * (double)N), plainNs = baseline * 1e9 / (frames * (double)N);
        double sameNs = sameBaseline * 1e9 / (frames * (double)N);

        Console.WriteLine($"   frame callbacks: {engineNs:F2} ns each (10,000 behaviours), plain virtual calls: {plainNs:F2} ns each");
        Console.WriteLine($"   an empty frame (no behaviour): {emptyNs / 1000:F1} us; a frame of 10,000 behaviours: {ours * 1e6 / frames:F1} us");
        Console.WriteLine($"   ratio engine/plain (median of alternated rounds): {ratio:F2}");
        Console.WriteLine($"   a bare loop over the scene's own behaviours: {sameNs:F2} ns each; ratio engine/that loop: {sameRatio:F2}");
        Console.WriteLine($"   bytes allocated per frame in steady state: {perFrame:F1} (target 0)");
        Table.Add("frame callback vs bare virtual-call loop, 10,000 behaviours", "<= 1.5x", $"{ratio:F2}x", ratio <= 1.5);
        // Passing means under one byte a frame on average: 60 bytes in the whole block is 0.6,
        // which passes though it prints as 1 B.
        Table.Add("bytes per frame, 10,000 behaviours headless", "0 B", $"{perFrame:F0} B", perFrame < 1);
    }
}
