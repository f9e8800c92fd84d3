using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Xunit.Abstractions;

namespace Hoverhawk.Content.Tests.Soak;

/// <summary>
/// Every scene, played by a seeded random player through the devices: pointer moves, clicks
/// shorter and longer than a frame, keys, a gamepad whose driver now and then reports values
/// that are not finite, and uneven frame times. Nothing may escape a frame and no callback may
/// fail. The short run suits every build; HOVERHAWK_SOAK_FRAMES (frames per scene) and
/// HOVERHAWK_SOAK_SEED make a longer or another one.
/// </summary>
[Collection("menu journey")]
public class SoakTests
{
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

    [Fact]
    public void ARandomPlayerInEverySceneMakesNothingEscapeAFrame()
    {
        GameContent.RegisterAll();
        int framesPerScene = Setting("HOVERHAWK_SOAK_FRAMES", 400);
        int seed = Setting("HOVERHAWK_SOAK_SEED", 20261224);
        var scenes = Scenes.Names.Where(n => !n.StartsWith("test:")).OrderBy(n => n, StringComparer.Ordinal).ToList();
        long escaped = 0, caught = 0, phaseFailures = 0, frames = 0;
        var firstFailures = new List<string>();

        foreach (var scene in scenes)
        {
            var rnd = new Random(HashCode.Combine(seed, scene.Length, scene[0], scene[^1]));
            int f = 0;
            while (f < framesPerScene)
            {
                // The game starts again at this scene whenever the random player quits it.
                using var h = new GameHarness(seed: seed);
                var devices = h.Devices().Now;
                h.Engine.ExceptionLogged += ex => { caught++; if (firstFailures.Count < 5) firstFailures.Add($"{scene}: {ex.GetType().Name}: {ex.Message}"); };
                h.Load(scene);
                for (; f < framesPerScene && !h.Engine.App.QuitRequested; f++)
                {
                    Play(rnd, devices);
                    h.FrameTime = rnd.Next(20) switch { 0 => 0f, 1 => 0.3f, < 6 => 0.1f + (float)rnd.NextDouble() * 0.1f, _ => 1f / 60 };
                    try { h.Frame(); }
                    catch (Exception ex) { escaped++; if (firstFailures.Count < 5) firstFailures.Add($"{scene}: escaped {ex}"); }
                    frames++;
                }
                phaseFailures += h.Engine.PhaseFailures;
            }
        }
        output.WriteLine($"soak: {scenes.Count} scenes, {frames} frames, seed {seed}: {escaped} escaped, {phaseFailures} failed phases, {caught} caught exceptions");
        Assert.True(escaped == 0 && phaseFailures == 0 && caught == 0, string.Join("\n", firstFailures));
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
