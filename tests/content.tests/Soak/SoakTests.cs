using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Xunit.Abstractions;

namespace Hoverhawk.Content.Tests.Soak;

/// <summary>
/// Every scene, played by a seeded random player through the devices: pointer moves, clicks
/// shorter and longer than a frame, keys, a gamepad whose driver now and then reports values
/// that are not finite, and uneven frame times. Nothing may escape a frame, no callback may
/// fail, no transform may hold a value that is not finite, and a second pass over the scenes
/// may leave no more scene objects alive nor a larger heap than the first. It prints what it
/// saw per scene (live scene objects) and per pass (heap). The short run suits every build; HOVERHAWK_SOAK_FRAMES (frames per scene) and
/// HOVERHAWK_SOAK_SEED make a longer or another one.
/// </summary>
[Collection(SoakTests.Alone)]
public class SoakTests
{
    /// <summary>The soak weighs the heap, so no other test may allocate beside it.</summary>
    public const string Alone = "soak, alone";

    readonly ITestOutputHelper output;
    public SoakTests(ITestOutputHelper output) { this.output = output; }

    static readonly KeyCode[] Keys =
    {
        KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.I, KeyCode.J, KeyCode.K, KeyCode.L,
        KeyCode.Space, KeyCode.Escape, KeyCode.Tab, KeyCode.Enter, KeyCode.Z, KeyCode.X, KeyCode.M,
        KeyCode.LeftShift, KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.Mouse0, KeyCode.Mouse1,
    };

    static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v > 0 ? v : fallback;

    /// <summary>What one pass over every scene saw.</summary>
    sealed class Pass
    {
        public long Escaped, Caught, PhaseFailures, Frames, NonFinite;
        /// <summary>Per scene: the most scene objects alive at once, and how many were alive when the player left.</summary>
        public readonly Dictionary<string, (int peak, int last)> Live = new();
        /// <summary>Scene objects destroyed but still listed by the engine after a frame.</summary>
        public long Lingering;
        public long HeapAfter;
        public readonly List<string> Failures = new();
        void Note(string s) { if (Failures.Count < 8) Failures.Add(s); }

        public void Run(IReadOnlyList<string> scenes, int framesPerScene, int seed)
        {
            foreach (var scene in scenes)
            {
                var rnd = new Random(HashCode.Combine(seed, scene.Length, scene[0], scene[^1]));
                int f = 0, peak = 0, last = 0;
                while (f < framesPerScene)
                {
                    // The game starts again at this scene whenever the random player quits it.
                    using var h = new GameHarness(GameContent.Catalog, seed: seed);
                    var devices = h.Devices().Now;
                    h.Engine.ExceptionLogged += ex => { Caught++; Note($"{scene}: {ex.GetType().Name}: {ex.Message}"); };
                    h.Load(scene);
                    for (; f < framesPerScene && !h.Engine.App.QuitRequested; f++)
                    {
                        Play(rnd, devices);
                        h.FrameTime = rnd.Next(20) switch { 0 => 0f, 1 => 0.3f, < 6 => 0.1f + (float)rnd.NextDouble() * 0.1f, _ => 1f / 60 };
                        try { h.Frame(); }
                        catch (Exception ex) { Escaped++; Note($"{scene}: escaped {ex}"); }
                        Frames++;
                        last = Inspect(h, scene, f);
                        peak = Math.Max(peak, last);
                    }
                    PhaseFailures += h.Engine.PhaseFailures;
                }
                Live[scene] = (peak, last);
            }
            HeapAfter = SettledHeap();
        }

        /// <summary>Counts the live scene objects and checks every transform for values that are not finite.</summary>
        int Inspect(GameHarness h, string scene, int frame)
        {
            int live = 0;
            foreach (var o in h.Engine.Objects)
            {
                if (o.IsDestroyed) { Lingering++; Note($"{scene}: {o.Name} destroyed but still listed at frame {frame}"); continue; }
                live++;
                var t = o.Transform;
                if (!Finite(t.LocalPosition) || !Finite(t.LocalScale) || !Finite(t.LocalRotation))
                {
                    NonFinite++;
                    Note($"{scene}: {o.Name} at frame {frame}: position {t.LocalPosition}, rotation {t.LocalRotation}, scale {t.LocalScale}");
                }
            }
            return live;
        }
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    static long SettledHeap()
    {
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        return GC.GetTotalMemory(true);
    }

