using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The settings panel of the menu and of the pause menu: sliders for the master, effects and
/// engine-hum volumes and for the stick and mouse sensitivity, switches for invert, full
/// screen, window size, vertical sync and the on-screen controls. Every change is written to
/// the player's settings and applied at once. The panel shows what is stored when it opens.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    public Slider? masterVolume, effectsVolume, engineVolume, stickSensitivity, mouseSensitivity;
    public Text? masterValue, effectsValue, engineValue, stickValue, mouseValue;
    public Text? invertStickText, invertMouseText, fullScreenText, windowSizeText, vsyncText, controlsText;
    public Text? renderScaleText, antialiasingText;

    GameSettings Settings => GameSettings.Of(Engine.Running);
    [NotCopied] bool shownFullScreen;

    public override void WhenEnabled() => Show();

    /// <summary>Full screen can change from outside the panel (F11): the switch follows.</summary>
    public override void Frame()
    {
        if (Settings.FullScreen != shownFullScreen) Labels();
    }

    /// <summary>Shows the stored settings on the sliders and switches (without writing them back).</summary>
    public void Show()
    {
        var s = Settings;
        masterVolume?.SetValueWithoutNotify(s.MasterVolume);
        effectsVolume?.SetValueWithoutNotify(s.EffectsVolume);
        engineVolume?.SetValueWithoutNotify(s.EngineVolume);
        stickSensitivity?.SetValueWithoutNotify(s.StickSensitivity);
        mouseSensitivity?.SetValueWithoutNotify(s.MouseSensitivity);
        Labels();
    }

    void Labels()
    {
        var s = Settings;
        Set(masterValue, Percent(s.MasterVolume));
        Set(effectsValue, Percent(s.EffectsVolume));
        Set(engineValue, Percent(s.EngineVolume));
        Set(stickValue, Times(s.StickSensitivity));
        Set(mouseValue, Times(s.MouseSensitivity));
        Set(invertStickText, OnOff(s.InvertStick));
        Set(invertMouseText, OnOff(s.InvertMouse));
        shownFullScreen = s.FullScreen;
        Set(fullScreenText, OnOff(shownFullScreen));
        var (w, h) = s.WindowSize;
        Set(windowSizeText, $"{w} x {h}");
        Set(vsyncText, OnOff(s.VSync));
        Set(controlsText, s.ShowOnScreenControls ? "SHOWN" : "HIDDEN");
        Set(renderScaleText, Percent(s.RenderScale));
        Set(antialiasingText, s.Antialiasing == Screen.Antialiasing ? OnOff(s.Antialiasing) : OnOff(s.Antialiasing) + " NEXT RUN");
    }

    static string Percent(float v) => $"{MathF.Round(v * 100):0}%";
    static string Times(float v) => $"{v:0.00}x";
    static string OnOff(bool on) => on ? "ON" : "OFF";
    static void Set(Text? t, string s) { if (t != null) t.Content = s; }

    /// <summary>A volume slider moved: all three are written.</summary>
    public void VolumesChanged()
    {
        var s = Settings;
        if (masterVolume != null) s.MasterVolume = masterVolume.Value;
        if (effectsVolume != null) s.EffectsVolume = effectsVolume.Value;
        if (engineVolume != null) s.EngineVolume = engineVolume.Value;
        Labels();
    }

    /// <summary>A sensitivity slider moved.</summary>
    public void SensitivityChanged()
    {
        var s = Settings;
        if (stickSensitivity != null) s.StickSensitivity = stickSensitivity.Value;
        if (mouseSensitivity != null) s.MouseSensitivity = mouseSensitivity.Value;
        Labels();
    }

    public void ToggleInvertStick() { Settings.InvertStick = !Settings.InvertStick; Labels(); }
    public void ToggleInvertMouse() { Settings.InvertMouse = !Settings.InvertMouse; Labels(); }
    public void ToggleFullScreen() { Settings.FullScreen = !Settings.FullScreen; Labels(); }
    public void NextWindowSize() { Settings.NextWindowSize(); Labels(); }
    public void ToggleVsync() { Settings.VSync = !Settings.VSync; Labels(); }
    public void NextRenderScale() { Settings.NextRenderScale(); Labels(); }
    public void ToggleAntialiasing() { Settings.Antialiasing = !Settings.Antialiasing; Labels(); }
    public void ToggleOnScreenControls() { Settings.ShowOnScreenControls = !Settings.ShowOnScreenControls; Labels(); }

    /// <summary>Sound, sensitivity, sync and the on-screen controls back to their defaults.</summary>
    public void RestoreDefaults() { Settings.RestoreDefaults(); Show(); }
}

