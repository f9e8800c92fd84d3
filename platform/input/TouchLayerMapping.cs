using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>What the touch-control layer is to hold in one frame: axes, keys and named buttons.</summary>
public sealed class TouchLayerState
{
    public readonly Dictionary<string, float> Axes = new();
    public readonly HashSet<KeyCode> Keys = new();
    public readonly HashSet<string> Buttons = new();

    public float Axis(string name) => Axes.TryGetValue(name, out var v) ? v : 0f;
    /// <summary>Adds to an axis; the sum is kept within -1..1. An axis without a name takes nothing.</summary>
    public void AddAxis(string? name, float v) { if (name != null && v != 0) Axes[name] = Math.Clamp(Axis(name) + v, -1f, 1f); }

    /// <summary>Holds nothing again.</summary>
    public void Clear() { Axes.Clear(); Keys.Clear(); Buttons.Clear(); }

    /// <summary>Writes this state into the layer's input, releasing what is not held.</summary>
    public void ApplyTo(InputState touch)
    {
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++) touch.SetKey(k, Keys.Contains(k));
        foreach (var name in TouchLayerMapping.AxisNames) touch.SetAxis(name, Axis(name));
        foreach (var (name, v) in Axes) touch.SetAxis(name, v);
        foreach (var name in TouchLayerMapping.ButtonNames) touch.SetButton(name, Buttons.Contains(name));
        foreach (var name in Buttons) touch.SetButton(name, true);
    }
}

/// <summary>
/// The touch-control layer's mapping: a pure function from what the devices report (a
/// snapshot and the on-screen controls' state) to what the layer holds. The three feeders
/// add up (axes clamped to -1..1; keys and buttons held if any feeder holds them):
/// <list type="bullet">
/// <item>Keyboard and gamepad buttons through the player's <see cref="InputBindings"/>: by
/// default W/S → "Vertical", A/D → "Horizontal", R/F → "Trigger", E/Q → "Horizontal2",
/// Left Shift → "Boost", M → "AiMove", and I, J, K, L, Space, Z, X, G as themselves; every
/// other key as itself. The keys I/K and J/L (wherever they are bound) climb and turn the
/// quadcopter too, through "Trigger" and "Horizontal2". Pad defaults: lower face button or
/// right shoulder → Space; left face button → Z; right face button → X; left shoulder → G
/// (rockets); left stick press → "Boost"; upper face button → "AiMove"; the pad's arrows → I/J/K/L.</item>
/// <item>Gamepad sticks and triggers: left stick → "Vertical"/"Horizontal"; right stick (times
/// the look sensitivity, its y inverted when the player asks) → I/K (up/down) and J/L
/// (left/right) past half way and, in proportion, "Trigger" and "Horizontal2", its x also →
/// "Horizontal2"; right minus left trigger → "Trigger"; left trigger past half way → Z.</item>
/// <item>On-screen controls: the stick → its axes ("Horizontal"/"Vertical"); the key stick (a
/// look stick like the gamepad's right one: sensitivity and invert apply) → I/J/K/L past
/// <see cref="OnScreenControls.KeyStickThreshold"/> and, in proportion, "Trigger" (up/down)
/// and "Horizontal2" (right/left); each button → its key and/or button.</item>
/// </list>
/// </summary>
public static class TouchLayerMapping
{
    public static readonly string[] AxisNames = { "Vertical", "Horizontal", "Trigger", "Horizontal2" };
    public static readonly string[] ButtonNames = { "Boost", "AiMove" };
    public const float DeadZone = 0.15f;

    public static TouchLayerState Map(DeviceSnapshot dev, OnScreenControls? controls)
    {
        var s = new TouchLayerState();
        Map(dev, controls, s);
        return s;
    }

    /// <summary>Maps into a state that is cleared first (a feeder keeps one for every frame).</summary>
    public static void Map(DeviceSnapshot dev, OnScreenControls? controls, TouchLayerState into) => Map(dev, controls, into, null);

    /// <summary>Maps with the player's bindings (null: none, every key held as itself); without on-screen controls (null) only the keyboard and gamepad feed the layer.</summary>
    public static void Map(DeviceSnapshot dev, OnScreenControls? controls, TouchLayerState into, InputBindings? bindings)
    {
        bindings ??= DefaultBindings;
        into.Clear();
        Keyboard(dev, into, bindings);
        if (dev.Gamepad.Connected) Gamepad(dev.Gamepad, into, bindings);
        if (controls != null && controls.Showing) OnScreen(controls, into, bindings);
    }

    static readonly InputBindings DefaultBindings = new();

