using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench;

/// <summary>
/// A crowd of 300 people of the humanoid rig at 60 frames per second, a third each walking,
/// running and standing idle, with their walking paces and cycle offsets varied: microseconds
/// of animation per person per frame and bytes allocated per frame, against the same crowd
/// with its animators switched off (the figures drawn but not posed) as the baseline.
/// </summary>
static class AnimationBench
{
    public static void Register() => Program.Add("animation", Run);

    const float Dt = 1f / 60f;
    const int People = 300;

    static GameHarness Crowd(bool animated)
    {
        var h = new GameHarness(Dt);
        h.Build("crowd", s =>
        {
            var rnd = new Random(5);
            for (int i = 0; i < People; i++)
            {
                var p = Humanoid.Build("Person " + i, HumanoidLook.Civilian(rnd));
                p.Transform.Position = new Vector3(i % 20 * 2f, 0, i / 20 * 2f);
                var anim = p.Built<Animator>();
                anim.SetFloat("speedMukt", 0.5f + (float)rnd.NextDouble());
                anim.SetFloat("wOffset", (float)rnd.NextDouble());
                if (i % 3 == 0) anim.SetTrigger("isWalking");
                else if (i % 3 == 1) anim.SetTrigger("isRunning");
                anim.Enabled = animated;
            }
        });
        return h;
    }

    static (double msPerFrame, double bytesPerFrame) Measure(GameHarness h, int frames)
    {
        for (int f = 0; f < 120; f++) h.Engine.RunFrame(Dt); // warm up, blends over
        GC.Collect();
        var m = new Meter();
        m.Begin();
        for (int f = 0; f < frames; f++) h.Engine.RunFrame(Dt);
        m.End();
        return (m.Seconds * 1000 / frames, m.Bytes / (double)frames);
    }

    static void Run()
    {
        const int frames = 1200;
        double baseMs, baseBytes, ms, bytes;
        using (var still = Crowd(false)) (baseMs, baseBytes) = Measure(still, frames);
        using (var moving = Crowd(true)) (ms, bytes) = Measure(moving, frames);
        double perPerson = (ms - baseMs) * 1000 / People;
        Console.WriteLine($"   {People} people, still:    {baseMs:F3} ms a frame, {baseBytes:F0} B a frame");
        Console.WriteLine($"   {People} people, animated: {ms:F3} ms a frame, {bytes:F0} B a frame ({ms / Math.Max(baseMs, 1e-6):F1}× the still crowd)");
        Console.WriteLine($"   posing: {perPerson:F2} µs per person per frame; {1000 / Math.Max(ms, 1e-6):F0} frames a second of the animated crowd alone");
    }
}