    [Fact]
    public void ARandomPlayerInEverySceneMakesNothingEscapeAFrame()
    {
        int framesPerScene = Setting("HOVERHAWK_SOAK_FRAMES", 400);
        int seed = Setting("HOVERHAWK_SOAK_SEED", 20261224);
        var scenes = GameContent.Catalog.SceneNames.OrderBy(n => n, StringComparer.Ordinal).ToList();

        // The same seeded player goes over every scene twice. The first pass fills what the game keeps
        // for good (loaded meshes, fonts, compiled code); the second must end on the same heap and see
        // no more scene objects alive than the first did, or something outlives the scenes it came from.
        long heapBefore = SettledHeap();
        var first = new Pass();
        first.Run(scenes, framesPerScene, seed);
        var second = new Pass();
        second.Run(scenes, framesPerScene, seed);

        output.WriteLine($"soak: {scenes.Count} scenes, {framesPerScene} frames each, seed {seed}, two passes");
        foreach (var (n, p) in new[] { ("first", first), ("second", second) })
            output.WriteLine($"{n} pass: {p.Frames} frames, {p.Escaped} escaped, {p.PhaseFailures} failed phases, {p.Caught} caught exceptions, " +
                             $"{p.NonFinite} non-finite transforms, {p.Lingering} destroyed objects still listed, heap {p.HeapAfter / 1024} KiB");
        output.WriteLine($"heap: {heapBefore / 1024} KiB before, growth over the second pass {(second.HeapAfter - first.HeapAfter) / 1024} KiB");
        output.WriteLine("live scene objects (peak / when left), first pass | second pass:");
        var grown = new List<string>();
        foreach (var scene in scenes)
        {
            var a = first.Live[scene];
            var b = second.Live[scene];
            output.WriteLine($"  {scene,-16} {a.peak,5} / {a.last,5} | {b.peak,5} / {b.last,5}");
            if (b.peak > a.peak + Math.Max(16, a.peak / 10)) grown.Add($"{scene}: peak {a.peak} then {b.peak}");
        }

        var failures = first.Failures.Concat(second.Failures).ToList();
        foreach (var p in new[] { first, second })
            Assert.True(p.Escaped == 0 && p.PhaseFailures == 0 && p.Caught == 0 && p.NonFinite == 0 && p.Lingering == 0, string.Join("\n", failures));
        Assert.True(grown.Count == 0, "more scene objects alive the second time: " + string.Join("; ", grown));
        // A session left behind holds from a few hundred kilobytes (a menu) to megabytes, and a leak
        // repeats with every session of the pass; a pass that leaves nothing differs from the one
        // before by a few kilobytes of the runtime's own.
        long growth = second.HeapAfter - first.HeapAfter;
        Assert.True(growth < 2L << 20, $"the heap grew by {growth / 1024} KiB over a pass that should leave nothing behind");
    }

    static void Play(Random rnd, DeviceSnapshot d)
    {
        d.ClearTaps();
        var to = new Vector2(rnd.Next(Screen.Width), rnd.Next(Screen.Height));
        if (rnd.Next(3) == 0) { d.PointerDelta = to - d.Pointer; d.Pointer = to; }
        foreach (var k in Keys)
        {
            int roll = rnd.Next(100);
            if (roll < 2) d.SetKey(k, !d.Key(k));
            else if (roll < 3) d.Tap(k);
        }
        if (rnd.Next(50) == 0) d.SetKey(KeyCode.Escape, false);
        if (rnd.Next(30) == 0)
        {
            float Broken() => rnd.Next(4) switch { 0 => float.NaN, 1 => float.PositiveInfinity, 2 => float.NegativeInfinity, _ => (float)(rnd.NextDouble() * 2 - 1) };
            d.Gamepad = new GamepadState
            {
                Connected = rnd.Next(4) != 0,
                LeftStick = new Vector2(Broken(), Broken()),
                RightStick = new Vector2(Broken(), Broken()),
                LeftTrigger = Broken(),
                RightTrigger = Broken(),
                Buttons = (GamepadButtons)rnd.Next(1 << 14),
            };
            if (rnd.Next(3) == 0) d.GamepadTapped = (GamepadButtons)(1 << rnd.Next(14));
        }
        if (rnd.Next(40) == 0) d.Scroll = rnd.Next(7) - 3;
    }
}

[CollectionDefinition(SoakTests.Alone, DisableParallelization = true)]
public class SoakAlone { }
