using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>What a level asks of its mission flow.</summary>
public sealed class MissionFlowOptions
{
    /// <summary>The level's number n (its scene is "l" + n).</summary>
    public int Level = 1;
    /// <summary>Seconds on the mission clock; 0 or less leaves the clock out.</summary>
    public float TimeLimit = 90f;
    /// <summary>The level stored as reached when this one is completed (n + 1 when 0).</summary>
    public int LevelToUnlock;
    /// <summary>Where Continue goes; null takes the next level when it exists, else the level selection.</summary>
    public string? NextScene;
    /// <summary>A scene that Retry and Restart load again behind the fader (a level outside the numbered campaign); null goes through "retry".</summary>
    public string? RetryScene;
    public string MenuScene = MenuScenes.MainMenuScene;
    /// <summary>Line under the mission-complete heading.</summary>
    public string CompleteText = "All targets down.";
    /// <summary>Losses that end the mission (the loss counter's goal).</summary>
    public int LossesToFail = 1;
    /// <summary>The on-screen buttons the mission uses (the sticks always show).</summary>
    public string[] OnScreenButtons = { "FIRE" };
}

/// <summary>
/// The parts of a level's mission flow that the level wires to its own objects. Only
/// <see cref="MissionFlow.AddTo"/> makes one, and it sets every part before it returns it
/// (hence the <c>null!</c> below); the clock alone is missing when the level has none.
/// </summary>
public sealed class MissionFlowParts
{
    internal MissionFlowParts() { }

    public SceneFader Fader = null!;
    /// <summary>The HUD canvas (the level may add its counters to it).</summary>
    public SceneObject Hud = null!;
    /// <summary>The mission clock; null when the level asked for none (a time limit of 0 or less).</summary>
    public Timer? Timer;
    /// <summary>Shown when the clock runs out.</summary>
    public SceneObject TimeUpPanel = null!;
    /// <summary>The level-complete panel: activate it (a counter's completion panel) to win.</summary>
    public SceneObject CompletePanel = null!;
    public CompleteLevel CompleteLevel = null!;
    /// <summary>The game-over panel: activate it (a counter's or the loss counter's panel) to lose.</summary>
    public SceneObject GameOverPanel = null!;
    public DeadPlayerUi LossCounter = null!;
    public SceneObject PausePanel = null!;
    public PauseMenu Pause = null!;
    public LoadLevel_Kv2 Loads = null!;
    /// <summary>The events each end panel (time up, complete, game over) performs when it shows.</summary>
    public readonly List<WinOnStart> OnEnd = new();

    /// <summary>
    /// Switches <paramref name="o"/> off when the mission is won or lost (the drone's guns): from
    /// then on only the end panel's buttons and the pause menu act.
    /// </summary>
    public void SwitchOffAtEnd(SceneObject? o)
    {
        if (o != null) EndSwitch.targets.Add(o);
    }

    /// <summary>What every end panel switches off when it shows: the player's guns and rocket pod, and what <see cref="SwitchOffAtEnd"/> adds.</summary>
    public MissionEndSwitch EndSwitch = null!;
}

