using System.Globalization;
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The main menu ("MainMenu"): a drone hovering over a landscape at dusk behind a panel
/// with Play, Levels, Arcade, Controls, Settings, Reset progress and Quit; Escape backs out
/// of the panel that is open, the arrow keys and Tab move the focus. "LevelSelect" is the same menu
/// opened at its level-selection panel (where a finished level continues to while the next
/// level does not exist).
/// </summary>
[ContentModule(Order = 10)]
public static class MenuScenes
{
    public const string MainMenuScene = "MainMenu";
    public const string LevelSelectScene = "LevelSelect";
    /// <summary>How many level buttons the selection shows ("l1" to "l7").</summary>
    public const int LevelCount = 7;

    public static void Register()
    {
        Scenes.Register(MainMenuScene, s => Build(openLevels: false));
        Scenes.Register(LevelSelectScene, s => Build(openLevels: true));
    }

    /// <summary>The scene name of level n (1-based).</summary>
    public static string LevelScene(int n) => "l" + n;

    /// <summary>The highest level n whose scene exists, counting from 1 without gaps (0 when none).</summary>
    public static int LevelsBuilt()
    {
        int n = 0;
        while (n < LevelCount && Scenes.Exists(LevelScene(n + 1))) n++;
        return n;
    }

    /// <summary>Where a finished level n goes on: the next level when it exists, else the level selection.</summary>
    public static string NextAfter(int n) => Scenes.Exists(LevelScene(n + 1)) ? LevelScene(n + 1) : LevelSelectScene;

    static void Build(bool openLevels)
    {
        Backdrop.Landscape();
        var drone = Backdrop.Drone("Menu Drone", new Vector3(0, 3.2f, 0));
        drone.Transform.LocalScale = new Vector3(1.9f);
        drone.AddComponent<Hover>();

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FieldOfView = 50f;
        cam.AddComponent<AudioListener>();
        cam.Transform.Position = new Vector3(4.5f, 4.4f, -7.5f);
        var orbit = cam.AddComponent<Orbit>();
        orbit.centre = new Vector3(0, 3.2f, 0);
        orbit.degreesPerSecond = 4f;
        orbit.lookOffsetDegrees = -14f; // the panel on the left does not hide the drone

        var fader = UiKit.Fader();
        var canvas = UiKit.Canvas("Menu Canvas");
        canvas.AddComponent<OnScreenControlsShown>().shown = false;
        var menu = canvas.AddComponent<MainMenu>();
        canvas.AddComponent<ResetPlayerPrefs>();
        var loads = canvas.AddComponent<LoadLevel_Kv2>();

        int reached = LevelProgress.LevelReached;
        int built = LevelsBuilt();

        // Title block, above every panel.
        var title = canvas.AddChild("Title");
        title.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(60, -40), new Vector2(520, 120));
        UiKit.Label(title, "Name", "HOVERHAWK", 76, new Vector2(0, 1), Vector2.Zero, new Vector2(520, 84), UiKit.Accent, TextAlignment.UpperLeft);
        UiKit.Label(title, "Tagline", "ARMED DRONE OPERATIONS", 20, new Vector2(0, 0), new Vector2(4, 6), new Vector2(520, 26), Color.FromHex("1C2430"), TextAlignment.LowerLeft); // dark on the evening sky: the dim menu grey is lost against it

        var anchor = new Vector2(0, 0.5f);
        var at = new Vector2(60, -50);
        var size = new Vector2(420, 470);

        var main = UiKit.Panel(canvas, "Main Panel", anchor, new Vector2(60, -40), new Vector2(420, 480));
        var levels = UiKit.Panel(canvas, "Levels Panel", anchor, at, new Vector2(420, 500));
        var controls = UiKit.Panel(canvas, "Controls Panel", anchor, at, new Vector2(590, 500));
        var reset = UiKit.Panel(canvas, "Reset Panel", anchor, at, new Vector2(420, 240));
        var arcade = UiKit.Panel(canvas, "Arcade Panel", anchor, at, size);
        var settings = SettingsPanel.Build(canvas, anchor, new Vector2(60, -40), b => { }, out var settingsBack);
        var all = new[] { main, levels, controls, reset, arcade, settings };
        void Show(Button b, SceneObject panel)
        {
            foreach (var p in all) b.OnClick.Add(p, nameof(SceneObject.SetActive), p == panel);
        }

