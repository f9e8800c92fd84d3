using System.Diagnostics.Tracing;

namespace Hoverhawk.Bench;

/// <summary>With HOVERHAWK_ALLOC_TRACE set, prints the sampled allocation types (one sample per ~100 KB) at the end.</summary>
sealed class AllocTrace : EventListener
{
    readonly Dictionary<string, int> seen = new();
    /// <summary>Samples are counted only while this is set (a benchmark sets it around its timed frames).</summary>
    public static volatile bool Counting;
    /// <summary>Whether HOVERHAWK_ALLOC_TRACE is set: benchmarks then also say which frames allocated and how much.</summary>
    public static bool Enabled { get; } = Environment.GetEnvironmentVariable("HOVERHAWK_ALLOC_TRACE") != null;
    protected override void OnEventSourceCreated(EventSource s)
    {
        if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Counting || (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3")) return;
        int at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var name = (at >= 0 ? e.Payload?[at] as string : null) ?? "?";
        lock (seen) seen[name] = seen.GetValueOrDefault(name) + 1;
    }
    public void Print()
    {
        lock (seen) foreach (var kv in seen.OrderByDescending(k => k.Value).Take(25)) Console.WriteLine($"   alloc sample {kv.Value,5}  {kv.Key}");
    }
}
