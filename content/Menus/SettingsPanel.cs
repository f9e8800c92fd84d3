/*
 * Builds the settings panel as a tree of UI objects and wires its controls by method name to the
 * components that do the work: SettingsMenu, BindingRow and PageTabs. Build makes the frame, two
 * overlapping pages and their tabs, lets GeneralPage and KeysPage fill the pages, then hides the
 * panel before returning it. GeneralPage hands its sliders and texts to one SettingsMenu, while
 * KeysPage makes one BindingRow for each action in the running engine's catalog, so Engine.Running
 * must be set before Build is called. Value texts start blank here, and no slider is given a
 * value.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The settings panel, the same in the main menu and in the pause menu: a GENERAL page
/// (volumes, stick and mouse sensitivity and invert, full screen, window size, vertical sync,
/// the on-screen controls) and a KEYS &amp; PAD page (every action's key and gamepad button,
/// rebindable, conflicts in red, restore defaults).
/// </summary>
public static class SettingsPanel
{
    public const string PanelName = "Settings Panel";
    /// <summary>
    /// The pages are laid out in fixed units for this size. On the keys page the right column
    /// starts at 326 and its PAD buttons at 326 + 216 = 542, 88 wide, so a narrower panel would not
    /// pull them in.
    /// </summary>
    public static readonly Vector2 Size = new(640, 480);

    /// <summary>Builds the panel under <paramref name="parent"/>, hidden; <paramref name="back"/> wires its BACK button.</summary>
    public static SceneObject Build(SceneObject parent, Vector2 anchor, Vector2 position, Action<Button> back, out Button backButton)
    {
        // The parent should already hang under its canvas: UiKit.Button climbs to the topmost
        // object at build time and puts the shared click sound there.
        var panel = UiKit.Panel(parent, PanelName, anchor, position, Size);
        UiKit.Label(panel, "Heading", "SETTINGS", 30, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(600, 40), UiKit.Accent);

        var general = Page(panel, "General Page");
        var keys = Page(panel, "Keys Page");
        // A null colour gives UiKit.ButtonColor, so this tab starts bright and the other quiet,
        // matching the page that is open first.
        var toGeneral = UiKit.Button(panel, "General Tab", "GENERAL", new Vector2(0.5f, 1), new Vector2(-100, -56), new Vector2(190, 36), null, 17);
        var toKeys = UiKit.Button(panel, "Keys Tab", "KEYS & PAD", new Vector2(0.5f, 1), new Vector2(100, -56), new Vector2(190, 36), UiKit.QuietButtonColor, 17);
        foreach (var (tab, page) in new[] { (toGeneral, general), (toKeys, keys) })
        {
            // Each tab sets both pages, not just its own, so a click leaves exactly one active
            // whatever was open before. For the KEYS & PAD tab, page == general is false here and
            // page == keys is true on the next line.
            tab.OnClick.Add(general, nameof(SceneObject.SetActive), page == general);
            tab.OnClick.Add(keys, nameof(SceneObject.SetActive), page == keys);
        }
        // the open page's tab is the bright one
        var tabs = panel.AddComponent<PageTabs>();
        // These two arrays are matched by index: pages[0] goes with tabs[0]. Keep the same order
        // in both when adding a page.
        tabs.pages = new[] { general, keys };
        tabs.tabs = new[] { toGeneral.SceneObject.Built<Image>(), toKeys.SceneObject.Built<Image>() };
        tabs.openColor = UiKit.ButtonColor;
        tabs.closedColor = UiKit.QuietButtonColor;

        GeneralPage(general);
        KeysPage(keys);
        // Only this page is switched off. The general page stays active, so it is the one seen
        // when the panel is first shown.
        keys.SetActive(false);

        backButton = UiKit.Button(panel, "Back", "BACK", new Vector2(0.5f, 0), new Vector2(190, 12), new Vector2(200, 44), UiKit.QuietButtonColor);
        // The callback runs once, now, to attach its listeners; it is not the click handler
        // itself. The click sound is already first on the button.
        back(backButton);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Both pages stretch over the whole panel, so their contents use the panel's own coordinates.
    /// The heading, tabs and BACK belong to the panel instead and stay visible whichever page is
    /// open.
    /// </summary>
    static SceneObject Page(SceneObject panel, string name)
    {
        var page = panel.AddChild(name);
        page.AddComponent<UiRect>().Stretch();
        return page;
    }

    static void GeneralPage(SceneObject page)
    {
        var menu = page.AddComponent<SettingsMenu>();
        Text Value(SceneObject row, string name, float y) =>
            UiKit.Label(row, name, "", 15, new Vector2(0, 1), new Vector2(284, y), new Vector2(64, 34), UiKit.TextColor, TextAlignment.MiddleRight);
        // Makes one label and slider line and returns the slider for the caller to store in the
        // menu. The bar sits 10 lower than its label, half of 34 - 14, the difference of their
        // heights.
        Slider SliderRow(string label, float y, float min, float max, string changed)
        {
            UiKit.Label(page, label + " Label", label, 16, new Vector2(0, 1), new Vector2(24, y), new Vector2(140, 34), UiKit.TextColor, TextAlignment.MiddleLeft);
            var o = page.AddChild(label + " Slider");
            o.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(166, y - 10), new Vector2(112, 14));
            var s = o.AddComponent<Slider>();
            s.Min = min; s.Max = max;
            s.FillColor = Color.FromHex("2F6FD0");
            s.HighlightedColor = new Color(1.2f, 1.2f, 1.25f);
            s.FocusedColor = new Color(1.2f, 1.2f, 1.25f);
            // Attached after the range is set, so a change raised by setting Min or Max cannot
            // reach a menu whose fields are still being filled.
            s.OnValueChanged.Add(menu, changed);
            return s;
        }
        // Slider lines are 50 apart: Row(0) is -110 and Row(4) is -310, which leaves -350 for the
        // render scale line.
        float Row(int i) => -110 - i * 50;
        menu.masterVolume = SliderRow("Master volume", Row(0), 0, 1, nameof(SettingsMenu.VolumesChanged));
        menu.masterValue = Value(page, "Master Value", Row(0));
        menu.effectsVolume = SliderRow("Effects", Row(1), 0, 1, nameof(SettingsMenu.VolumesChanged));
        menu.effectsValue = Value(page, "Effects Value", Row(1));
        menu.engineVolume = SliderRow("Engine hum", Row(2), 0, 1, nameof(SettingsMenu.VolumesChanged));
        menu.engineValue = Value(page, "Engine Value", Row(2));
        menu.stickSensitivity = SliderRow("Stick look", Row(3), InputBindings.MinSensitivity, InputBindings.MaxSensitivity, nameof(SettingsMenu.SensitivityChanged));
        menu.stickValue = Value(page, "Stick Value", Row(3));
        menu.mouseSensitivity = SliderRow("Mouse look", Row(4), InputBindings.MinSensitivity, InputBindings.MaxSensitivity, nameof(SettingsMenu.SensitivityChanged));
        menu.mouseValue = Value(page, "Mouse Value", Row(4));

        // Makes a label and a button in the right column and returns the button's own text, so the
        // menu can write the current state on it. The lookup depends on UiKit.Button naming that
        // child "Label".
        Text Switch(string label, int i, string op)
        {
            float y = -110 - i * 40;
            UiKit.Label(page, label + " Label", label, 16, new Vector2(0, 1), new Vector2(366, y), new Vector2(140, 34), UiKit.TextColor, TextAlignment.MiddleLeft);
            var b = UiKit.Button(page, label + " Switch", "", new Vector2(0, 1), new Vector2(508, y), new Vector2(112, 34), UiKit.QuietButtonColor, 15);
            b.OnClick.Add(menu, op);
            return b.SceneObject.Transform.BuiltChild("Label").Built<Text>();
        }
        menu.invertStickText = Switch("Invert stick", 0, nameof(SettingsMenu.ToggleInvertStick));
        menu.invertMouseText = Switch("Invert mouse", 1, nameof(SettingsMenu.ToggleInvertMouse));
        menu.fullScreenText = Switch("Full screen", 2, nameof(SettingsMenu.ToggleFullScreen));
        menu.windowSizeText = Switch("Window size", 3, nameof(SettingsMenu.NextWindowSize));
        menu.vsyncText = Switch("Vertical sync", 4, nameof(SettingsMenu.ToggleVsync));
        menu.controlsText = Switch("On-screen pad", 5, nameof(SettingsMenu.ToggleOnScreenControls));

        // Graphics under the sliders: the 3D view's render scale (at once) and antialiasing (from the next start).
        Text LeftSwitch(string label, float y, string op)
        {
            UiKit.Label(page, label + " Label", label, 16, new Vector2(0, 1), new Vector2(24, y), new Vector2(140, 34), UiKit.TextColor, TextAlignment.MiddleLeft);
            var b = UiKit.Button(page, label + " Switch", "", new Vector2(0, 1), new Vector2(166, y), new Vector2(182, 34), UiKit.QuietButtonColor, 15);
            b.OnClick.Add(menu, op);
            return b.SceneObject.Transform.BuiltChild("Label").Built<Text>();
        }
        menu.renderScaleText = LeftSwitch("Render scale", -350, nameof(SettingsMenu.NextRenderScale));
        // Index 6 gives -110 - 6 * 40 = -350, the same height as the render scale line on the
        // left. Moving one means moving the other.
        menu.antialiasingText = Switch("Antialiasing", 6, nameof(SettingsMenu.ToggleAntialiasing));

        UiKit.Label(page, "Note", "Kept as you change them. Resetting progress leaves them alone.", 14,
            new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(600, 22), UiKit.DimText);
        UiKit.Button(page, "Defaults", "DEFAULTS", new Vector2(0.5f, 0), new Vector2(-190, 12), new Vector2(200, 44), UiKit.QuietButtonColor)
            .OnClick.Add(menu, nameof(SettingsMenu.RestoreDefaults));
    }

    static void KeysPage(SceneObject page)
    {
        // Read once, while building: an action added to the catalog afterwards gets no row.
        var actions = Engine.Running.Catalog.Bindings;
        // Rounds up, so an odd action goes to the left column: 13 actions give 7 on the left and 6
        // on the right.
        int perColumn = (actions.Count + 1) / 2;
        // rows of 27 units while they fit above the conflicts line; closer when more actions join the table
        float pitch = MathF.Min(27f, 272f / Math.Max(1, perColumn));
        // One text shared by all the rows, each of which receives it as conflictText.
        var conflict = UiKit.Label(page, "Conflicts", "", 14, new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(600, 22), Color.FromHex("FF8A7A"));
        for (int c = 0; c < 2; c++)
        {
            float x0 = 18 + c * 308;
            UiKit.Label(page, "Header Action " + c, "ACTION", 12, new Vector2(0, 1), new Vector2(x0, -98), new Vector2(120, 20), UiKit.DimText, TextAlignment.MiddleLeft);
            UiKit.Label(page, "Header Key " + c, "KEY", 12, new Vector2(0, 1), new Vector2(x0 + 124, -98), new Vector2(88, 20), UiKit.DimText);
            UiKit.Label(page, "Header Pad " + c, "PAD", 12, new Vector2(0, 1), new Vector2(x0 + 216, -98), new Vector2(88, 20), UiKit.DimText);
        }
        BindingRow? first = null;
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            // Fills the left column downwards, then the right. With 13 actions, i = 9 gives column
            // 1, row 2, so x0 = 326 and y = -120 - 54 = -174.
            int c = i / perColumn, r = i % perColumn;
            float x0 = 18 + c * 308, y = -120 - r * pitch;
            var row = page.AddChild("Binding " + a.Action);
            // The row object covers the whole page, so x0 and y below are page coordinates and
            // line up with the headers' offsets of 124 and 216.
            row.AddComponent<UiRect>().Stretch();
            var br = row.AddComponent<BindingRow>();
            br.action = a.Action;
            br.conflictText = conflict;
            br.labelText = UiKit.Label(row, "Action", a.Label, 14, new Vector2(0, 1), new Vector2(x0, y), new Vector2(120, pitch - 1), UiKit.TextColor, TextAlignment.MiddleLeft);
            // The button is 2 units shorter than the pitch, which keeps a gap between neighbours
            // when the rows close up.
            var key = UiKit.Button(row, "Key", "", new Vector2(0, 1), new Vector2(x0 + 124, y), new Vector2(88, pitch - 2), UiKit.QuietButtonColor, 13);
            key.OnClick.Add(br, nameof(BindingRow.ListenKey));
            br.keyText = key.SceneObject.Transform.BuiltChild("Label").Built<Text>();
            var pad = UiKit.Button(row, "Pad", "", new Vector2(0, 1), new Vector2(x0 + 216, y), new Vector2(88, pitch - 2), UiKit.QuietButtonColor, 13);
            pad.OnClick.Add(br, nameof(BindingRow.ListenPad));
            br.padText = pad.SceneObject.Transform.BuiltChild("Label").Built<Text>();
            // Keeps the first row made, as the restore button needs one BindingRow to call and
            // should fire once, not once per row.
            first ??= br;
        }
        UiKit.Button(page, "Restore Defaults", "RESTORE DEFAULTS", new Vector2(0.5f, 0), new Vector2(-190, 12), new Vector2(200, 44), UiKit.DangerColor, 17)
            .OnClick.Add(first, nameof(BindingRow.RestoreDefaults));
    }
}
