using System.Runtime.InteropServices;

namespace Hoverhawk.Platform.Raylib;

/// <summary>
/// Keeps one connection to the X display for the life of the process. An X server resets when
/// its last client leaves, and a connection made while it resets is dropped: a window opened
/// right after the previous one closed (a virtual display such as Xvfb, where the game's
/// windows are the only clients) would fail to open. Held from the first window on, the
/// connection keeps the server from resetting between the windows of this process. Opening it
/// waits a moment for a reset already under way. Nothing is ever asked on it, so it costs the
/// server one client and nothing else. Where there is no X display it does nothing.
/// </summary>
static class DisplayHold
{
    static IntPtr display;
    static readonly object gate = new();

    /// <summary>Makes sure the connection is held; true if it is (false: no X display, or it refused).</summary>
    public static bool Hold()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        lock (gate)
        {
            if (display != IntPtr.Zero) return true;
            try
            {
                // A connection the reset drops fails to open: the next one, a moment later, meets the new server.
                for (int attempt = 0; attempt < 20 && display == IntPtr.Zero; attempt++)
                {
                    if (attempt > 0) Thread.Sleep(50);
                    display = XOpenDisplay(IntPtr.Zero);
                }
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                display = IntPtr.Zero;
            }
            return display != IntPtr.Zero;
        }
    }

    const string X11 = "libX11.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
}
