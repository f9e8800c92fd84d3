namespace Hoverhawk.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => $"[{Level}] {Text}";
}

/// <summary>
/// The engine's log: info, warning and error lines, written to the console and kept in
/// memory so that tests (and the developer overlay) can read exactly what was logged.
/// </summary>
public static class Log
{
    const int MaxKept = 5000;
    static readonly object gate = new();
    static readonly List<LogLine> lines = new();

    /// <summary>Write lines to the console too (on by default; tests may turn it off).</summary>
    public static bool ToConsole = true;

    /// <summary>Raised for every line (the backend may show errors on screen).</summary>
    public static event Action<LogLine> Written;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text ?? "");
        var kept = Engine.Current?.logLines ?? lines;
        lock (gate)
        {
            kept.Add(line);
            if (kept.Count > MaxKept) kept.RemoveRange(0, kept.Count - MaxKept);
        }
        if (ToConsole)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(line.ToString());
            else Console.Error.WriteLine(line.ToString());
        }
        Written?.Invoke(line);
    }

    /// <summary>A copy of the lines kept so far by the running engine (or before any engine ran).</summary>
    public static IReadOnlyList<LogLine> Lines { get { var kept = Engine.Current?.logLines ?? lines; lock (gate) return kept.ToArray(); } }

    public static IEnumerable<string> Texts(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    public static bool Contains(string text) => Lines.Any(l => l.Text == text);

    public static void Clear() { var kept = Engine.Current?.logLines ?? lines; lock (gate) kept.Clear(); }
}