/// <summary>
/// One row of the bindings page: the action's key and gamepad button shown on two buttons.
/// Clicking one (<see cref="ListenKey"/>, <see cref="ListenPad"/>) waits for the next key or
/// gamepad button and binds it; Escape cancels the wait, Delete or Backspace unbinds. An
/// action that shares its key or button with another is shown in red, and
/// <see cref="conflictText"/> (shared by the page) says with which.
/// </summary>
public sealed class BindingRow : Behaviour
{
    public string? action;
    public Text? keyText, padText, labelText;
    /// <summary>The page's line that names the conflicts.</summary>
    public Text? conflictText;
    public Color normalColor = new(0.92f, 0.94f, 0.97f);
    public Color conflictColor = Color.FromHex("FF6B5A");
    public Color listeningColor = Color.FromHex("F2B33D");

    [NotCopied] int shownVersion = -1;
    [NotCopied] bool listenKey, listenPad;
    [NotCopied] long listenFrom;

    InputBindings Bindings => InputBindings.Of(Engine.Running);

    public bool IsListening => listenKey || listenPad;

    public void ListenKey() => Listen(true);
    public void ListenPad() => Listen(false);

    void Listen(bool key)
    {
        foreach (var other in Engine.Running.FindAll<BindingRow>()) other.StopListening(false);
        listenKey = key;
        listenPad = !key;
        listenFrom = Time.FrameCount;
        Bindings.Listening = true;
        if (key) Set(keyText, "PRESS A KEY", listeningColor);
        else Set(padText, "PRESS A BUTTON", listeningColor);
        if (conflictText != null) conflictText.Content = key ? "Press the new key (Esc cancels, Delete clears)" : "Press a gamepad button (Esc cancels, Delete clears)";
    }

    void StopListening(bool ended)
    {
        if (!IsListening) return;
        listenKey = listenPad = false;
        var b = Bindings;
        b.Listening = false;
        if (ended) b.ListenEndedFrame = Time.FrameCount;
        shownVersion = -1;
    }

    public override void WhenDisabled() => StopListening(true);

    public override void Frame()
    {
        var b = Bindings;
        if (IsListening && Time.FrameCount > listenFrom)
        {
            // a row the level left without an action is told so by the bindings, as any unknown action
            string action = this.action ?? "";
            if (Input.KeyPressed(KeyCode.Escape)) StopListening(true);
            else if (Input.KeyPressed(KeyCode.Delete) || Input.KeyPressed(KeyCode.Backspace))
            {
                if (listenKey) b.SetKey(action, KeyCode.None); else b.SetPad(action, GamepadButtons.None);
                StopListening(true);
            }
            else if (listenKey && PressedKey() is KeyCode k) { b.SetKey(action, k); StopListening(true); }
            else if (listenPad && b.PadPressed != GamepadButtons.None) { b.SetPad(action, InputBindings.FirstButton(b.PadPressed)); StopListening(true); }
        }
        if (!IsListening && shownVersion != b.Version) Refresh();
    }

    static KeyCode? PressedKey()
    {
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
            if (Input.KeyPressed(k) && Array.IndexOf(InputBindings.Reserved, k) < 0 && k != KeyCode.Delete && k != KeyCode.Backspace) return k;
        return null;
    }

    /// <summary>Writes the row again from the bindings: names, and red where another action shares them.</summary>
    public void Refresh()
    {
        var b = Bindings;
        shownVersion = b.Version;
        if (string.IsNullOrEmpty(action) || !b.Has(action)) return;
        var conflicts = b.ConflictsOf(action);
        var colour = conflicts.Count > 0 ? conflictColor : normalColor;
        Set(keyText, InputBindings.KeyName(b.KeyOf(action)), colour);
        Set(padText, InputBindings.PadName(b.PadOf(action)), colour);
        if (labelText != null) labelText.Color = colour;
        if (conflictText != null && conflicts.Count > 0)
            conflictText.Content = $"{b.LabelOf(action)} shares a key or button with {string.Join(", ", conflicts.Select(b.LabelOf))}";
        else if (conflictText != null && !AnyConflict(b)) conflictText.Content = "";
    }

    static bool AnyConflict(InputBindings b)
    {
        foreach (var a in b.Actions) if (b.ConflictsOf(a.Action).Count > 0) return true;
        return false;
    }

    static void Set(Text? t, string s, Color c)
    {
        if (t == null) return;
        t.Content = s;
        t.Color = c;
    }

