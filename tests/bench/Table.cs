using System.Diagnostics;

namespace Hoverhawk.Bench;

/// <summary>
/// The summary the benchmarks fill in: one row per figure, its goal, what this run measured
/// and whether it <c>meets</c> or <c>misses</c> the goal. Printed after the benchmarks run.
/// </summary>
static class Table
{
    readonly record struct Row(string Figure, string Goal, string Measured, bool? Meets);

    static readonly List<Row> rows = new();

    public static void Add(string figure, string goal, string measured, bool meets) => rows.Add(new Row(figure, goal, measured, meets));

    /// <summary>A figure that could not be measured in this run (no display, say).</summary>
    public static void Skipped(string figure, string goal, string why) => rows.Add(new Row(figure, goal, why, null));

    public static void Print()
    {
        if (rows.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine("| figure | goal | measured | verdict |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var r in rows)
            Console.WriteLine($"| {r.Figure} | {r.Goal} | {r.Measured} | {(r.Meets switch { true => "meets", false => "misses", null => "skipped" })} |");
    }
}

/// <summary>Timing that settles before it counts: warm-up until two timed blocks agree, then alternated repeats.</summary>
static class Timing
{
    /// <summary>Runs <paramref name="block"/> (which returns its own time) for at least <paramref name="warmUpSeconds"/>, so that
    /// the optimising compiler has replaced the quick first code, then until two blocks in a row agree within <paramref name="tolerance"/>.</summary>
    public static double Settle(Func<double> block, double tolerance = 0.05, int maxBlocks = 40, double warmUpSeconds = 1)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < warmUpSeconds) block();
        double last = block();
        for (int i = 1; i < maxBlocks; i++)
        {
            double now = block();
            if (Math.Abs(now - last) <= tolerance * Math.Max(now, last)) return now;
            last = now;
        }
        return last;
    }

    /// <summary>Runs a block over and over for <paramref name="seconds"/>, so that the runtime has compiled it fully before it is timed.</summary>
    public static void WarmUp(Func<double> block, double seconds = 1.0)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) block();
    }

    /// <summary>
    /// Settles both sides, then times them in turn <paramref name="rounds"/> times and returns the
    /// median of the per-round ratios ours/baseline, with the medians of each side.
    /// </summary>
    public static (double ratio, double ours, double baseline) Alternate(Func<double> ours, Func<double> baseline, int rounds = 9)
    {
        Settle(ours);
        Settle(baseline);
        var ratios = new double[rounds];
        var a = new double[rounds];
        var b = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            // Which side goes first changes every round, so that neither always runs on a warmer cache.
            if ((r & 1) == 0) { a[r] = ours(); b[r] = baseline(); }
            else { b[r] = baseline(); a[r] = ours(); }
            ratios[r] = a[r] / b[r];
        }
        return (Median(ratios), Median(a), Median(b));
    }

    public static double Median(double[] values)
    {
        var v = (double[])values.Clone();
        Array.Sort(v);
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    public static double Seconds(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalSeconds;
    }
}
