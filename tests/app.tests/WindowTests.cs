using System.Diagnostics;
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Hoverhawk.Platform.Raylib;

namespace Hoverhawk.App.Tests;

/// <summary>A test that needs a window; skipped with the reason when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false)
    {
        if (!RaylibBackend.DisplayAvailable)
            Skip = "No display to open a window on (DISPLAY is not set): run under Xvfb, e.g. xvfb-run dotnet test";
        else if (needsXdotool && !OnPath("xdotool"))
            Skip = "xdotool is not installed: it plays the mouse and keyboard of the window tests";
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
}

/// <summary>The game in its real window, with the real backend and its layers.</summary>
[Collection("window")]
public class WindowTests
{
    static (GameHarness h, RaylibBackend backend) Open()
    {
        var h = new GameHarness(GameContent.Catalog, quietLog: true);
        // A title of its own, so that xdotool finds this window and not another test's.
        var title = "Hoverhawk window test " + Guid.NewGuid().ToString("N")[..8];
        var backend = new RaylibBackend(h.Engine, new BackendOptions { Width = 1280, Height = 720, Audio = false, Title = title });
        backend.Layers.AddRange(Program.CreateLayers(h.Engine));
        backend.Open();
        return (h, backend);
    }

    /// <summary>Runs the window's loop while xdotool plays the devices, then a little longer.</summary>
    static string Xdotool(RaylibBackend backend, string args, Action? eachFrame = null)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true });
        Assert.NotNull(p);
        var said = p.StandardError.ReadToEndAsync();
        var told = p.StandardOutput.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (!p.HasExited && clock.Elapsed.TotalSeconds < 20) { backend.Frame(); eachFrame?.Invoke(); }
        for (int i = 0; i < 5; i++) { backend.Frame(); eachFrame?.Invoke(); }
        return p.HasExited ? $"xdotool {args}: exit {p.ExitCode} {said.Result} {told.Result.Replace('\n', ' ')}" : $"xdotool {args}: still running";
    }

    static bool RunUntil(RaylibBackend backend, Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            if (!backend.Frame()) return false;
        }
        return condition();
    }

    /// <summary>A button's centre in window pixels (origin top left, as X counts).</summary>
    static (int x, int y) WindowPoint(Component button)
    {
        var c = PlayerInput.CentreOf(button);
        return ((int)MathF.Round(c.X), (int)MathF.Round(Screen.Height - c.Y));
    }

    [WindowFact(needsXdotool: true)]
    public void ClickingPlayInTheRealWindowReachesTheFirstMission()
    {
        var (h, backend) = Open();
        using var _ = h;
        using var __ = backend;
        h.Engine.LoadNow(MenuScenes.MainMenuScene);
        var play = h.FindAny("Main Panel")!.Transform.FindDeep("Play")?.SceneObject.GetComponent<Button>();
        Assert.NotNull(play);
        var ui = h.Engine.FindService<UiSystem>();
        Assert.NotNull(ui);
        Assert.True(RunUntil(backend, () => ui.SelectableAt(PlayerInput.CentreOf(play)) == play, 15), "PLAY never became reachable");

        var (x, y) = WindowPoint(play);
        // The window is found by its title; the pointer moves over PLAY as a hand would (X tells the window
        // where the pointer is by its moves inside it) and clicks quickly, its press and release between two frames.
        string window = $"search --sync --name \"^{backend.Options.Title}$\" windowraise windowfocus --sync";
        int pressed = 0, frames = 0; Vector2 pressedAt = default;
        void Watch() { frames++; if (h.Engine.Input.KeyPressed(KeyCode.Mouse0)) { pressed++; pressedAt = h.Engine.Input.PointerPosition; } }
        var clicked = Xdotool(backend, $"{window} mousemove --window %1 {x + 4} {y + 3} sleep 0.2 mousemove --window %1 {x} {y} sleep 0.2 getmouselocation --shell click 1", Watch);
        Assert.True(RunUntil(backend, () => { Watch(); return Scenes.ActiveName == "load1"; }, 10),
            $"the click on PLAY at {x},{y} did not lead to the loading scene; the game is in '{Scenes.ActiveName}' ({clicked}); presses seen in {frames} frames: {pressed} at {pressedAt}, pointer at {h.Engine.Input.PointerPosition}");
        Assert.True(RunUntil(backend, () => SceneLoader.Instance.IsWaiting, 30), "the first mission did not finish loading");
        Xdotool(backend, $"{window} key space");
        Assert.True(RunUntil(backend, () => Scenes.ActiveName == Level1.SceneName, 10), $"the first mission did not start; the game is in '{Scenes.ActiveName}'");
        Assert.Equal(0, backend.EscapedExceptions);
        Assert.Equal(0, h.Engine.PhaseFailures);
        Assert.DoesNotContain(h.Errors, e => e.StartsWith("Exception in ", StringComparison.Ordinal));
    }

    [WindowFact(needsXdotool: true)]
    public void TheWindowsKeyboardIsTheFirstInputSourceAndAScriptChainedAfterItWins()
    {
        var (h, backend) = Open();
        using var _ = h;
        using var __ = backend;
        h.Build("keys", s => new SceneObject("x"));
        Assert.Same(backend.Devices, h.Engine.Inputs.Sources[0]);
        bool scriptHoldsX = false;
        h.Engine.Inputs.Add(new ScriptedInput { OnSample = e => { if (scriptHoldsX) { e.Input.SetKey(KeyCode.X, true); e.Touch.SetKey(KeyCode.X, true); } } });

        // A key pressed and let go in the window, as quickly as xdotool does it, is one press in the engine
        // input and in the touch-control layer, sampled inside the engine's frame.
        string window = $"search --sync --name \"^{backend.Options.Title}$\" windowraise windowfocus --sync";
        int pressed = 0, touchPressed = 0, released = 0;
        void Watch()
        {
            if (h.Engine.Input.KeyPressed(KeyCode.X)) pressed++;
            if (h.Engine.Touch.KeyPressed(KeyCode.X)) touchPressed++;
            if (h.Engine.Input.KeyReleased(KeyCode.X)) released++;
        }
        var told = Xdotool(backend, $"{window} key x", Watch);
        Assert.True((pressed, touchPressed, released) == (1, 1, 1), $"X pressed {pressed}, in the touch layer {touchPressed}, released {released} times ({told})");

        // The script runs after the devices: what it holds is held although the keyboard lets go.
        scriptHoldsX = true;
        Assert.True(backend.Frame());
        Assert.True(h.Engine.Input.KeyPressed(KeyCode.X));
        Assert.True(backend.Frame());
        Assert.True(h.Engine.Input.Key(KeyCode.X) && h.Engine.Touch.Key(KeyCode.X));

        backend.Close();
        Assert.DoesNotContain(backend.Devices, h.Engine.Inputs.Sources);
        Assert.Equal(0, backend.EscapedExceptions);
        Assert.Equal(0, h.Engine.PhaseFailures);
    }

    [WindowFact]
    public void AWindowOpensRightAfterThePreviousOneClosed()
    {
        // A virtual display whose last client leaves resets, and drops a window opened meanwhile.
        for (int i = 0; i < 10; i++)
        {
            using var h = new GameHarness(quietLog: true);
            using var backend = new RaylibBackend(h.Engine, new BackendOptions { Width = 320, Height = 180, Audio = false, Hidden = true });
            backend.Open();
            Assert.True(backend.Frame(), $"window {i + 1} did not run a frame");
        }
    }

    [WindowFact]
    public void EveryTextFitsItsBoxWithTheFontsRealMetricsInEveryScene()
    {
        var (h, backend) = Open();
        using var _ = h;
        using var __ = backend;
        var layer = backend.Layers.OfType<UiLayer>().Single();
        var misfits = new List<string>();
        foreach (var scene in h.Catalog.SceneNames.OrderBy(n => n))
        {
            h.Engine.LoadNow(scene);
            h.Frames(3);
            if (Scenes.ActiveName != scene) continue; // a scene that went elsewhere at once is measured there
            foreach (var o in h.Engine.Objects.ToArray())
            {
                if (o.Scene is { IsStaged: true }) continue; // a level being built behind a loading scene is measured on its own
                foreach (var text in o.GetComponents<Text>())
                {
                    if (string.IsNullOrEmpty(text.Content) || text.Canvas == null) continue;
                    var need = layer.Measure(text);
                    var box = text.Rect.ScreenRect;
                    if (need.X > box.Width + 1 || need.Y > box.Height + 1)
                        misfits.Add($"{scene}: '{o.Name}' \"{text.Content.Replace("\n", "\\n", StringComparison.Ordinal)}\" needs {need.X:0}x{need.Y:0} px, its box is {box.Width:0}x{box.Height:0}");
                }
            }
        }
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }
}