/// <summary>
/// The mission flow of a level: the HUD clock with its time-up panel, the level-complete
/// panel (Continue unlocks and goes on, Menu returns), the game-over panel whose retry goes
/// through the "retry" loading scene, the loss counter, a pause menu on Escape that stops
/// game time, and the scene fader. A level's builder calls <see cref="AddTo"/> and wires the
/// returned panels to its counters.
/// </summary>
public static class MissionFlow
{
    public static MissionFlowParts AddTo(Scene scene, MissionFlowOptions? o = null)
    {
        o ??= new MissionFlowOptions();
        var parts = new MissionFlowParts();
        int n = Math.Clamp(o.Level, 1, MenuScenes.LevelCount);
        string retry = n <= 6 ? "retry" + n : "Loadlevel_" + n; // "l7" has no retry through "retry"

        parts.Fader = UiKit.Fader();

        // HUD: the clock at the top and the pause hint.
        var hud = UiKit.Canvas("HUD", 10);
        var shown = hud.AddComponent<OnScreenControlsShown>();
        shown.shown = true;
        shown.buttons = o.OnScreenButtons;
        parts.Hud = hud;
        var clock = UiKit.Panel(hud, "Clock", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(210, 56));
        clock.Built<UiRect>().Pivot = new Vector2(0.5f, 1);
        var clockText = UiKit.Label(clock, "Time", "", 32, new Vector2(0.5f, 1), new Vector2(0, -2), new Vector2(200, 38), UiKit.TextColor);
        // Under the figures: what they are, so that "01:28:651" reads as minutes, seconds and thousandths.
        UiKit.Label(clock, "Units", "MIN : SEC : MS", 11, new Vector2(0.5f, 0), new Vector2(0, 3), new Vector2(200, 14), UiKit.DimText);
        HudReadouts.PauseHint(hud);

        var panels = UiKit.Canvas("Mission Panels", 20);
        var loads = panels.AddComponent<LoadLevel_Kv2>();
        parts.Loads = loads;

        // Each end panel sits in a holder of its own, so that the panel that shows first can switch the
        // others off for good: a mission lost on time can no longer be won, nor a won one lost.
        SceneObject Holder(string name)
        {
            var holder = panels.AddChild(name + " Holder");
            holder.AddComponent<UiRect>().Stretch();
            return holder;
        }

        // A lost mission: a heading, a line, RETRY and MENU.
        SceneObject LostPanel(string name, string title, string line)
        {
            var panel = UiKit.Overlay(Holder(name), name, new Vector2(460, 280), out var p);
            Heading(p, title, line, UiKit.DangerColor);
            var again = UiKit.Button(p, "Retry", "RETRY", new Vector2(0.5f, 0), new Vector2(-100, 34), new Vector2(170, 56));
            if (o.RetryScene != null) again.OnClick.Add(parts.Fader, nameof(SceneFader.FadeTo), o.RetryScene);
            else again.OnClick.Add(loads, retry);
            UiKit.Button(p, "Menu", "MENU", new Vector2(0.5f, 0), new Vector2(100, 34), new Vector2(170, 56), UiKit.QuietButtonColor)
                .OnClick.Add(parts.Fader, nameof(SceneFader.FadeTo), o.MenuScene);
            return panel;
        }

        // Time up.
        var timeUp = LostPanel("Time Up Panel", "TIME'S UP", "The mission clock ran out.");
        parts.TimeUpPanel = timeUp;

        // Level complete.
        var complete = UiKit.Overlay(Holder("Complete Panel"), "Complete Panel", new Vector2(480, 300), out var cp);
        Heading(cp, "MISSION COMPLETE", o.CompleteText, UiKit.Accent);
        var cl = complete.AddComponent<CompleteLevel>();
        cl.menuSceneName = o.MenuScene;
        cl.nextLevel = o.NextScene ?? MenuScenes.NextAfter(n);
        cl.levelToUnlock = o.LevelToUnlock > 0 ? o.LevelToUnlock : n + 1;
        cl.sceneFader = parts.Fader;
        UiKit.Button(cp, "Continue", "CONTINUE", new Vector2(0.5f, 0), new Vector2(-100, 34), new Vector2(180, 56)).OnClick.Add(cl, nameof(CompleteLevel.Continue));
        UiKit.Button(cp, "Menu", "MENU", new Vector2(0.5f, 0), new Vector2(100, 34), new Vector2(180, 56), UiKit.QuietButtonColor).OnClick.Add(cl, nameof(CompleteLevel.Menu));
        parts.CompletePanel = complete;
        parts.CompleteLevel = cl;

        // Game over.
        var over = LostPanel("Game Over Panel", "GAME OVER", "Your drone went down.");
        parts.GameOverPanel = over;

        var losses = panels.AddComponent<DeadPlayerUi>();
        losses.playerUi_ = over;
        losses.pagesTotal = Math.Max(1, o.LossesToFail);
        parts.LossCounter = losses;

        // Once the mission has ended one way or the other, the clock stops (and hides), the other
        // end panels can no longer show and the player's weapons fall silent.
        parts.EndSwitch = panels.AddComponent<MissionEndSwitch>();
        parts.EndSwitch.playerName = PlayerRig.DroneName;
        parts.EndSwitch.playerWeapons.Add(PlayerRig.GunMountName);
        parts.EndSwitch.playerWeapons.Add(RocketsContent.PodName);
        var ends = new[] { timeUp, complete, over };
        foreach (var end in ends)
        {
            var onEnd = end.AddComponent<WinOnStart>();
            if (o.TimeLimit > 0) onEnd.myEvent.Add(clock, nameof(SceneObject.SetActive), false);
            foreach (var other in ends)
                if (other != end) onEnd.myEvent.Add(other.Transform.BuiltParent(), nameof(SceneObject.SetActive), false);
            parts.OnEnd.Add(onEnd);
            onEnd.myEvent.Add(parts.EndSwitch, nameof(MissionEndSwitch.SwitchOff));
        }
        if (o.TimeLimit > 0)
        {
            var timer = clock.AddComponent<Timer>();
            timer.timeValue = o.TimeLimit;
            timer.timerText = clockText;
            timer.loose = timeUp;
            parts.Timer = timer;
        }
        else clock.SetActive(false);

        // Pause.
        var pause = AddPauseMenu(panels, parts.Fader, o.MenuScene, restart =>
        {
            if (o.RetryScene != null) restart.OnClick.Add(parts.Fader, nameof(SceneFader.FadeTo), o.RetryScene);
            else restart.OnClick.Add(loads, retry);
        }, out var pausePanel, timeUp, complete, over);
        parts.PausePanel = pausePanel;
        parts.Pause = pause;

        ResultsPanels.AddTo(scene, parts, o);

        foreach (var p in new[] { timeUp, complete, over })
        {
            p.AddComponent<OnScreenControlsShown>().shown = false; // the sticks would cover the panel's buttons
            p.SetActive(false);
        }
        return parts;
    }

