namespace Hoverhawk.Platform;

/// <summary>A screenshot to write: a PNG file at a multiple of the screen resolution.</summary>
public readonly record struct CaptureRequest(string Path, int Scale);

/// <summary>Screenshots: a request is written to a PNG file by the backend after the frame is drawn.
/// The requests wait on the running engine's screen (<see cref="ScreenState"/>).</summary>
public static class ScreenCapture
{
    /// <summary>Asks for a screenshot of this frame at <paramref name="scale"/> times the screen resolution.</summary>
    public static void Request(string? path, int scale = 1)
    {
        if (string.IsNullOrWhiteSpace(path)) { Log.Error("A screenshot was requested without a file name"); return; }
        var screen = Engine.Current?.Screen;
        if (screen == null) { Log.Error($"A screenshot to '{path}' was requested with no engine running"); return; }
        screen.RequestCapture(new CaptureRequest(path, Math.Clamp(scale, 1, 8)));
    }

    /// <summary>Screenshot requests not yet written.</summary>
    public static int PendingCount => Engine.Current?.Screen.PendingCaptures ?? 0;

    /// <summary>Takes the pending requests (the backend does, after drawing).</summary>
    public static List<CaptureRequest> TakeRequests() => Engine.Current?.Screen.TakeCaptures() ?? new List<CaptureRequest>();
}
