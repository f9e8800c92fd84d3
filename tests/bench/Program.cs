using System.Diagnostics;

namespace Hoverhawk.Bench;

/// <summary>
/// Benchmarks of the headless game. Each prints its figures and a ratio against a baseline
/// measured in the same run; nothing here is asserted. Run with
/// <c>dotnet run -c Release --project tests/bench [name…]</c>; with no name every benchmark
/// runs and the table of figures, goals and verdicts is printed at the end.
/// </summary>
public static class Program
{
    static readonly Dictionary<string, Action> benches = new(StringComparer.OrdinalIgnoreCase);

    public static void Add(string name, Action run) => benches[name] = run;

    public static int Main(string[] args)
    {
        Hoverhawk.Platform.Log.ToConsole = false;
        using var trace = Environment.GetEnvironmentVariable("HOVERHAWK_ALLOC_TRACE") != null ? new AllocTrace() : null;
        CoreBench.Register();
        PhysicsBench.Register();
        PoolBench.Register();
        DroneBench.Register();
        RenderBench.Register();
        WeaponsBench.Register();
        Level1Bench.Register();
        ArcadeBench.Register();
        CarsBench.Register();
        TurretBench.Register();
        NavigationBench.Register();
        ExplosionBench.Register();
        TrafficBench.Register();
        Level7Bench.Register();
        AnimationBench.Register();
        NavigationBench.Register();
        TurretBench.Register();
        FinderBench.Register();
        InputBench.Register();
        Level1WindowBench.Register();
        var chosen = args.Length == 0 ? benches.Keys.ToList() : args.ToList();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => trace?.Print();
        foreach (var name in chosen)
        {
            if (!benches.TryGetValue(name, out var run)) { Console.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benches.Keys)}"); continue; }
            Console.WriteLine($"== {name}");
            var sw = Stopwatch.StartNew();
            run();
            Console.WriteLine($"   ({sw.Elapsed.TotalSeconds:F1} s)");
        }
        Table.Print();
        return 0;
    }
}
