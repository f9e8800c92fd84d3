namespace Hoverhawk.Platform;

/// <summary>
/// The window one engine draws into: its size, screen mode, pointer state and the requests
/// the desktop backend carries out. Each engine owns one (<see cref="Engine.Screen"/>); the
/// backend keeps it up to date.
/// </summary>
public sealed class ScreenState
{
    /// <summary>Width in pixels (1280 when headless).</summary>
    public int Width { get; set; } = 1280;
    /// <summary>Height in pixels (720 when headless).</summary>
    public int Height { get; set; } = 720;
    public bool FullScreen { get; set; }
    /// <summary>Whether the pointer is locked to the window centre (mouse look).</summary>
    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>A window size asked for (the settings), carried out by the desktop backend in windowed mode; null when none waits.</summary>
    public (int Width, int Height)? RequestedWindowSize { get; set; }
    public void RequestWindowSize(int width, int height) => RequestedWindowSize = (Math.Max(64, width), Math.Max(64, height));
    /// <summary>The share of the window's size the 3D view is drawn at (0.5..1). The desktop backend
    /// sets it from the graphics quality it chose and follows it when the player changes it.</summary>
    public float RenderScale { get; set; } = 1f;
    /// <summary>Whether the window was opened with antialiasing (the desktop backend says so; a change shows from the next start).</summary>
    public bool Antialiasing { get; set; }

    // Screenshots asked for and not yet written (see ScreenCapture); another thread may ask.
    readonly List<CaptureRequest> captures = new();

    internal void RequestCapture(CaptureRequest request) { lock (captures) captures.Add(request); }

    /// <summary>Screenshot requests not yet written.</summary>
    public int PendingCaptures { get { lock (captures) return captures.Count; } }

    /// <summary>Takes the pending screenshot requests (the backend does, after drawing).</summary>
    public List<CaptureRequest> TakeCaptures()
    {
        lock (captures) { var l = new List<CaptureRequest>(captures); captures.Clear(); return l; }
    }
}

/// <summary>The window of the running engine (see <see cref="ScreenState"/>): shortcuts to <see cref="Engine.Screen"/> of <see cref="Engine.Current"/>.</summary>
public static class Screen
{
    static ScreenState S => Engine.Current?.Screen ?? throw new InvalidOperationException("No engine is running: the screen belongs to an engine");

    /// <summary>Width in pixels (1280 when headless).</summary>
    public static int Width { get => S.Width; set => S.Width = value; }
    /// <summary>Height in pixels (720 when headless).</summary>
    public static int Height { get => S.Height; set => S.Height = value; }
    public static bool FullScreen { get => S.FullScreen; set => S.FullScreen = value; }
    /// <summary>Whether the pointer is locked to the window centre (mouse look).</summary>
    public static bool CursorLocked { get => S.CursorLocked; set => S.CursorLocked = value; }
    public static bool CursorVisible { get => S.CursorVisible; set => S.CursorVisible = value; }

    /// <summary>A window size asked for (the settings), carried out by the desktop backend in windowed mode; null when none waits.</summary>
    public static (int Width, int Height)? RequestedWindowSize { get => S.RequestedWindowSize; set => S.RequestedWindowSize = value; }
    public static void RequestWindowSize(int width, int height) => S.RequestWindowSize(width, height);
    /// <summary>The share of the window's size the 3D view is drawn at (0.5..1).</summary>
    public static float RenderScale { get => S.RenderScale; set => S.RenderScale = value; }
    /// <summary>Whether the window was opened with antialiasing.</summary>
    public static bool Antialiasing { get => S.Antialiasing; set => S.Antialiasing = value; }
}
