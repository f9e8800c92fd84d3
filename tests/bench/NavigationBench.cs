using System.Diagnostics;
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench;

/// <summary>
/// The walkable surface of a 200 x 200 m town (a ground and 220 houses, crates and walls):
/// the bake time; one path query by A* with corner smoothing against a plain Dijkstra over
/// the same cell graph (same start and goal pairs); and 300 walkers that each take a new
/// random goal every second, headless at 30 frames per second, in simulated seconds per
/// real second.
/// </summary>
static class NavigationBench
{
    public static void Register() => Program.Add("navigation", Run);

    const int Walkers = 300;
    const float Size = 200;

    static void Build(Scene s)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.1f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(Size, 0.2f, Size);
        var rnd = new Random(5);
        for (int i = 0; i < 220; i++)
        {
            var o = new SceneObject("House " + i);
            var size = new Vector3(rnd.Next(2, 12), rnd.Next(1, 8), rnd.Next(2, 12));
            o.Transform.Position = new Vector3(rnd.Next(-95, 95), size.Y / 2, rnd.Next(-95, 95));
            o.Transform.EulerAngles = new Vector3(0, rnd.Next(0, 4) * 30, 0);
            o.AddComponent<BoxCollider>().Size = size;
        }
    }

    static void Run()
    {
        using var h = new GameHarness(frameTime: 1f / 30);
        h.Build("town", Build);
        var nav = h.Engine.Service<Navigation>();
        var bake = Stopwatch.StartNew();
        var surface = nav.Bake();
        bake.Stop();
        Console.WriteLine($"   bake 200 x 200 m:     {bake.Elapsed.TotalMilliseconds,8:F0} ms ({surface.Width} x {surface.Depth} cells, {surface.WalkableCount} walkable)");

        // One query, A* against Dijkstra, over the same pairs.
        var rnd = new Random(9);
        var pairs = new List<(Vector3, Vector3)>();
        while (pairs.Count < 400)
        {
            var a = RandomPoint(rnd); var b = RandomPoint(rnd);
            // Both on the open ground (not on a roof).
            if (surface.IsWalkable(a) && surface.IsWalkable(b) && surface.HeightAt(a) < 0.1f && surface.HeightAt(b) < 0.1f) pairs.Add((a, b));
        }
        var finder = nav.Pathfinder;
        var path = new NavigationPath();
        // Warm-up, long enough for the optimising compiler to take over both searches.
        for (int k = 0; k < 3; k++)
        {
            foreach (var (a, b) in pairs.Take(100)) { finder.FindPath(a, b, path); finder.FindPath(a, b, path, useEstimate: false); }
            Thread.Sleep(150);
        }
        long astarCells = 0, dijkstraCells = 0;
        var m = new Meter();
        m.Begin();
        foreach (var (a, b) in pairs) { finder.FindPath(a, b, path); astarCells += finder.LastExpanded; }
        m.End();
        double astarUs = m.Nanoseconds / pairs.Count / 1000;
        var md = new Meter();
        md.Begin();
        foreach (var (a, b) in pairs) { finder.FindPath(a, b, path, useEstimate: false); dijkstraCells += finder.LastExpanded; }
        md.End();
        double dijkstraUs = md.Nanoseconds / pairs.Count / 1000;
        Console.WriteLine($"   one path, A*:         {astarUs,8:F1} us ({astarCells / pairs.Count} cells expanded, {m.Bytes / pairs.Count} bytes)");
        Console.WriteLine($"   one path, Dijkstra:   {dijkstraUs,8:F1} us ({dijkstraCells / pairs.Count} cells expanded)");
        Console.WriteLine($"   ratio Dijkstra/A*:    {dijkstraUs / astarUs,8:F1}x");

        // 300 walkers, each re-pathing once a second (spread over the frames).
        var agents = new List<NavigationAgent>();
        h.Engine.MakeCurrent();
        for (int i = 0; i < Walkers; i++)
        {
            Vector3 p;
            do p = RandomPoint(rnd); while (!surface.IsWalkable(p) || surface.HeightAt(p) > 0.1f);
            var o = new SceneObject("Walker " + i);
            o.Transform.Position = p;
            var a = o.AddComponent<NavigationAgent>();
            a.Speed = 2 + (float)rnd.NextDouble() * 2;
            agents.Add(a);
        }
        int framesPerSecond = 30;
        int frame = 0;
        void Repath()
        {
            for (int i = frame % framesPerSecond; i < agents.Count; i += framesPerSecond)
                agents[i].SetDestination(RandomPoint(rnd));
            frame++;
        }
        for (int i = 0; i < 60; i++) { Repath(); h.Frame(); }
        const int seconds = 20;
        var mw = new Meter();
        mw.Begin();
        for (int i = 0; i < seconds * framesPerSecond; i++) { Repath(); h.Frame(); }
        mw.End();
        double speed = seconds / mw.Seconds;
        // The same walkers on paths they already hold: the cost of walking and avoiding alone.
        foreach (var a in agents) a.SetDestination(RandomPoint(rnd));
        var mq = new Meter();
        mq.Begin();
        for (int i = 0; i < 5 * framesPerSecond; i++) h.Frame();
        mq.End();
        Console.WriteLine($"   {Walkers} walkers walking only:  {5 / mq.Seconds,8:F1} simulated s per real s");
        Console.WriteLine($"   {Walkers} walkers re-pathing every second: {speed,8:F1} simulated s per real s (goal 20), {mw.Bytes / (seconds * framesPerSecond)} bytes per frame");
    }

    static int I(NavigationSurface s, Vector3 p) { var (x, z) = s.CellOf(p); return s.Index(x, z); }

    static Vector3 RandomPoint(Random r) => new((float)(r.NextDouble() * 196 - 98), 0, (float)(r.NextDouble() * 196 - 98));
}