/// <summary>The game's own command line, run as the player starts it.</summary>
[Collection("window")]
public class CommandLineTests
{
    [WindowFact]
    public void AScreenshotThatCannotBeWrittenEndsTheGameWithAnError()
    {
        var data = Path.Combine(Path.GetTempPath(), "hh-shot-" + Guid.NewGuid().ToString("N"));
        try
        {
            int bad = Program.Main(new[] { "--data-dir", data, "--screenshot", "/proc/no-such-place/shot.png", "--after", "0.3" });
            Assert.NotEqual(0, bad);
            var good = Path.Combine(data, "shot.png");
            Assert.Equal(0, Program.Main(new[] { "--data-dir", data, "--screenshot", good, "--after", "0.3" }));
            Assert.True(File.Exists(good));
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
    }

    // No window, but the whole game run from its command line: it takes its turn with the runs above.
    [Fact]
    public void AnUnknownSceneOpensTheMenuAndTheRunEndsWell()
    {
        var data = Path.Combine(Path.GetTempPath(), "hh-options-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var output = new StringWriter();
            using var error = new StringWriter();
            Assert.Equal(0, Program.Run(new[] { "--scene", "NoSuchScene", "--headless", "0.1", "--data-dir", data }, output, error));
            Assert.Equal("", error.ToString());
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
    }
}