    /// <summary>Every action back to its default key and button.</summary>
    public void RestoreDefaults()
    {
        StopListening(true);
        Bindings.RestoreDefaults();
    }
}

/// <summary>
/// Escape backs out of the sub-panel that is open (settings, levels, controls...) by
/// clicking its back button, as the player would. A wait for a new binding takes Escape
/// first; the pause menu asks <see cref="Handles"/> before it resumes the game.
/// </summary>
public sealed class EscapeBack : Behaviour
{
    public SceneObject[]? panels;
    public Button[]? backs;

    [NotCopied] long tookFrame = -1;

    /// <summary>Whether Escape this frame belongs to this behaviour (a sub-panel is open, or it just closed one).</summary>
    public bool Handles => tookFrame == Time.FrameCount || OpenIndex() >= 0 || InputBindings.Of(Engine.Running).EscapeTakenByListening(Time.FrameCount);

    int OpenIndex()
    {
        if (panels == null) return -1;
        for (int i = 0; i < panels.Length; i++)
            if (panels[i].Alive() && panels[i].ActiveInHierarchy && backs != null && i < backs.Length && backs[i].Alive()) return i;
        return -1;
    }

    public override void Frame()
    {
        // Escape, or the gamepad's right face button, backs out
        bool back = Input.KeyPressed(KeyCode.Escape) || (InputBindings.Of(Engine.Running).PadPressed & GamepadButtons.East) != 0;
        if (!back || tookFrame == Time.FrameCount) return;
        if (InputBindings.Of(Engine.Running).EscapeTakenByListening(Time.FrameCount)) return;
        int i = OpenIndex();
        if (i < 0 || backs == null) return;
        tookFrame = Time.FrameCount;
        backs[i].Click();
    }
}

/// <summary>
/// Makes hover and keyboard focus plain to see on a button: a bright outline and a lighter
/// face while the pointer is over it or it has the focus.
/// </summary>
public sealed class FocusRing : Behaviour
{
    public Selectable? target;
    public Image? image;
    public Color ringColor = Color.FromHex("F2B33D");
    public float width = 3f;

    public override void Frame()
    {
        if (target == null || image == null) return;
        bool lit = target.IsInteractable && (target.IsHovered || target.HasFocus);
        image.Outline = lit ? width : 0f;
        image.OutlineColor = ringColor;
    }
}

/// <summary>
/// The arrow keys up and down (and the gamepad's pad up and down) move the keyboard focus
/// among the menu's buttons, as Tab does; the gamepad's lower face button uses the focused button.
/// </summary>
public sealed class ArrowFocus : Behaviour
{
    public override void Frame()
    {
        var bindings = InputBindings.Of(Engine.Running);
        if (bindings.Listening || bindings.ListenEndedFrame == Time.FrameCount) return;
        var ui = Engine.Running.FindService<UiSystem>();
        if (ui == null) return;
        var pad = bindings.PadPressed;
        if (Input.KeyPressed(KeyCode.DownArrow) || (pad & GamepadButtons.DpadDown) != 0) ui.MoveFocus(1);
        else if (Input.KeyPressed(KeyCode.UpArrow) || (pad & GamepadButtons.DpadUp) != 0) ui.MoveFocus(-1);
        else if ((pad & GamepadButtons.South) != 0 && ui.Focused is Button b) b.Click();
    }
}

/// <summary>Under the level buttons: says what unlocks the locked mission the pointer or focus is on.</summary>
public sealed class LockedHint : Behaviour
{
    public Button[]? buttons;
    public string[]? hints;
    public Text? line;
    /// <summary>Shown when no locked button is pointed at.</summary>
    public string idle = "";

    public override void Frame()
    {
        if (line == null || buttons == null) return;
        string text = idle;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b.Alive() && (b.IsHovered || b.HasFocus) && hints != null && i < hints.Length && !string.IsNullOrEmpty(hints[i])) { text = hints[i]; break; }
        }
        if (line.Content != text) line.Content = text;
    }
}

/// <summary>Tabs over pages: the tab of the page that is open shows in <see cref="openColor"/>, the others in <see cref="closedColor"/>.</summary>
public sealed class PageTabs : Behaviour
{
    public SceneObject[]? pages;
    public Image[]? tabs;
    public Color openColor = Color.FromHex("2F6FD0"), closedColor = Color.FromHex("3A4452");

    public override void Frame()
    {
        if (pages == null || tabs == null) return;
        for (int i = 0; i < pages.Length && i < tabs.Length; i++)
            if (tabs[i] != null) tabs[i].Color = pages[i].Alive() && pages[i].ActiveSelf ? openColor : closedColor;
    }
}
