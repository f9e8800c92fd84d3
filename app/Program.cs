using System.Diagnostics;
using Hoverhawk.Content;
using Hoverhawk.Platform;
using Hoverhawk.Platform.Raylib;

namespace Hoverhawk.App;

public static class Program
{
    /// <summary>
    /// The layers joined to the window's loop, in the order they run each frame: the UI, the
    /// sound and the screenshot notice (the devices are the backend's own input source).
    /// </summary>
    public static List<IBackendLayer> CreateLayers(Engine engine) => new()
    {
        new UiLayer(),
        new AudioLayer(),
        new ScreenshotLayer(),
    };

    /// <summary>Runs the game with the command line's options (see <see cref="AppOptions"/>); returns the exit code.</summary>
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Like <see cref="Main"/>, with the help and the command line's errors written to the given streams.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) => AppOptions.Run(args, output, error, Start);

    static int Start(AppOptions options)
    {
        if (options.CheckImagePath != null) return ImageCheck.Run(options.CheckImagePath);

        var engine = new Engine(new EngineOptions { DataFolder = options.DataFolder }, GameContent.Catalog);
        // A desktop has no gyroscope: the mouse stands in for it (the scope's gyro aiming).
        engine.Service<MotionSensors>().EmulateFromMouse = true;
        string scene = options.Scene;
        if (!Scenes.Exists(scene))
        {
            Log.Error($"Scene '{scene}' does not exist; starting with '{GameContent.StartScene}'");
            scene = GameContent.StartScene;
        }

        if (options.HeadlessSeconds is double seconds) return RunHeadless(engine, scene, seconds);

        if (!RaylibBackend.DisplayAvailable)
        {
            Log.Error("No display to open the window on (DISPLAY is not set); use --headless SECONDS to run without one");
            return 1;
        }
        // The player's display settings open the window, unless the command line says otherwise.
        var settings = GameSettings.Of(engine);
        var (width, height) = options.SizeGiven ? (options.Width, options.Height) : settings.WindowSize;
        bool full = options.ScreenModeGiven ? options.FullScreen : settings.FullScreen;
        Screen.FullScreen = full;
        using var backend = new RaylibBackend(engine, new BackendOptions
        {
            Width = width, Height = height, FullScreen = full,
        });
        backend.Layers.AddRange(CreateLayers(engine));
        backend.Open();
        engine.LoadNow(scene);

        if (options.ScreenshotPath == null) { backend.Run(); }
        else
        {
            var clock = Stopwatch.StartNew();
            bool requested = false;
            while (backend.Frame())
            {
                if (requested) break; // the frame just drawn wrote the screenshot
                if (clock.Elapsed.TotalSeconds >= options.ScreenshotAfter)
                {
                    ScreenCapture.Request(options.ScreenshotPath);
                    requested = true;
                }
            }
            if (backend.ScreenshotsWritten == 0)
            {
                Log.Error($"The screenshot '{options.ScreenshotPath}' was not written");
                engine.Shutdown();
                return 1;
            }
        }
        engine.Shutdown();
        return 0;
    }

    static int RunHeadless(Engine engine, string scene, double seconds)
    {
        engine.LoadNow(scene);
        const float dt = 1f / 60f;
        int frames = (int)Math.Ceiling(seconds / dt);
        Log.Info($"Running '{scene}' headless for {seconds:0.##} s ({frames} frames)");
        for (int i = 0; i < frames && !engine.App.QuitRequested; i++) engine.RunFrame(dt);
        engine.Shutdown();
        return 0;
    }
}