    /// <summary>
    /// The Escape pause menu (resume, restart, menu) on a canvas of panels; game time stands
    /// still while it shows. <paramref name="wireRestart"/> adds what Restart does; the menu
    /// button fades to <paramref name="menuScene"/>. Blockers are panels during which Escape
    /// does nothing (the mission's end panels). The panel starts hidden.
    /// </summary>
    public static PauseMenu AddPauseMenu(SceneObject panels, SceneFader fader, string menuScene, Action<Button> wireRestart, params SceneObject[] blockers)
        => AddPauseMenu(panels, fader, menuScene, wireRestart, out _, blockers);

    /// <summary>The pause menu as above; <paramref name="pauseOverlay"/> is its panel.</summary>
    public static PauseMenu AddPauseMenu(SceneObject panels, SceneFader fader, string menuScene, Action<Button> wireRestart, out SceneObject pauseOverlay, params SceneObject[] blockers)
    {
        pauseOverlay = UiKit.Overlay(panels, "Pause Panel", new Vector2(400, 404), out var pp);
        var pause = panels.AddComponent<PauseMenu>();
        pause.panel = pauseOverlay;
        pause.blockers = blockers;
        UiKit.Label(pp, "Heading", "PAUSED", 40, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(360, 50), UiKit.Accent);
        UiKit.Button(pp, "Resume", "RESUME", new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(260, 54)).OnClick.Add(pause, nameof(PauseMenu.Resume));
        var restart = UiKit.Button(pp, "Restart", "RESTART", new Vector2(0.5f, 1), new Vector2(0, -186), new Vector2(260, 54), UiKit.QuietButtonColor);
        restart.OnClick.Add(pause, nameof(PauseMenu.Resume));
        wireRestart(restart);
        var menu = UiKit.Button(pp, "Menu", "MENU", new Vector2(0.5f, 1), new Vector2(0, -252), new Vector2(260, 54), UiKit.QuietButtonColor);
        menu.OnClick.Add(pause, nameof(PauseMenu.Resume));
        menu.OnClick.Add(fader, nameof(SceneFader.FadeTo), menuScene);
        // Settings over the paused game; Escape (or BACK) returns to the pause buttons.
        var settings = SettingsPanel.Build(pauseOverlay, new Vector2(0.5f, 0.5f), Vector2.Zero, b => { }, out var settingsBack);
        settingsBack.OnClick.Add(settings, nameof(SceneObject.SetActive), false);
        settingsBack.OnClick.Add(pp, nameof(SceneObject.SetActive), true);
        var open = UiKit.Button(pp, "Settings", "SETTINGS", new Vector2(0.5f, 1), new Vector2(0, -318), new Vector2(260, 54), UiKit.QuietButtonColor);
        open.OnClick.Add(pp, nameof(SceneObject.SetActive), false);
        open.OnClick.Add(settings, nameof(SceneObject.SetActive), true);
        var back = panels.AddComponent<EscapeBack>();
        back.panels = new[] { settings };
        back.backs = new[] { settingsBack };
        pause.back = back;
        panels.AddComponent<ArrowFocus>();
        pauseOverlay.AddComponent<OnScreenControlsShown>().shown = false;
        pauseOverlay.SetActive(false);
        return pause;
    }

    /// <summary>A fader and the pause menu for a scene without a mission (the flight range).</summary>
    public static PauseMenu AddFreePlayMenu(string sceneName)
    {
        var fader = UiKit.Fader();
        var panels = UiKit.Canvas("Pause Panels", 20);
        return AddPauseMenu(panels, fader, MenuScenes.MainMenuScene,
            restart => restart.OnClick.Add(fader, nameof(SceneFader.FadeTo), sceneName));
    }

    static void Heading(SceneObject panel, string heading, string line, Color color)
    {
        UiKit.Label(panel, "Heading", heading, 40, new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(440, 50), color);
        // Room for two lines under the heading.
        UiKit.Label(panel, "Line", line, 20, new Vector2(0.5f, 1), new Vector2(0, -118), new Vector2(440, 50), UiKit.DimText);
    }
}
