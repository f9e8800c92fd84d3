using System.Runtime.InteropServices;

namespace Hoverhawk.Platform.Raylib;

/// <summary>
/// The graphics quality the window is drawn at: multisample antialiasing and the render scale
/// (the share of the window's size the 3D view is drawn at before it is stretched to the
/// window; the HUD and menus are always drawn at full size). The player's own choice, kept
/// in the player settings under <see cref="PlayerSettings.GraphicsMsaaKey"/> and
/// <see cref="PlayerSettings.GraphicsRenderScaleKey"/>, wins; without one the default comes
/// from the renderer the machine really has: a software renderer gets no antialiasing and
/// three quarters of the size, a graphics card gets 4× antialiasing at full size.
/// </summary>
public readonly record struct GraphicsQuality(bool Msaa, float RenderScale)
{
    public const float MinRenderScale = 0.5f, MaxRenderScale = 1f;
    /// <summary>The render scale a software renderer starts at.</summary>
    public const float SoftwareRenderScale = 0.75f;

    public static GraphicsQuality ForHardware => new(true, 1f);
    public static GraphicsQuality ForSoftware => new(false, SoftwareRenderScale);

    /// <summary>The player's choices where they made them, the renderer's default for the rest.</summary>
    public static GraphicsQuality Choose(PlayerSettingsStore? settings, bool softwareRenderer)
    {
        var d = softwareRenderer ? ForSoftware : ForHardware;
        if (settings == null) return d;
        bool msaa = settings.GetBool(PlayerSettings.GraphicsMsaaKey, d.Msaa);
        float scale = settings.GetFloat(PlayerSettings.GraphicsRenderScaleKey, d.RenderScale);
        return new GraphicsQuality(msaa, ClampScale(scale));
    }

    public static float ClampScale(float scale) => float.IsFinite(scale) ? Math.Clamp(scale, MinRenderScale, MaxRenderScale) : MaxRenderScale;

    /// <summary>Whether a renderer's name is that of a software renderer (llvmpipe, softpipe, SwiftShader...).</summary>
    public static bool IsSoftwareName(string renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var n in new[] { "llvmpipe", "softpipe", "swiftshader", "software", "swrast", "lavapipe" })
            if (renderer.Contains(n, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Before the window opens: whether the machine will draw in software, from what it
    /// offers (software rendering forced, or no graphics device at all on Linux).
    /// </summary>
    public static bool GuessSoftware()
    {
        var forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try { return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri").Length == 0; }
        catch (Exception) { return false; }
    }

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    static extern IntPtr GlGetStringLinux(uint name);
    [DllImport("opengl32.dll", EntryPoint = "glGetString")]
    static extern IntPtr GlGetStringWindows(uint name);

    /// <summary>The name of the renderer drawing the open window, or null when it cannot be asked.</summary>
    public static string? RendererName()
    {
        const uint GlRenderer = 0x1F01;
        try
        {
            IntPtr p = OperatingSystem.IsWindows() ? GlGetStringWindows(GlRenderer) : OperatingSystem.IsLinux() ? GlGetStringLinux(GlRenderer) : IntPtr.Zero;
            return p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p);
        }
        catch (Exception) { return null; }
    }
}
