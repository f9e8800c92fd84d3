using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RColor = Raylib_cs.Color;
using Flags = Raylib_cs.ConfigFlags;

namespace Hoverhawk.Platform.Raylib;

/// <summary>How the desktop window is opened.</summary>
public sealed class BackendOptions
{
    public string Title = "Hoverhawk";
    public int Width = 1280, Height = 720;
    public bool FullScreen;
    /// <summary>Open the sound device (layers may play sound after <see cref="IBackendLayer.Init"/>).</summary>
    public bool Audio = true;
    /// <summary>Smooth edges with four samples per pixel; null: the graphics quality decides (the player's choice, or the renderer's default).</summary>
    public bool? Antialias;
    /// <summary>Share of the window's size the 3D view is drawn at; null: the graphics quality decides.</summary>
    public float? RenderScale;
    /// <summary>Keep the window hidden (drawing still works; tests and benchmarks use it).</summary>
    public bool Hidden;
}

/// <summary>
/// The desktop backend: the window, the input devices, the frame loop and drawing. While the
/// window is open its <see cref="Devices"/> are the engine's first input source. Each frame:
/// <see cref="Engine.RunFrame"/> with the frame time (its input phase samples the devices),
/// then drawing — the 3D view of each live camera in depth order, the image pass, every
/// layer's <see cref="IBackendLayer.DrawOverlay"/>, requested screenshots — then the frame
/// is shown and every layer's <see cref="IBackendLayer.Update"/> runs.
/// F11 toggles full screen (and the player's setting of it); the window size is kept in
/// <see cref="Screen"/>, and a size the settings ask for is carried out in windowed mode.
/// </summary>
public sealed class RaylibBackend : IDisposable
{
    public readonly Engine Engine;
    public readonly BackendOptions Options;
    /// <summary>The layers joined to the loop, called in list order.</summary>
    public readonly List<IBackendLayer> Layers = new();
    /// <summary>The keyboard, mouse and gamepad: first in <see cref="Engine.Inputs"/> while the window is open.</summary>
    public readonly DesktopInput Devices = new();
    // Both made when the window opens, before anything is drawn.
    SceneRenderer renderer = null!;
    ImagePassRenderer passes = null!;
    bool open, fullScreen;
    int appliedFps = int.MinValue; bool? appliedVsync;

    /// <summary>True once the sound device was opened successfully.</summary>
    public static bool AudioDeviceReady { get; private set; }
    public bool IsOpen => open;
    /// <summary>What draws the scene; made when the window opens.</summary>
    public SceneRenderer Renderer => renderer;

