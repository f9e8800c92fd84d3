using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench;

/// <summary>
/// What the radar and the screen markers cost: the first mission headless at 60 frames per
/// second with its finder HUD switched off (the baseline), then on; and one look-up of the
/// level's marks on its own. Prints simulated seconds per real second, bytes per frame and
/// the ratio of the two runs.
/// </summary>
static class FinderBench
{
    public static void Register() => Program.Add("finder", Run);

    const int Frames = 1800; // 30 s of game time

    static void Run()
    {
        Measure(true, out _); // warm-up: the first run pays for the code's first calls
        var off = Measure(false, out _);
        var on = Measure(true, out double lookupUs);
        Console.WriteLine($"   l1, finder off:       {off.speed,8:F1} simulated s per real s, {off.bytes,8:F0} bytes per frame");
        Console.WriteLine($"   l1, finder on:        {on.speed,8:F1} simulated s per real s, {on.bytes,8:F0} bytes per frame");
        Console.WriteLine($"   ratio on/off:         {on.speed / off.speed,8:F2} speed");
        Console.WriteLine($"   one look-up of marks: {lookupUs,8:F1} us");
    }

    static (double speed, double bytes) Measure(bool finder, out double lookupUs)
    {
        using var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 60);
        h.Load(Level1.SceneName);
        h.Frame();
        h.FindAny(FinderHud.CanvasName)?.SetActive(finder);
        h.Frames(120); // warm-up
        var m = new Meter();
        m.Begin();
        h.Frames(Frames);
        m.End();
        var marks = new List<Mark>();
        var look = new Meter();
        look.Begin();
        for (int i = 0; i < 200; i++) MarkFinder.Collect(marks);
        look.End();
        lookupUs = look.Seconds * 1e6 / 200;
        return (Frames / 60.0 / m.Seconds, m.Bytes / (double)Frames);
    }
}