        // Main panel.
        // Seven buttons and the progress line below them fit the panel at this pitch.
        float y = -38;
        Button Item(string name, string label, Color? color = null)
        {
            var b = UiKit.Button(main, name, label, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(340, 50), color, 23);
            y -= 58;
            return b;
        }
        int playLevel = Math.Clamp(Math.Min(reached, built), 1, LevelCount);
        var play = Item("Play", built > 0 ? (playLevel > 1 ? $"PLAY  -  MISSION {playLevel}" : "PLAY") : "PLAY");
        if (built > 0) play.OnClick.Add(loads, "Loadlevel_" + playLevel);
        else play.OnClick.Add(menu, nameof(MainMenu.Play));
        Show(Item("Levels", "LEVELS"), levels);
        Show(Item("Arcade", "ARCADE"), arcade);
        Show(Item("Controls", "CONTROLS"), controls);
        Show(Item("Settings", "SETTINGS"), settings);
        Show(settingsBack, main);
        Show(Item("Reset", "RESET PROGRESS", UiKit.QuietButtonColor), reset);
        Item("Quit", "QUIT", UiKit.QuietButtonColor).OnClick.Add(menu, nameof(MainMenu.Quit));
        UiKit.Label(main, "Progress", $"Missions unlocked: {Math.Min(reached, LevelCount)} of {LevelCount}", 17,
            new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(360, 24), UiKit.DimText);

