using System.Diagnostics;
using System.Globalization;
using Hoverhawk.Content;
using Hoverhawk.Platform;
using Hoverhawk.Platform.Raylib;

namespace Hoverhawk.App;

/// <summary>Options of the command line.</summary>
public sealed class AppOptions
{
    public string Scene = GameContent.StartScene;
    public int Width = 1280, Height = 720;
    public bool FullScreen;
    /// <summary>Whether the command line gave the window's size, or full screen or windowed (they then win over the player's settings for this run).</summary>
    public bool SizeGiven, ScreenModeGiven;
    /// <summary>Run the engine without a window for this many seconds.</summary>
    public double? HeadlessSeconds;
    public string ScreenshotPath;
    public double ScreenshotAfter = 2;
    /// <summary>Check that a PNG holds a drawn picture (not one flat colour) and exit.</summary>
    public string CheckImagePath;
    /// <summary>Folder of the stored settings (progress, record); null takes the user's data folder.</summary>
    public string DataFolder;

    public const string Usage =
        "usage: Hoverhawk [--scene NAME] [--size WxH] [--fullscreen | --windowed]\n" +
        "                 [--headless SECONDS] [--screenshot PATH [--after SECONDS]]\n" +
        "                 [--data-dir FOLDER]\n" +
        "       Hoverhawk --check-image PATH";

    /// <summary>Reads the options; returns null and an error text for bad input.</summary>
    public static AppOptions Parse(string[] args, out string error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            double Seconds(string v) =>
                double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && !double.IsInfinity(s)
                    ? s : throw new FormatException($"{a} needs a number of seconds, not '{v}'");
            try
            {
                switch (a)
                {
                    case "--scene": o.Scene = Next(); break;
                    case "--size":
                    {
                        var v = Next();
                        var parts = v.ToLowerInvariant().Split('x');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out o.Width) || !int.TryParse(parts[1], out o.Height)
                            || o.Width < 64 || o.Height < 64 || o.Width > 16384 || o.Height > 16384)
                            throw new FormatException($"--size needs WIDTHxHEIGHT (64 to 16384 each), not '{v}'");
                        o.SizeGiven = true;
                        break;
                    }
                    case "--fullscreen": o.FullScreen = true; o.ScreenModeGiven = true; break;
                    case "--windowed": o.FullScreen = false; o.ScreenModeGiven = true; break;
                    case "--headless": o.HeadlessSeconds = Seconds(Next()); break;
                    case "--screenshot": o.ScreenshotPath = Next(); break;
                    case "--after": o.ScreenshotAfter = Seconds(Next()); break;
                    case "--check-image": o.CheckImagePath = Next(); break;
                    case "--data-dir":
                        o.DataFolder = Next();
                        if (string.IsNullOrWhiteSpace(o.DataFolder)) throw new FormatException("--data-dir needs a folder, not an empty name");
                        break;
                    case "-h": case "--help": error = ""; return null;
                    default: throw new FormatException($"unknown option '{a}'");
                }
            }
            catch (FormatException ex) { error = ex.Message; return null; }
        }
        return o;
    }
}

public static class Program
{
    /// <summary>
    /// The layers joined to the window's loop, in the order they run each frame: input
    /// first (it feeds the frame), then the UI and the sound.
    /// </summary>
    public static List<IBackendLayer> CreateLayers(Engine engine) => new()
    {
        new InputLayer(),
        new UiLayer(),
        new AudioLayer(),
        new ScreenshotLayer(),
    };

    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            if (error != "") Console.Error.WriteLine($"Hoverhawk: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return error == "" ? 0 : 2;
        }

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
