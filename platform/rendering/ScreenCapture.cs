namespace Hoverhawk.Platform;

/// <summary>A screenshot to write: a PNG file at a multiple of the screen resolution.</summary>
public readonly record struct CaptureRequest(string Path, int Scale);

/// <summary>Screenshots: a request is written to a PNG file by the backend after the frame is drawn.</summary>
public static class ScreenCapture
{
    internal static readonly List<CaptureRequest> pending = new();
    static readonly object gate = new();

    /// <summary>Asks for a screenshot of this frame at <paramref name="scale"/> times the screen resolution.</summary>
    public static void Request(string path, int scale = 1)
    {
        if (string.IsNullOrWhiteSpace(path)) { Log.Error("A screenshot was requested without a file name"); return; }
        lock (gate) pending.Add(new CaptureRequest(path, Math.Clamp(scale, 1, 8)));
    }

    /// <summary>Screenshot requests not yet written.</summary>
    public static int PendingCount { get { lock (gate) return pending.Count; } }

    /// <summary>Takes the pending requests (the backend does, after drawing).</summary>
    public static List<CaptureRequest> TakeRequests()
    {
        lock (gate) { var l = new List<CaptureRequest>(pending); pending.Clear(); return l; }
    }
}