    public RaylibBackend(Engine engine, BackendOptions? options = null)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Options = options ?? new BackendOptions();
    }

    /// <summary>Whether a window can be opened here (a display is set on Linux).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window and the sound device, then initialises the layers.</summary>
    public void Open()
    {
        if (open) return;
        if (!DisplayAvailable) throw new InvalidOperationException("No display to open a window on (DISPLAY is not set)");
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        bool software = GraphicsQuality.GuessSoftware();
        Quality = Settle(GraphicsQuality.Choose(SettingsOrNull(), software));
        var flags = Flags.ResizableWindow;
        if (Quality.Msaa) flags |= Flags.Msaa4xHint;
        if (Engine.App.VerticalSync) flags |= Flags.VSyncHint;
        if (Options.Hidden) flags |= Flags.HiddenWindow;
        RL.SetConfigFlags(flags);
        DisplayHold.Hold(); // so that the display does not reset between two windows of this process
        RL.InitWindow(Math.Max(64, Options.Width), Math.Max(64, Options.Height), Options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened");
        open = true;
        // The renderer really present decides the defaults the guess made before the window
        // opened; antialiasing is fixed with the window, the render scale follows at once.
        RendererName = GraphicsQuality.RendererName();
        if (RendererName != null && GraphicsQuality.IsSoftwareName(RendererName) != software)
            Quality = Settle(GraphicsQuality.Choose(SettingsOrNull(), !software)) with { Msaa = Quality.Msaa };
        Log.Info($"Drawing with {RendererName ?? "an unknown renderer"}: antialiasing {(Quality.Msaa ? "on" : "off")}, render scale {Quality.RenderScale:0.##}");
        Screen.RenderScale = Quality.RenderScale;
        Screen.Antialiasing = Quality.Msaa;
        RL.SetWindowMinSize(320, 180);
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null); // Escape belongs to the game
        ApplyFrameSettings();
        if (Options.FullScreen) SetFullScreen(true);
        UpdateScreenSize();
        if (Options.Audio && !AudioDeviceReady)
        {
            RL.InitAudioDevice();
            AudioDeviceReady = RL.IsAudioDeviceReady();
        }
        bool drawsInSoftware = RendererName != null ? GraphicsQuality.IsSoftwareName(RendererName) : software;
        renderer = new SceneRenderer { HandOffEvery = drawsInSoftware ? SceneRenderer.SoftwareHandOff : 0 };
        passes = new ImagePassRenderer();
        Devices.Open();
        Engine.Inputs.AddFirst(Devices);
        foreach (var l in Layers)
        {
            try { l.Init(); }
            catch (Exception ex) { Log.Error($"Backend layer {l.GetType().Name} failed to start: {ex}"); }
        }
    }

    /// <summary>The graphics quality the window is drawn at.</summary>
    public GraphicsQuality Quality { get; private set; } = GraphicsQuality.ForHardware;
    /// <summary>The renderer drawing the window, as it names itself (null before the window opens or if it cannot say).</summary>
    public string? RendererName { get; private set; }

    /// <summary>
    /// Changes the graphics quality and keeps it as the player's choice. The render scale is
    /// applied from the next frame; antialiasing is fixed when the window opens, so a change
    /// of it shows from the next start.
    /// </summary>
    public void SetQuality(GraphicsQuality quality)
    {
        float scale = GraphicsQuality.ClampScale(quality.RenderScale);
        var store = SettingsOrNull();
        store?.SetBool(PlayerSettings.GraphicsMsaaKey, quality.Msaa);
        store?.SetFloat(PlayerSettings.GraphicsRenderScaleKey, scale);
        Quality = Quality with { RenderScale = scale };
        if (quality.Msaa != Quality.Msaa) Log.Info($"Antialiasing {(quality.Msaa ? "on" : "off")} from the next start");
    }

    GraphicsQuality Settle(GraphicsQuality q)
    {
        if (Options.Antialias is bool a) q = q with { Msaa = a };
        if (Options.RenderScale is float s) q = q with { RenderScale = GraphicsQuality.ClampScale(s) };
        return q;
    }

    PlayerSettingsStore? SettingsOrNull()
    {
        try { return PlayerSettings.Of(Engine); }
        catch (Exception ex) { Log.Warning($"Player settings could not be read for the graphics quality ({ex.Message}); using the defaults"); return null; }
    }

    void ApplyFrameSettings()
    {
        var app = Engine.App;
        if (appliedFps != app.TargetFrameRate)
        {
            appliedFps = app.TargetFrameRate;
            RL.SetTargetFPS(appliedFps > 0 ? appliedFps : 0);
        }
        if (appliedVsync != app.VerticalSync)
        {
            appliedVsync = app.VerticalSync;
            if (app.VerticalSync) RL.SetWindowState(Flags.VSyncHint); else RL.ClearWindowState(Flags.VSyncHint);
        }
    }

    void SetFullScreen(bool on)
    {
        if (on == fullScreen) return;
        fullScreen = on;
        // Borderless full screen keeps the desktop's mode; it is the gentler switch on every desktop.
        RL.ToggleBorderlessWindowed();
        Screen.FullScreen = on;
    }

    void UpdateScreenSize()
    {
        Screen.Width = Math.Max(1, RL.GetScreenWidth());
        Screen.Height = Math.Max(1, RL.GetScreenHeight());
    }

    /// <summary>Runs frames until the window is closed, the game quits, or <paramref name="seconds"/> of real time pass.</summary>
    public void Run(double? seconds = null)
    {
        Open();
        var clock = Stopwatch.StartNew();
        while (Frame())
        {
            if (seconds is double s && clock.Elapsed.TotalSeconds >= s) break;
        }
    }

    /// <summary>One turn of the loop; false when the loop should end.</summary>
    public bool Frame()
    {
        if (!open) Open();
        if (RL.WindowShouldClose() || Engine.App.QuitRequested) return false;
        if (RL.IsKeyPressed(Raylib_cs.KeyboardKey.F11))
        {
            SetFullScreen(!fullScreen);
            GameSettings.Of(Engine).FullScreen = fullScreen; // remembered like the settings panel's switch
        }
        else if (Screen.FullScreen != fullScreen) SetFullScreen(Screen.FullScreen);
        // the settings panel's render scale, from the next frame
        if (MathF.Abs(Screen.RenderScale - Quality.RenderScale) > 0.001f)
            Quality = Quality with { RenderScale = GraphicsQuality.ClampScale(Screen.RenderScale) };
        if (Screen.RequestedWindowSize is (int rw, int rh) && !fullScreen)
        {
            // the window size of the settings, kept on the desktop
            Screen.RequestedWindowSize = null;
            if (rw != RL.GetScreenWidth() || rh != RL.GetScreenHeight()) RL.SetWindowSize(rw, rh);
        }
        ApplyFrameSettings();
        UpdateScreenSize();

        try { Engine.RunFrame(RL.GetFrameTime()); }
        catch (Exception ex) { Escaped("running the frame", ex); }
        UpdateScreenSize();
        try { Draw(); }
        catch (Exception ex) { Escaped("drawing", ex); }
        foreach (var l in Layers)
        {
            try { l.Update(Engine); }
            catch (Exception ex) { Log.Error($"Backend layer {l.GetType().Name} failed to update: {ex.Message}"); }
        }
        return !Engine.App.QuitRequested;
    }

    /// <summary>How many exceptions escaped the frame or the drawing and were logged by the loop.</summary>
    public int EscapedExceptions { get; private set; }

    void Escaped(string what, Exception ex)
    {
        EscapedExceptions++;
        Log.Error($"The game loop caught an exception while {what}; the game goes on: {ex}");
    }

    /// <summary>Draws the engine's current state into the window and shows it (no engine frame is run).</summary>
    public void Draw()
    {
        Engine.MakeCurrent();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        RL.BeginDrawing();
        try
        {
            RL.ClearBackground(RColor.Black);
            var rs = Engine.FindService<RenderService>();
            bool pass = rs != null && passes.Active(rs);
            if (pass) passes.Begin(w, h);
            if (!pass && Quality.RenderScale < 0.999f) DrawScaled(w, h);
            else renderer.DrawCameras(Engine, w, h);
            if (pass) passes.End(rs!, w, h); // pass holds only with a render service
            foreach (var l in Layers)
            {
                try { l.DrawOverlay(Engine, w, h); }
                catch (Exception ex) { Log.Error($"Backend layer {l.GetType().Name} failed to draw: {ex.Message}"); }
            }
            WriteScreenshots();
        }
        finally { RL.EndDrawing(); }
    }

    Raylib_cs.RenderTexture2D scaled;

    /// <summary>The 3D view drawn into a smaller image, then stretched (smoothly) over the window.</summary>
    void DrawScaled(int w, int h)
    {
        int sw = Math.Max(1, (int)(w * Quality.RenderScale)), sh = Math.Max(1, (int)(h * Quality.RenderScale));
        if (scaled.Id == 0 || scaled.Texture.Width != sw || scaled.Texture.Height != sh)
        {
            if (scaled.Id != 0) RL.UnloadRenderTexture(scaled);
            scaled = RL.LoadRenderTexture(sw, sh);
            RL.SetTextureFilter(scaled.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        RL.BeginTextureMode(scaled);
        RL.ClearBackground(RColor.Black);
        renderer.DrawCameras(Engine, sw, sh);
        RL.EndTextureMode();
        // Render textures are stored upside down.
        RL.DrawTexturePro(scaled.Texture, new Raylib_cs.Rectangle(0, 0, sw, -sh), new Raylib_cs.Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0, RColor.White);
    }

    /// <summary>Screenshots written, and those that could not be written, since the window opened.</summary>
    public int ScreenshotsWritten { get; private set; }
    public int ScreenshotsFailed { get; private set; }

    void WriteScreenshots()
    {
        if (ScreenCapture.PendingCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        foreach (var req in ScreenCapture.TakeRequests())
        {
            try
            {
                var img = RL.LoadImageFromScreen();
                if (req.Scale > 1) RL.ImageResize(ref img, img.Width * req.Scale, img.Height * req.Scale);
                var full = Path.GetFullPath(req.Path);
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                bool ok = RL.ExportImage(img, full);
                RL.UnloadImage(img);
                if (ok) { ScreenshotsWritten++; Log.Info($"Screenshot written to {full}"); }
                else { ScreenshotsFailed++; Log.Error($"Screenshot could not be written to {full}"); }
            }
            catch (Exception ex) { ScreenshotsFailed++; Log.Error($"Screenshot '{req.Path}' failed: {ex.Message}"); }
        }
    }

    /// <summary>Closes the layers, the sound device and the window.</summary>
    public void Close()
    {
        if (!open) return;
        foreach (var l in Layers)
        {
            try { l.Shutdown(); }
            catch (Exception ex) { Log.Error($"Backend layer {l.GetType().Name} failed to shut down: {ex.Message}"); }
        }
        Engine.Inputs.Remove(Devices);
        try { Devices.Close(); }
        catch (Exception ex) { Log.Error($"The input devices failed to close: {ex.Message}"); }
        passes?.Dispose();
        if (scaled.Id != 0) { RL.UnloadRenderTexture(scaled); scaled = default; }
        renderer?.Dispose();
        if (AudioDeviceReady) { RL.CloseAudioDevice(); AudioDeviceReady = false; }
        RL.CloseWindow();
        open = false;
    }

    public void Dispose() => Close();
}
