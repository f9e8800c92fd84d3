using Hoverhawk.Content;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench;

/// <summary>
/// The city of "l7" headless at 60 frames per second against the first mission measured in the
/// same run: the quadcopter hovering on its pad (the patrol van, the lift, the shutters, the
/// turrets and the ally going about their business), then the same with the gun held down and
/// the gun camera on (a second camera and its image pass). Prints simulated seconds per real
/// second, bytes allocated per frame and the ratios to the first mission. The timed 30 s still
/// hold things the level does for the first time (the first shutter cycles, the first markers
/// and hints), which make room once; the bytes of the 30 s after them, untimed, are printed
/// beside them: what the level allocates in steady play.
/// </summary>
static class Level7Bench
{
    public static void Register() => Program.Add("level7", Run);

    const int Frames = 1800; // 30 s of game time

    static void Run()
    {
        // A first pass of each, unmeasured, so that none pays for the others' first compilation.
        Measure(Level1.SceneName, false); Measure(Level7.SceneName, false); Measure(Level7.SceneName, true);
        var l1 = Measure(Level1.SceneName, false);
        var idle = Measure(Level7.SceneName, false);
        var busy = Measure(Level7.SceneName, true);
        Console.WriteLine($"   l1 idle (baseline):     {l1.speed,8:F1} simulated s per real s, {l1.bytes,8:F1} bytes per frame, {l1.steady,5:F1} in the 30 s after");
        Console.WriteLine($"   l7 hovering:            {idle.speed,8:F1} simulated s per real s, {idle.bytes,8:F1} bytes per frame, {idle.steady,5:F1} in the 30 s after");
        Console.WriteLine($"   l7 firing, gun camera:  {busy.speed,8:F1} simulated s per real s, {busy.bytes,8:F1} bytes per frame, {busy.steady,5:F1} in the 30 s after ({busy.shots} shots)");
        Console.WriteLine($"   ratio l7/l1:            {idle.speed / l1.speed,8:F2} speed; firing/hovering {busy.speed / idle.speed:F2}");
    }

    static (double speed, double bytes, double steady, int shots) Measure(string scene, bool firing)
    {
        using var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 60);
        h.Load(scene);
        h.Frame();
        if (firing)
        {
            h.Touch.SetKey(KeyCode.V, true);
            h.Frame();
            h.Touch.SetKey(KeyCode.V, false);
            h.Touch.SetKey(KeyCode.Space, true);
        }
        h.Frames(120); // warm-up
        var gun = h.FindAny(Level7Player.MountName)?.GetComponentInChildren<Hoverhawk.Game.gun1Tz2>();
        float before = gun?.NextFire ?? 0;
        var m = new Meter();
        m.Begin();
        int shots = 0;
        for (int i = 0; i < Frames; i++)
        {
            h.Frame();
            if (gun != null && gun.NextFire != before) { shots++; before = gun.NextFire; }
        }
        m.End();
        var after = new Meter();
        after.Begin();
        for (int i = 0; i < Frames; i++) h.Frame();
        after.End();
        return (Frames / 60.0 / m.Seconds, m.Bytes / (double)Frames, after.Bytes / (double)Frames, shots);
    }
}
