using System.Diagnostics;

namespace Hoverhawk.Bench;

/// <summary>
/// Adds up the time taken and the bytes allocated on this thread over the stretches
/// between <see cref="Begin"/> and <see cref="End"/>.
/// </summary>
sealed class Meter
{
    readonly Stopwatch watch = new();
    long bytesAtBegin;

    public long Ticks { get; private set; }
    public long Bytes { get; private set; }
    public double Seconds => Ticks / (double)Stopwatch.Frequency;
    public double Nanoseconds => Ticks * (1e9 / Stopwatch.Frequency);

    public void Begin()
    {
        bytesAtBegin = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
    }

    public void End()
    {
        watch.Stop();
        Ticks += watch.ElapsedTicks;
        Bytes += GC.GetAllocatedBytesForCurrentThread() - bytesAtBegin;
    }
}
