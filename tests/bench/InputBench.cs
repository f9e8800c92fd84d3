using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench;

/// <summary>
/// The desktop input path of one frame (device snapshot → engine input and touch-control
/// layer through the player's bindings): time and bytes per feed with the default bindings
/// against a set-up where every action is rebound and the sticks are scaled and inverted.
/// </summary>
static class InputBench
{
    public static void Register() => Program.Add("input", Run);

    static (double ns, double bytes) Measure(bool rebound)
    {
        using var h = new GameHarness(GameContent.Catalog, 1f / 60f);
        h.Build("bench", s => new SceneObject("x"));
        var feed = new DeviceFeed();
        var dev = new DeviceSnapshot();
        dev.SetKey(KeyCode.W).SetKey(KeyCode.I).SetKey(KeyCode.Space).SetKey(KeyCode.LeftShift);
        dev.Gamepad = new GamepadState { Connected = true, LeftStick = new Vector2(0.4f, 0.7f), RightStick = new Vector2(-0.6f, 0.3f), Buttons = GamepadButtons.South | GamepadButtons.DpadUp };
        dev.PointerDelta = new Vector2(3, -2);
        if (rebound)
        {
            var b = InputBindings.Of(h.Engine);
            var keys = new[] { KeyCode.T, KeyCode.G, KeyCode.F, KeyCode.H, KeyCode.U, KeyCode.O, KeyCode.Y, KeyCode.P, KeyCode.B, KeyCode.N };
            int i = 0;
            foreach (var a in GameBindings.Defaults) b.SetKey(a.Action, keys[i++ % keys.Length]);
            var s = GameSettings.Of(h.Engine);
            s.StickSensitivity = 1.8f;
            s.InvertStick = true;
            s.InvertMouse = true;
        }
        for (int f = 0; f < 200; f++) feed.Feed(h.Engine, dev, 1f / 60f); // warm up
        const int frames = 20_000;
        var m = new Meter();
        m.Begin();
        for (int f = 0; f < frames; f++) feed.Feed(h.Engine, dev, 1f / 60f);
        m.End();
        return (m.Nanoseconds / frames, m.Bytes / (double)frames);
    }

    static void Run()
    {
        var (baseNs, baseBytes) = Measure(false);
        var (ns, bytes) = Measure(true);
        Console.WriteLine($"   default bindings: {baseNs / 1000:F2} us and {baseBytes:F0} bytes per frame's input");
        Console.WriteLine($"   all rebound, sticks scaled and inverted: {ns / 1000:F2} us and {bytes:F0} bytes per frame's input");
        Console.WriteLine($"   ratio rebound / default: {ns / baseNs:F2}");
    }
}
