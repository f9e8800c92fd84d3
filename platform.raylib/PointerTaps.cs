using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Hoverhawk.Platform.Raylib;

/// <summary>
/// Catches mouse clicks shorter than a frame. Raylib takes a press and its release that
/// arrive in one poll together and its button state never shows them; so on X11 this keeps
/// a second connection to the display that listens to the raw button events of every pointer
/// (XInput2), and a press followed by its release between two frames, while the pointer is
/// over the window, counts as a tap of that button (held for one frame, released in the
/// next). Where X11 or XInput2 is missing it does nothing and the button state alone counts.
/// </summary>
sealed class PointerTaps
{
    IntPtr display;
    bool open;
    readonly bool[] pressed = new bool[3], tapped = new bool[3]; // this poll's
    readonly IntPtr eventBuffer = Marshal.AllocHGlobal(256);

    public void Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            display = X.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return;
            if (!X.XQueryExtension(display, "XInputExtension", out _, out _, out _)) { Close(); return; }
            var mask = Marshal.AllocHGlobal(4);
            try
            {
                // XI_RawButtonPress = 15, XI_RawButtonRelease = 16: bits of a 3-byte mask
                Marshal.WriteInt32(mask, 0);
                Marshal.WriteByte(mask, 15 >> 3, (byte)(1 << (15 & 7)));
                Marshal.WriteByte(mask, 16 >> 3, (byte)(1 << (16 & 7)));
                var em = new X.XIEventMask { deviceid = 1 /* every master device */, mask_len = 3, mask = mask };
                if (X.XISelectEvents(display, X.XDefaultRootWindow(display), ref em, 1) != 0) { Close(); return; }
                _ = X.XFlush(display); // always 1: a failed connection shows up in the reads that follow
            }
            finally { Marshal.FreeHGlobal(mask); }
            open = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"Clicks shorter than a frame are read from the mouse state only ({ex.GetType().Name})");
            display = IntPtr.Zero;
        }
    }

    /// <summary>Adds to the snapshot the buttons pressed and released again since the last call.</summary>
    public void Sample(DeviceSnapshot dev)
    {
        if (!open) return;
        Array.Clear(tapped);
        Array.Clear(pressed); // only a press and its release both since the last poll make a tap
        try
        {
            while (X.XPending(display) > 0)
            {
                _ = X.XNextEvent(display, eventBuffer); // always 0 once XPending said an event waits
                if (Marshal.ReadInt32(eventBuffer, 0) != 35 /* GenericEvent */) continue;
                if (!X.XGetEventData(display, eventBuffer)) continue;
                try
                {
                    int evtype = Marshal.ReadInt32(eventBuffer, 36);
                    var data = Marshal.ReadIntPtr(eventBuffer, 48);
                    if (data == IntPtr.Zero) continue;
                    int button = Marshal.ReadInt32(data, 56) switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };
                    if (button < 0) continue;
                    if (evtype == 15) pressed[button] = true;
                    else if (evtype == 16 && pressed[button]) { pressed[button] = false; tapped[button] = true; }
                }
                finally { X.XFreeEventData(display, eventBuffer); }
            }
        }
        catch (Exception ex)
        {
            Log.Warning($"Reading short clicks failed; they are left to the mouse state from now on: {ex.Message}");
            Close();
            return;
        }
        if (!RL.IsCursorOnScreen()) return;
        for (int b = 0; b < 3; b++)
        {
            var key = KeyCode.Mouse0 + b;
            if (tapped[b] && !dev.Key(key)) dev.Tap(key);
        }
    }

    public void Close()
    {
        open = false;
        if (display != IntPtr.Zero)
        {
            try { _ = X.XCloseDisplay(display); } catch (Exception) { } // its result says nothing the closing could act on
            display = IntPtr.Zero;
        }
    }

    static class X
    {
        [StructLayout(LayoutKind.Sequential)]
        public struct XIEventMask { public int deviceid; public int mask_len; public IntPtr mask; }

        const string X11 = "libX11.so.6", Xi = "libXi.so.6";
        [DllImport(X11)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(X11)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(X11)] public static extern ulong XDefaultRootWindow(IntPtr display);
        [DllImport(X11)] public static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
        [DllImport(X11)] public static extern int XFlush(IntPtr display);
        [DllImport(X11)] public static extern int XPending(IntPtr display);
        [DllImport(X11)] public static extern int XNextEvent(IntPtr display, IntPtr ev);
        [DllImport(X11)] public static extern bool XGetEventData(IntPtr display, IntPtr cookie);
        [DllImport(X11)] public static extern void XFreeEventData(IntPtr display, IntPtr cookie);
        [DllImport(Xi)] public static extern int XISelectEvents(IntPtr display, ulong window, ref XIEventMask masks, int count);
    }
}