    static void Keyboard(DeviceSnapshot dev, TouchLayerState s, InputBindings bindings)
    {
        // Keys nobody rebinds are held as themselves; a key that names an action (I, J, K, L,
        // Space, Z, X, G) is held only through its binding, so a rebinding moves it everywhere.
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++) if (dev.Key(k) && !bindings.IsActionKey(k)) s.Keys.Add(k);
        bindings.MapTouch(dev, s);
        // I/K and J/L climb and turn the quadcopter too, as they do the other drones
        float Pair(KeyCode plus, KeyCode minus) => (s.Keys.Contains(plus) ? 1f : 0f) - (s.Keys.Contains(minus) ? 1f : 0f);
        s.AddAxis("Trigger", Pair(KeyCode.I, KeyCode.K));
        s.AddAxis("Horizontal2", Pair(KeyCode.L, KeyCode.J));
    }

    static void Gamepad(GamepadState pad, TouchLayerState s, InputBindings bindings)
    {
        var left = EngineInputMapping.DeadZoned(pad.LeftStick, DeadZone);
        var right = Look(EngineInputMapping.DeadZoned(pad.RightStick, DeadZone), bindings);
        s.AddAxis("Vertical", left.Y);
        s.AddAxis("Horizontal", left.X);
        s.AddAxis("Horizontal2", right.X);
        s.AddAxis("Trigger", pad.RightTrigger - pad.LeftTrigger);
        KeysFromStick(right, 0.5f, s);
        if (pad.LeftTrigger > 0.5f) s.Keys.Add(KeyCode.Z); // the trigger is analog: it stays on the scope whatever Z is bound to
    }

    static void OnScreen(OnScreenControls c, TouchLayerState s, InputBindings bindings)
    {
        foreach (var stick in c.Sticks)
        {
            if (stick.Name == OnScreenControls.KeyStickName) { KeysFromStick(Look(stick.Value, bindings), c.KeyStickThreshold, s); continue; }
            s.AddAxis(stick.HorizontalAxis, stick.Value.X);
            s.AddAxis(stick.VerticalAxis, stick.Value.Y);
        }
        foreach (var b in c.Buttons)
        {
            if (!b.Held) continue;
            if (b.Key != KeyCode.None) s.Keys.Add(b.Key);
            if (!string.IsNullOrEmpty(b.Button)) s.Buttons.Add(b.Button);
        }
    }

    /// <summary>A look stick's value as the player set it up: times the sensitivity, y inverted when asked, kept within the unit circle.</summary>
    static Vector2 Look(Vector2 v, InputBindings bindings)
    {
        v *= bindings.StickSensitivity;
        if (bindings.InvertStick) v.Y = -v.Y;
        return v.Length() > 1 ? Vector2.Normalize(v) : v;
    }

    static void KeysFromStick(Vector2 v, float threshold, TouchLayerState s)
    {
        if (v.Y > threshold) s.Keys.Add(KeyCode.I);
        if (v.Y < -threshold) s.Keys.Add(KeyCode.K);
        if (v.X < -threshold) s.Keys.Add(KeyCode.J);
        if (v.X > threshold) s.Keys.Add(KeyCode.L);
        // and, in proportion, the quadcopter's climb and turn
        s.AddAxis("Trigger", v.Y);
        s.AddAxis("Horizontal2", v.X);
    }
}

/// <summary>
/// Feeds both input states from device snapshots: the engine input through
/// <see cref="EngineInputMapping"/>, the on-screen controls from the pointer and touches, and
/// the touch-control layer through <see cref="TouchLayerMapping"/>. The desktop devices call
/// <see cref="Feed"/> at the input phase of every frame; a test can drive it with hand-made snapshots.
/// </summary>
public sealed class DeviceFeed
{
    public readonly EngineInputMapping EngineMapping = new();
    readonly List<(int, Vector2)> held = new();
    readonly TouchLayerState layer = new();

    public void Feed(Engine engine, DeviceSnapshot dev, float dt)
    {
        // Gamepad buttons tapped between two frames count as held in this one (keys do so by themselves).
        var pad = dev.Gamepad;
        if (dev.GamepadTapped != GamepadButtons.None) { dev.Gamepad.Connected = true; dev.Gamepad.Buttons |= dev.GamepadTapped; }
        // A broken driver may report values that are not finite: they count as 0.
        dev.Gamepad.LeftStick = Finite(dev.Gamepad.LeftStick);
        dev.Gamepad.RightStick = Finite(dev.Gamepad.RightStick);
        dev.Gamepad.LeftTrigger = Finite(dev.Gamepad.LeftTrigger);
        dev.Gamepad.RightTrigger = Finite(dev.Gamepad.RightTrigger);
        if (!float.IsFinite(dev.Scroll)) dev.Scroll = 0;
        dev.Pointer = Finite(dev.Pointer);
        dev.PointerDelta = Finite(dev.PointerDelta);
        try { FeedHeld(engine, dev, dt); }
        finally { dev.Gamepad = pad; }
    }

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    static Vector2 Finite(Vector2 v) => new(Finite(v.X), Finite(v.Y));

    void FeedHeld(Engine engine, DeviceSnapshot dev, float dt)
    {
        var bindings = InputBindings.Of(engine);
        GameSettings.Of(engine); // applied once, when first read
        bindings.SampleGamepad(dev.Gamepad);
        EngineMapping.Bindings = bindings;
        EngineMapping.Apply(dev, engine.Input, dt);
        var controls = engine.Service<OnScreenControls>();
        held.Clear();
        if (dev.Key(KeyCode.Mouse0)) held.Add((Touch.MouseId, dev.Pointer));
        foreach (var c in dev.Contacts) held.Add(c);
        controls.Update(held);
        TouchLayerMapping.Map(dev, controls, layer, bindings);
        layer.ApplyTo(engine.Touch);
        engine.Service<MotionSensors>().Sample(dev, dt);
    }
}
