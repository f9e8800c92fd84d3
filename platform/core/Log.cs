namespace Hoverhawk.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => $"[{Level}] {Text}";
}

/// <summary>Where one engine's log lines go besides its memory: the console, and whoever listens.</summary>
public sealed class LogSinks
{
    /// <summary>Write lines to the console too (on by default; tests turn it off).</summary>
    public bool ToConsole = true;

    /// <summary>Raised for every line (the backend may show errors on screen).</summary>
    public event Action<LogLine>? Written;

    internal void Raise(LogLine line) => Written?.Invoke(line);
}

/// <summary>
/// The engine's log: info, warning and error lines, written to the console and kept in
/// memory so that tests (and the developer overlay) can read exactly what was logged.
/// Lines, folds and sinks belong to the running engine (<see cref="Engine.LogSinks"/>); what is
/// written while no engine runs on the thread goes to the process's own.
/// </summary>
public static class Log
{
    const int MaxKept = 5000;
    static readonly object gate = new();
    // The process's own log: lines of code that logs with no engine running on its thread (start-up, the
    // backend before or after an engine, tools). It holds no engine's lines and is read under the gate.
    static readonly List<LogLine> lines = new();
    static readonly LogSinks processSinks = new();

    static LogSinks Sinks => Engine.Current?.LogSinks ?? processSinks;

    /// <summary>Whether the running engine (or, with none, the process) writes lines to the console too.</summary>
    public static bool ToConsole { get => Sinks.ToConsole; set => Sinks.ToConsole = value; }

    /// <summary>Raised for every line of the running engine (or, with none, of the process).</summary>
    public static event Action<LogLine> Written { add => Sinks.Written += value; remove => Sinks.Written -= value; }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Seconds during which a warning or error written again is counted instead of written.</summary>
    public const double FoldSeconds = 60;

    public static void Write(LogLevel level, string text)
    {
        text ??= "";
        if (level != LogLevel.Info)
        {
            var e = Engine.Current;
            var fold = e?.logFold ?? folds;
            double now = e?.realTime ?? Environment.TickCount64 / 1000.0;
            string? summary = null;
            lock (gate)
            {
                if (fold.TryGetValue((level, text), out var seen))
                {
                    if (now - seen.Since < FoldSeconds - ClockSlack) { seen.Repeats++; return; }
                    if (seen.Repeats > 0) summary = Repeated(text, seen.Repeats);
                    seen.Since = now; seen.Repeats = 0;
                }
                else
                {
                    if (fold.Count >= MaxFolded) Expire(fold, now, null);
                    if (fold.Count >= MaxFolded) fold.Clear();
                    fold[(level, text)] = new Folded { Since = now };
                }
            }
            if (summary != null) Emit(level, summary);
        }
        Emit(level, text);
    }

    /// <summary>
    /// Writes the count of every warning or error that was repeated and whose minute is over
    /// ("… repeated 3,599 times in the last minute"); the engine calls it at the end of each frame.
    /// </summary>
    public static void FoldTick(double now)
    {
        var e = Engine.Current;
        var fold = e?.logFold ?? folds;
        List<(LogLevel, string)> due;
        lock (gate)
        {
            if (fold.Count == 0) return;
            bool any = false;
            foreach (var seen in fold.Values) if (now - seen.Since >= FoldSeconds - ClockSlack) { any = true; break; }
            if (!any) return;
            Expire(fold, now, due = new List<(LogLevel, string)>());
        }
        foreach (var (level, text) in due) Emit(level, text);
    }

    static void Expire(Dictionary<(LogLevel, string), Folded> fold, double now, List<(LogLevel, string)>? due)
    {
        List<(LogLevel, string)>? gone = null;
        foreach (var (key, seen) in fold)
        {
            if (now - seen.Since < FoldSeconds - ClockSlack) continue;
            if (seen.Repeats > 0) due?.Add((key.Item1, Repeated(key.Item2, seen.Repeats)));
            (gone ??= new()).Add(key);
        }
        if (gone != null) foreach (var k in gone) fold.Remove(k);
    }

    static string Repeated(string text, int repeats)
    {
        int cut = text.IndexOf('\n', StringComparison.Ordinal);
        string first = cut >= 0 ? text[..cut] : text;
        if (first.Length > 160) first = first[..160] + "…";
        return $"{first} … repeated {repeats.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)} times in the last minute";
    }

    internal sealed class Folded { public double Since; public int Repeats; }
    const int MaxFolded = 512;
    // the engine's real time is summed frame by frame in floats; a minute of it may fall a little short
    const double ClockSlack = 0.005;
    // The process's own folds, beside its own lines above; an engine folds its lines in its own.
    static readonly Dictionary<(LogLevel, string), Folded> folds = new();

    static void Emit(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        var e = Engine.Current;
        var kept = e?.logLines ?? lines;
        var sinks = e?.LogSinks ?? processSinks;
        lock (gate)
        {
            // Room for every line kept is made with the first one, so that the log never grows in play: a
            // level that logs each spawn would otherwise double it minutes in.
            if (kept.Capacity < MaxKept) kept.Capacity = MaxKept;
            if (kept.Count >= MaxKept) kept.RemoveRange(0, kept.Count - MaxKept + 1);
            kept.Add(line);
        }
        if (sinks.ToConsole)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(line.ToString());
            else Console.Error.WriteLine(line.ToString());
        }
        sinks.Raise(line);
    }

    /// <summary>A copy of the lines kept so far by the running engine (or before any engine ran).</summary>
    public static IReadOnlyList<LogLine> Lines { get { var kept = Engine.Current?.logLines ?? lines; lock (gate) return kept.ToArray(); } }

    public static IEnumerable<string> Texts(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    public static bool Contains(string text) => Lines.Any(l => l.Text == text);

    public static void Clear()
    {
        var kept = Engine.Current?.logLines ?? lines;
        var fold = Engine.Current?.logFold ?? folds;
        lock (gate) { kept.Clear(); fold.Clear(); }
    }
}
