using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Hoverhawk.Content;

namespace Hoverhawk.App;

/// <summary>
/// Options of the command line, read by System.CommandLine: <c>--help</c> (also <c>-h</c>, <c>-?</c>)
/// prints them, <c>--version</c> the game's version, and a bad value is named with the option it
/// belongs to. An option given twice takes its last value.
/// </summary>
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

    /// <summary>Smallest and largest window side <c>--size</c> takes, in pixels.</summary>
    public const int MinSide = 64, MaxSide = 16384;

    /// <summary>Exit code of a command line that could not be read (the usage is printed with the error).</summary>
    public const int UsageError = 2;

    /// <summary>The command line's options, as System.CommandLine reads them.</summary>
    sealed class Line
    {
        public readonly RootCommand Root = new("Hoverhawk: fly an armed drone over the campaign's missions, the supply run, the reconnaissance flight and the arcade.");
        public readonly Option<string> Scene = Text("--scene", "NAME", "The scene to start in (l1 … l7, MainLevel, Level02, FlightRange, …); an unknown name opens the main menu.");
        public readonly Option<(int W, int H)?> Size = new("--size")
        {
            HelpName = "WxH",
            Description = $"The window's size in pixels, {MinSide} to {MaxSide} each (e.g. 1280x720).",
            Arity = ArgumentArity.OneOrMore,
            CustomParser = ParseSize,
        };
        public readonly Option<bool> FullScreen = new("--fullscreen") { Description = "Open in full screen." };
        public readonly Option<bool> Windowed = new("--windowed") { Description = "Open in a window." };
        public readonly Option<double?> Headless = SecondsOption("--headless", "Run without a window for this many seconds, then exit.");
        public readonly Option<string> Screenshot = Text("--screenshot", "PATH", "Write a screenshot of the window to this PNG, then exit (1 if it could not be written).");
        public readonly Option<double?> After = SecondsOption("--after", "Seconds before the screenshot is taken (2 unless given).");
        public readonly Option<string> CheckImage = Text("--check-image", "PATH", "Check that a PNG holds a drawn picture, not one flat colour, and exit (0 if it does).");
        public readonly Option<string> DataDir = Text("--data-dir", "FOLDER", "The folder of the stored settings (progress, records, the player's settings) instead of the user's data folder.");

        public Line()
        {
            DataDir.Validators.Add(r =>
            {
                if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>())) r.AddError("--data-dir needs a folder, not an empty name");
            });
            foreach (var o in new Option[] { Scene, Size, FullScreen, Windowed, Headless, Screenshot, After, CheckImage, DataDir }) Root.Options.Add(o);
            Root.Validators.Add(r =>
            {
                if (Given(r.GetResult(FullScreen)) && Given(r.GetResult(Windowed)))
                    r.AddError("--fullscreen and --windowed cannot be given together");
            });
        }

        /// <summary>Whether the command line named the option (a flag not given still has a result, an implicit one).</summary>
        static bool Given(OptionResult r) => r is { Implicit: false };

        /// <summary>An option with one text value; given twice, the last one counts.</summary>
        static Option<string> Text(string name, string helpName, string description) => new(name)
        {
            HelpName = helpName,
            Description = description,
            Arity = ArgumentArity.OneOrMore,
            CustomParser = r => r.Tokens.Count > 0 ? r.Tokens[^1].Value : null,
        };

        static Option<double?> SecondsOption(string name, string description) => new(name)
        {
            HelpName = "SECONDS",
            Description = description,
            Arity = ArgumentArity.OneOrMore,
            CustomParser = r =>
            {
                if (r.Tokens.Count == 0) return null;
                string v = r.Tokens[^1].Value;
                if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s)) return s;
                r.AddError($"{name} needs a number of seconds (0 or more), not '{v}'");
                return null;
            },
        };

        static (int, int)? ParseSize(ArgumentResult r)
        {
            if (r.Tokens.Count == 0) return null;
            string v = r.Tokens[^1].Value;
            var parts = v.ToLowerInvariant().Split('x');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h)
                && w >= MinSide && h >= MinSide && w <= MaxSide && h <= MaxSide)
                return (w, h);
            r.AddError($"--size needs WIDTHxHEIGHT ({MinSide} to {MaxSide} each), not '{v}'");
            return null;
        }

        public AppOptions Read(ParseResult p)
        {
            var o = new AppOptions();
            if (p.GetValue(Scene) is string scene) o.Scene = scene;
            if (p.GetValue(Size) is (int w, int h)) { o.Width = w; o.Height = h; o.SizeGiven = true; }
            if (Given(p.GetResult(FullScreen)) || Given(p.GetResult(Windowed)))
            {
                o.ScreenModeGiven = true;
                o.FullScreen = p.GetValue(FullScreen);
            }
            o.HeadlessSeconds = p.GetValue(Headless);
            o.ScreenshotPath = p.GetValue(Screenshot);
            if (p.GetValue(After) is double after) o.ScreenshotAfter = after;
            o.CheckImagePath = p.GetValue(CheckImage);
            o.DataFolder = p.GetValue(DataDir);
            return o;
        }
    }

    /// <summary>Reads the options; returns null and an error text for bad input (an empty text for <c>--help</c>).</summary>
    public static AppOptions Parse(string[] args, out string error)
    {
        var line = new Line();
        var p = line.Root.Parse(args);
        if (p.Errors.Count > 0) { error = string.Join("\n", p.Errors.Select(e => e.Message)); return null; }
        if (p.Action is not null) { error = ""; return null; } // --help or --version
        error = null;
        return line.Read(p);
    }

    /// <summary>
    /// Reads the command line and runs the game with it: <c>--help</c> and <c>--version</c> print to
    /// <paramref name="output"/> and give 0; a bad command line prints its errors and the help to
    /// <paramref name="error"/> and gives <see cref="UsageError"/>; otherwise <paramref name="run"/>'s exit code.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<AppOptions, int> run)
    {
        var line = new Line();
        line.Root.SetAction(p => run(line.Read(p)));
        var p = line.Root.Parse(args);
        bool bad = p.Errors.Count > 0;
        // A bad command line is told on the error stream, the help after it.
        int code = p.Invoke(new InvocationConfiguration { Output = bad ? error : output, Error = error, EnableDefaultExceptionHandler = false });
        return bad ? UsageError : code;
    }
}
