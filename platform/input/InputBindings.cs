using System.Runtime.CompilerServices;

namespace Hoverhawk.Platform;

/// <summary>Which input an action feeds: the touch-control layer or the engine's own input.</summary>
public enum BindingLayer { Touch, Engine }

/// <summary>
/// One rebindable action with its default key and gamepad buttons. The action's name says
/// what it feeds: "Axis+" / "Axis-" hold one end of a touch-control axis, a key's name (I,
/// J, K, L, Space, Z, X or any other) holds that key of the layer, a layer button's name
/// ("Boost", "AiMove") holds the button, and on the engine's side "Fire1" and "Jump" hold
/// those buttons, a key's name holds that engine key and any other name the engine button of
/// that name.
/// </summary>
public sealed record BindingDefault(string Action, string Label, KeyCode Key, GamepadButtons Pad, BindingLayer Layer = BindingLayer.Touch);

/// <summary>
/// The player's input set-up: the key and gamepad button of every action (rebindable,
/// kept in the player settings as "binding.ACTION.key" and "binding.ACTION.pad", a missing
/// value being the default), with the look/turn sensitivity and invert of the sticks and of
/// the mouse. The touch-control layer and the engine input both read it, so a rebinding
/// changes what the keys do everywhere at once.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Keys that stay the game's own and are never bound: menus, pause, focus and full screen.</summary>
    public static readonly KeyCode[] Reserved = { KeyCode.Escape, KeyCode.Tab, KeyCode.Enter, KeyCode.F11, KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Mouse2 };

    public const float MinSensitivity = 0.25f, MaxSensitivity = 3f;

    sealed class Entry
    {
        public required BindingDefault Default;
        public KeyCode Key;
        public GamepadButtons Pad;
        // what it holds in the touch layer: an end of an axis, a key, or a named button
        public string? Axis;
        public float Sign;
        public KeyCode LayerKey;
    }

    readonly List<Entry> entries = new();
    readonly Dictionary<string, Entry> byAction = new(StringComparer.Ordinal);
    readonly PlayerSettingsStore? store;
    // for each key of the layer: whether an action of the touch layer is named after it (then only its binding holds it)
    readonly bool[] keyIsAction = new bool[(int)KeyCode.Count];

    /// <summary>Look/turn sensitivity of the right stick (1 as it comes).</summary>
    public float StickSensitivity = 1f;
    public bool InvertStick;
    /// <summary>Look sensitivity of the mouse (1 as it comes).</summary>
    public float MouseSensitivity = 1f;
    public bool InvertMouse;

    /// <summary>Gamepad buttons held at this frame's start, and those that went down in it (the settings panel listens to them).</summary>
    public GamepadButtons PadHeld { get; private set; }
    public GamepadButtons PadPressed { get; private set; }

    /// <summary>Changes every time a binding changes (so that labels know when to be written again).</summary>
    public int Version { get; private set; }

    /// <summary>No actions at all: every key is held as itself (a mapping without an engine).</summary>
    public InputBindings() : this(null, Array.Empty<BindingDefault>()) { }

    /// <summary>The actions of <paramref name="defaults"/> as they come, kept nowhere (a test's own table).</summary>
    public InputBindings(IReadOnlyList<BindingDefault> defaults) : this(null, defaults) { }

    /// <summary>The actions of <paramref name="defaults"/> (content hands the game's own), with the player's changes kept in <paramref name="store"/> (null: nowhere).</summary>
    public InputBindings(PlayerSettingsStore? store, IReadOnlyList<BindingDefault> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        this.store = store;
        foreach (var d in defaults)
        {
            var e = new Entry { Default = d, Key = d.Key, Pad = d.Pad };
            char last = d.Action[^1];
            if (last is '+' or '-') { e.Axis = d.Action[..^1]; e.Sign = last == '+' ? 1f : -1f; }
            else if (Enum.TryParse<KeyCode>(d.Action, out var lk) && lk > KeyCode.None && lk < KeyCode.Count) e.LayerKey = lk;
            byAction[d.Action] = e;
            if (store != null)
            {
                e.Key = ReadKey(store, d);
                e.Pad = ReadPad(store, d);
            }
            entries.Add(e);
        }
        Index();
    }

    static readonly ConditionalWeakTable<Engine, InputBindings> ofEngine = new();

    /// <summary>The bindings of <paramref name="engine"/>: the actions of its catalog, with the player's changes read from its player settings on first use.</summary>
    public static InputBindings Of(Engine engine) => ofEngine.GetValue(engine, e => new InputBindings(PlayerSettings.Of(e), e.Catalog.Bindings));

    static string KeyKey(string action) => "binding." + action + ".key";
    static string PadKey(string action) => "binding." + action + ".pad";

    static KeyCode ReadKey(PlayerSettingsStore s, BindingDefault d)
    {
        var text = s.GetString(KeyKey(d.Action));
        if (text == null) return d.Key;
        if (Enum.TryParse<KeyCode>(text, out var k) && Enum.IsDefined(k) && k != KeyCode.Count && Array.IndexOf(Reserved, k) < 0) return k;
        Log.Warning($"The key '{text}' stored for '{d.Label}' is not one the game knows; using {d.Key}");
        return d.Key;
    }

    static GamepadButtons ReadPad(PlayerSettingsStore s, BindingDefault d)
    {
        var text = s.GetString(PadKey(d.Action));
        if (text == null) return d.Pad;
        if (Enum.TryParse<GamepadButtons>(text, out var p) && ((int)p & ~AllPadButtons) == 0) return p;
        Log.Warning($"The gamepad button '{text}' stored for '{d.Label}' is not one the game knows; using {d.Pad}");
        return d.Pad;
    }

    const int AllPadButtons = (1 << 14) - 1;

    void Index()
    {
        Array.Clear(keyIsAction);
        foreach (var e in entries)
            if (e.Default.Layer == BindingLayer.Touch && e.LayerKey != KeyCode.None) keyIsAction[(int)e.LayerKey] = true;
        Version++;
    }

    public IEnumerable<BindingDefault> Actions => entries.Select(e => e.Default);

    Entry? Find(string? action) => action != null && byAction.TryGetValue(action, out var e) ? e : null;

    public bool Has(string action) => Find(action) != null;
    public KeyCode KeyOf(string action) => Find(action)?.Key ?? KeyCode.None;
    public GamepadButtons PadOf(string action) => Find(action)?.Pad ?? GamepadButtons.None;

    /// <summary>Binds a key to an action (None unbinds it); reserved keys are refused. Returns whether it was bound.</summary>
    public bool SetKey(string action, KeyCode key)
    {
        var e = Find(action);
        if (e == null) { Log.Warning($"There is no action '{action}' to bind"); return false; }
        if (Array.IndexOf(Reserved, key) >= 0 || key >= KeyCode.Count) { Log.Warning($"{KeyName(key)} stays the game's own and cannot be bound"); return false; }
        e.Key = key;
        store?.SetString(KeyKey(action), key.ToString());
        Index();
        return true;
    }

    /// <summary>Binds one gamepad button (or none) to an action.</summary>
    public bool SetPad(string action, GamepadButtons pad)
    {
        var e = Find(action);
        if (e == null) { Log.Warning($"There is no action '{action}' to bind"); return false; }
        e.Pad = pad;
        store?.SetString(PadKey(action), pad.ToString());
        Index();
        return true;
    }

    /// <summary>Every action back to its default key and buttons.</summary>
    public void RestoreDefaults()
    {
        foreach (var e in entries)
        {
            e.Key = e.Default.Key;
            e.Pad = e.Default.Pad;
            store?.Delete(KeyKey(e.Default.Action));
            store?.Delete(PadKey(e.Default.Action));
        }
        Index();
    }

    /// <summary>The other actions of the same input that share the action's key or a gamepad button.</summary>
    public List<string> ConflictsOf(string action)
    {
        var list = new List<string>();
        var e = Find(action);
        if (e == null) return list;
        foreach (var o in entries)
        {
            if (o == e || o.Default.Layer != e.Default.Layer) continue;
            if ((e.Key != KeyCode.None && o.Key == e.Key) || (e.Pad & o.Pad) != 0) list.Add(o.Default.Action);
        }
        return list;
    }

    /// <summary>The label of an action ("Fire"), or the action's own name.</summary>
    public string LabelOf(string action) => Find(action)?.Default.Label ?? action;

    /// <summary>Whether a device holds the action now (its key, or one of its gamepad buttons).</summary>
    public bool Held(string action, DeviceSnapshot dev)
    {
        var e = Find(action);
        return e != null && Held(e, dev);
    }

    static bool Held(Entry e, DeviceSnapshot dev)
        => (e.Key != KeyCode.None && dev.Key(e.Key)) || (dev.Gamepad.Connected && (dev.Gamepad.Buttons & e.Pad) != 0);

    /// <summary>Remembers the gamepad's buttons of this frame (what went down since the last).</summary>
    public void SampleGamepad(GamepadState pad)
    {
        var now = pad.Connected ? pad.Buttons : GamepadButtons.None;
        PadPressed = now & ~PadHeld;
        PadHeld = now;
    }

    // ---- what the touch-control layer holds ----

    /// <summary>Whether the key of the layer is fed by its binding alone (an action is named after it).</summary>
    public bool IsActionKey(KeyCode k) => k > KeyCode.None && k < KeyCode.Count && keyIsAction[(int)k];

    /// <summary>Adds what the bound keys and buttons of the touch layer hold to a layer state.</summary>
    public void MapTouch(DeviceSnapshot dev, TouchLayerState s)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Default.Layer != BindingLayer.Touch || !Held(e, dev)) continue;
            if (e.Axis != null) s.AddAxis(e.Axis, e.Sign);
            else if (e.LayerKey != KeyCode.None) s.Keys.Add(e.LayerKey);
            else s.Buttons.Add(e.Default.Action);
        }
    }

    /// <summary>
    /// The engine's own actions beyond "Fire1" and "Jump" (which the engine mapping joins with the
    /// mouse and the triggers): an action named after a key holds that engine key through its
    /// binding alone; any other holds the engine button of its name.
    /// </summary>
    public void MapEngine(DeviceSnapshot dev, InputState input)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Default.Layer != BindingLayer.Engine || e.Default.Action is "Fire1" or "Jump") continue;
            bool held = Held(e, dev);
            if (e.LayerKey != KeyCode.None) input.SetKey(e.LayerKey, held);
            else input.SetButton(e.Default.Action, held);
        }
    }

    /// <summary>1 when any of the engine's bound keys of an action is held: the keys behind the engine's axes and buttons.</summary>
    public bool KeyHeld(string action, DeviceSnapshot dev)
    {
        var e = Find(action);
        return e != null && e.Key != KeyCode.None && dev.Key(e.Key);
    }

    public bool PadHeldFor(string action, GamepadState pad)
    {
        var e = Find(action);
        return e != null && pad.Connected && (pad.Buttons & e.Pad) != 0;
    }

    // ---- names the player reads ----

    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.None => "-",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.LeftShift => "L SHIFT",
        KeyCode.RightShift => "R SHIFT",
        KeyCode.LeftControl => "L CTRL",
        KeyCode.RightControl => "R CTRL",
        KeyCode.LeftAlt => "L ALT",
        KeyCode.RightAlt => "R ALT",
        KeyCode.UpArrow => "UP",
        KeyCode.DownArrow => "DOWN",
        KeyCode.LeftArrow => "LEFT",
        KeyCode.RightArrow => "RIGHT",
        KeyCode.Backspace => "BACKSP",
        KeyCode.Escape => "ESC",
        KeyCode.PageUp => "PG UP",
        KeyCode.PageDown => "PG DN",
        KeyCode.LeftBracket => "[",
        KeyCode.RightBracket => "]",
        KeyCode.Minus => "-",
        KeyCode.Equals => "=",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Backslash => "\\",
        KeyCode.Semicolon => ";",
        KeyCode.Apostrophe => "'",
        KeyCode.Grave => "`",
        _ => k.ToString().ToUpperInvariant(),
    };

    static readonly (GamepadButtons b, string name)[] PadNames =
    {
        (GamepadButtons.South, "A"), (GamepadButtons.East, "B"), (GamepadButtons.West, "X"), (GamepadButtons.North, "Y"),
        (GamepadButtons.LeftShoulder, "LB"), (GamepadButtons.RightShoulder, "RB"), (GamepadButtons.Start, "START"), (GamepadButtons.Select, "BACK"),
        (GamepadButtons.DpadUp, "D-UP"), (GamepadButtons.DpadDown, "D-DOWN"), (GamepadButtons.DpadLeft, "D-LEFT"), (GamepadButtons.DpadRight, "D-RIGHT"),
        (GamepadButtons.LeftStick, "L3"), (GamepadButtons.RightStick, "R3"),
    };

    /// <summary>The gamepad buttons as a player reads them ("A / RB"), "-" for none.</summary>
    public static string PadName(GamepadButtons pad)
    {
        if (pad == GamepadButtons.None) return "-";
        var parts = new List<string>();
        foreach (var (b, n) in PadNames) if ((pad & b) != 0) parts.Add(n);
        return string.Join(" / ", parts);
    }

    /// <summary>The lowest single button of a set (the one a press binds).</summary>
    public static GamepadButtons FirstButton(GamepadButtons set)
    {
        foreach (var (b, _) in PadNames) if ((set & b) != 0) return b;
        return GamepadButtons.None;
    }

    // ---- listening for a new binding (the settings panel) ----

    /// <summary>Set while the settings panel waits for a key or button: Escape then cancels the wait and nothing else.</summary>
    public bool Listening { get; set; }
    /// <summary>The frame in which the last wait ended (a press that ends it is not used again by the menus).</summary>
    public long ListenEndedFrame { get; set; } = -1;

    /// <summary>Whether Escape in frame <paramref name="frame"/> belongs to a wait for a binding.</summary>
    public bool EscapeTakenByListening(long frame) => Listening || ListenEndedFrame == frame;
}