        // Level selection: a grid of seven missions, the ones above the level reached locked.
        UiKit.Label(levels, "Heading", "SELECT MISSION", 30, new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(380, 40), UiKit.Accent);
        var buttons = new Button[LevelCount];
        var hints = new string[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            int n = i + 1;
            int row = i / 4, col = i % 4;
            bool exists = Scenes.Exists(LevelScene(n));
            bool open = exists && n <= reached;
            // Four on the first row, three centred below.
            float x = row == 0 ? -141 + col * 94 : -94 + col * 94;
            var pos = new Vector2(x, -100 - row * 112);
            var b = UiKit.Button(levels, "Level " + n, n.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1), pos, new Vector2(84, 96),
                open ? UiKit.ButtonColor : UiKit.QuietButtonColor, 40);
            b.SceneObject.Built<UiRect>().Pivot = new Vector2(0.5f, 1);
            b.SceneObject.Transform.BuiltChild("Label").Built<UiRect>().Position = new Vector2(0, 10);
            UiKit.Label(b.SceneObject, "Caption", exists ? (open ? "MISSION" : $"AFTER {n - 1}") : "SOON", 13,
                new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(84, 18), open ? UiKit.TextColor : UiKit.DimText);
            if (exists) Briefings.StarRow(b.SceneObject, "Stars", new Vector2(0.5f, 1), new Vector2(0, -5), 12, MissionRecords.Stars(LevelScene(n)));
            if (!exists) b.Interactable = false; // not built yet
            else b.OnClick.Add(loads, "Loadlevel_" + n);
            buttons[i] = b;
            hints[i] = !exists ? $"Mission {n} is still being built." : open ? "" : $"Complete mission {n - 1} to unlock mission {n}.";
        }
        var hint = levels.AddComponent<LockedHint>();
        hint.buttons = buttons;
        hint.hints = hints;
        hint.idle = reached < built ? $"Complete mission {Math.Max(1, reached)} to unlock mission {reached + 1}." : "";
        hint.line = UiKit.Label(levels, "Unlock Hint", hint.idle, 15, new Vector2(0.5f, 1), new Vector2(0, -316), new Vector2(400, 22), UiKit.Accent);
        // The flight range is always open: no targets, just flying.
        UiKit.Button(levels, "Free Flight", "FREE FLIGHT", new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(120, 50), null, 17)
            .OnClick.Add(fader, nameof(SceneFader.FadeTo), FlightRange.SceneName);
        // Beside it, always open too: the supply run by car and the reconnaissance flight.
        UiKit.Button(levels, "Supply Run", "SUPPLY RUN", new Vector2(0.5f, 0), new Vector2(-130, 96), new Vector2(120, 50), null, 17)
            .OnClick.Add(fader, nameof(SceneFader.FadeTo), MainLevel.SceneName);
        UiKit.Button(levels, "Recon Flight", "RECON", new Vector2(0.5f, 0), new Vector2(130, 96), new Vector2(120, 50), null, 17)
            .OnClick.Add(fader, nameof(SceneFader.FadeTo), Level02.SceneName);
        // Their stars ride just above them.
        Briefings.StarRow(levels, "Supply Run Stars", new Vector2(0.5f, 0), new Vector2(-130, 150), 10, MissionRecords.Stars(MainLevel.SceneName));
        Briefings.StarRow(levels, "Recon Stars", new Vector2(0.5f, 0), new Vector2(130, 150), 10, MissionRecords.Stars(Level02.SceneName));
        var selector = levels.AddComponent<LevelSelector>();
        selector.fader = fader;
        selector.levelButtons = buttons;
        var levelsBack = UiKit.Button(levels, "Back", "BACK", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(200, 50), UiKit.QuietButtonColor);
        Show(levelsBack, main);

        // Controls help.
        UiKit.Label(controls, "Heading", "CONTROLS", 30, new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(500, 40), UiKit.Accent);
        // The keys as the player has bound them (SETTINGS, KEYS & PAD changes them).
        string K(string action) => KeyHints.Key(action);
        var rows = new (string keys, string what)[]
        {
            ($"{K("Vertical+")} / {K("Vertical-")}", "forward / back"), ($"{K("Horizontal-")} / {K("Horizontal+")}", "strafe left / right"),
            ($"{K("I")} / {K("K")}", "climb / sink"), ($"{K("J")} / {K("L")}", "turn left / right"), (K("Space"), "fire"),
            (K("G"), "fire a rocket (pad: left shoulder)"), (K("Z"), "hold for the scope"),
            ($"{K("AiMove")} / {K("V")} / {K("X")}", "send your ally / gun camera / city map"), ("Esc", "pause, and back in the menus"),
            ("Mouse", "menus, and the on-screen sticks"), ("F11 / F12", "full screen / screenshot"),
            ($"{K("E")} / {K("C")} / {K("V")}", "supply run: engine, next car, camera"), ("Tab / Space", "recon flight: view, photograph"),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            // Up to thirteen rows fit between the heading and the note below them.
            float ry = -80 - i * 25;
            UiKit.Label(controls, "Keys" + i, rows[i].keys, 18, new Vector2(0, 1), new Vector2(40, ry), new Vector2(160, 26), UiKit.Accent, TextAlignment.MiddleLeft)
                .Rect.Pivot = new Vector2(0, 0.5f);
            UiKit.Label(controls, "What" + i, rows[i].what, 18, new Vector2(0, 1), new Vector2(210, ry), new Vector2(356, 26), UiKit.TextColor, TextAlignment.MiddleLeft)
                .Rect.Pivot = new Vector2(0, 0.5f);
        }
        UiKit.Label(controls, "Pad", "A gamepad and the on-screen stick and buttons work too.", 16,
            new Vector2(0.5f, 0), new Vector2(0, 82), new Vector2(500, 22), UiKit.DimText);
        var controlsBack = UiKit.Button(controls, "Back", "BACK", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(200, 50), UiKit.QuietButtonColor);
        Show(controlsBack, main);

        // Reset with a confirmation; the menu is built again so the level buttons show the reset.
        UiKit.Label(reset, "Question", "Erase all progress\nand the high score?", 24, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(380, 80));
        UiKit.Label(reset, "Settings Stay", "Your settings and key bindings stay as they are.", 15, new Vector2(0.5f, 1), new Vector2(0, -122), new Vector2(390, 22), UiKit.DimText);
        var yes = UiKit.Button(reset, "Yes", "ERASE", new Vector2(0.5f, 0), new Vector2(-90, 30), new Vector2(160, 54), UiKit.DangerColor);
        yes.OnClick.Add(canvas.GetComponent<ResetPlayerPrefs>(), nameof(ResetPlayerPrefs.resetPlayerPrefs));
        yes.OnClick.Add(fader, nameof(SceneFader.FadeTo), MainMenuScene);
        var keep = UiKit.Button(reset, "No", "KEEP", new Vector2(0.5f, 0), new Vector2(90, 30), new Vector2(160, 54), UiKit.QuietButtonColor);
        Show(keep, main);

        var arcadeBack = MenuExtras.ArcadePanel(arcade, canvas, b => Show(b, main));

        // Escape backs out of the panel that is open; the arrows move the focus.
        var escape = canvas.AddComponent<EscapeBack>();
        escape.panels = new[] { levels, controls, reset, arcade, settings };
        escape.backs = new[] { levelsBack, controlsBack, keep, arcadeBack, settingsBack };
        canvas.AddComponent<ArrowFocus>();
        MenuExtras.Advertising(canvas);

        foreach (var p in all) p.SetActive(p == (openLevels ? levels : main));

        // Said once at start when this run cannot keep progress (an unreadable file, a read-only folder).
        if (Engine.Current?.Settings.Notice is string notice)
            UiKit.Label(canvas, "Save Notice", notice, 17, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(760, 24), Color.FromHex("FF8A7A"))
                .Rect.Pivot = new Vector2(0.5f, 1);

        UiKit.Label(canvas, "Version", "Hoverhawk  -  desktop build", 14, new Vector2(1, 0), new Vector2(-20, 14), new Vector2(300, 20), UiKit.DimText, TextAlignment.LowerRight)
            .Rect.Pivot = new Vector2(1, 0);
    }
}
