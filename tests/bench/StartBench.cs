using Hoverhawk.Content;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench;

/// <summary>
/// What an engine start costs now that every service is made at start (the rigid-body world
/// among them), against the frames of the first mission; and how much a behaviour that throws
/// every frame writes to the log in a minute once repeated lines are folded.
/// </summary>
static class StartBench
{
    public static void Register()
    {
        Program.Add("start", RunStart);
        Program.Add("logfold", RunFold);
    }

    static void RunStart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "hh-bench-" + Guid.NewGuid().ToString("N"));
        for (int i = 0; i < 5; i++) _ = new Engine(new EngineOptions { DataFolder = folder, RandomSeed = 1, LogToConsole = false });
        const int starts = 50;
        var start = new Meter();
        for (int i = 0; i < starts; i++)
        {
            start.Begin();
            _ = new Engine(new EngineOptions { DataFolder = folder, RandomSeed = 1, LogToConsole = false });
            start.End();
        }
        double startMs = start.Seconds * 1000 / starts;

        using var h = new GameHarness(GameContent.Catalog, 1f / 60f, dataFolder: folder);
        h.Load(Level1.SceneName);
        h.Frames(60);
        const int frames = 300;
        var frame = new Meter();
        frame.Begin();
        for (int f = 0; f < frames; f++) h.Engine.RunFrame(1f / 60f);
        frame.End();
        double frameMs = frame.Seconds * 1000 / frames;

        Console.WriteLine($"   engine start: {startMs:F3} ms, {start.Bytes / (double)starts / 1024:F0} KB; a frame of l1: {frameMs:F3} ms");
        Console.WriteLine($"   ratio start/frame of l1: {startMs / frameMs:F2}");

        // A fresh engine learns the classes it runs (their hooks, operations and copied fields) as it builds
        // and runs l1 for the first time: what a test that starts an engine and loads a level pays.
        const int loads = 10;
        var load = new Meter();
        for (int i = 0; i < loads; i++)
        {
            load.Begin();
            using (var fresh = new GameHarness(GameContent.Catalog, 1f / 60f, dataFolder: folder)) { fresh.Load(Level1.SceneName); fresh.Frames(2); }
            load.End();
        }
        Console.WriteLine($"   a fresh engine's load of l1 and first 2 frames: {load.Seconds * 1000 / loads:F2} ms");
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    sealed class Thrower : Behaviour
    {
        public override void Frame() => throw new InvalidOperationException("every frame");
    }

    static void RunFold()
    {
        using var h = new GameHarness(GameContent.Catalog, 1f / 60f);
        h.Build("thrower", s => new SceneObject("thrower").AddComponent<Thrower>());
        var meter = new Meter();
        meter.Begin();
        h.Frames(3600);
        meter.End();
        int kept = h.Errors.Count();
        Console.WriteLine($"   a behaviour throwing in every frame for a minute (3,600 frames): {kept} error lines kept, {meter.Seconds * 1000 / 3600:F3} ms a frame");
        Console.WriteLine($"   ratio lines kept/exceptions: {kept / 3600.0:F4}");
    }
}
