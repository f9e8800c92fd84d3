namespace Hoverhawk.Platform;

/// <summary>The size of the window the game draws into (the backend keeps it up to date).</summary>
public static class Screen
{
    /// <summary>Width in pixels (1280 when headless).</summary>
    public static int Width { get; set; } = 1280;
    /// <summary>Height in pixels (720 when headless).</summary>
    public static int Height { get; set; } = 720;
    public static bool FullScreen { get; set; }
    /// <summary>Whether the pointer is locked to the window centre (mouse look).</summary>
    public static bool CursorLocked { get; set; }
    public static bool CursorVisible { get; set; } = true;

    /// <summary>A window size asked for (the settings), carried out by the desktop backend in windowed mode; null when none waits.</summary>
    public static (int Width, int Height)? RequestedWindowSize { get; set; }
    public static void RequestWindowSize(int width, int height) => RequestedWindowSize = (Math.Max(64, width), Math.Max(64, height));
}
