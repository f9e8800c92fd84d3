using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>Keys of the keyboard, by their own names.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    LeftAlt, RightAlt, UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Apostrophe, LeftBracket, RightBracket, Grave,
    Insert, Delete, Home, End, PageUp, PageDown,
    Mouse0, Mouse1, Mouse2,
    Count
}

/// <summary>
/// One frame's input: keys, named buttons and named axes, pointer and touches. Devices
/// (or a test) write the wanted state with the Set operations; at the start of each frame
/// the engine latches it, and from then on the frame reads held, pressed-this-frame and
/// released-this-frame. An edge therefore lasts exactly one frame.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)KeyCode.Count;
    readonly bool[] wantKey = new bool[KeyCount], held = new bool[KeyCount], pressed = new bool[KeyCount], released = new bool[KeyCount];
    readonly Dictionary<string, ButtonState> buttons = new();
    readonly Dictionary<string, AxisState> axes = new();
    readonly List<Touch> wantTouches = new(), touches = new();
    bool anyHeld, anyPressed;

    sealed class ButtonState { public bool want, held, pressed, released; }
    sealed class AxisState { public float want, value, raw; public bool wantRawSet; public float wantRaw; }

    public Vector2 PointerPosition { get; private set; }
    Vector2 wantPointer;
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    float wantScroll;

    // ---- writing (devices, tests) ----

    public void SetKey(KeyCode key, bool down) => wantKey[(int)key] = down;
    public void SetButton(string name, bool down) => Button(name).want = down;
    /// <summary>Sets an axis; <paramref name="raw"/> defaults to the same value.</summary>
    /// <remarks>A value that is not finite (a broken device driver) counts as 0.</remarks>
    public void SetAxis(string name, float value, float? raw = null)
    {
        var a = Axis(name);
        value = Finite(value);
        a.want = value;
        a.wantRawSet = raw.HasValue;
        a.wantRaw = raw is float r ? Finite(r) : value;
    }
    public void SetPointer(Vector2 position) => wantPointer = new Vector2(Finite(position.X), Finite(position.Y));
    public void AddScroll(float amount) => wantScroll += Finite(amount);
    static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    public void SetTouches(IEnumerable<Touch> list) { wantTouches.Clear(); wantTouches.AddRange(list); }
    /// <summary>Releases everything (keys, buttons, axes to 0).</summary>
    public void ReleaseAll()
    {
        Array.Clear(wantKey);
        foreach (var b in buttons.Values) b.want = false;
        foreach (var a in axes.Values) { a.want = 0; a.wantRaw = 0; }
        wantTouches.Clear();
    }


    // ---- latching (the engine, at frame start) ----

    internal void Latch()
    {
        anyHeld = anyPressed = false;
        for (int i = 1; i < KeyCount; i++)
        {
            bool w = wantKey[i];
            pressed[i] = w && !held[i];
            released[i] = !w && held[i];
            held[i] = w;
            anyHeld |= w;
            anyPressed |= pressed[i];
        }
        foreach (var b in buttons.Values)
        {
            b.pressed = b.want && !b.held;
            b.released = !b.want && b.held;
            b.held = b.want;
            anyPressed |= b.pressed;
            anyHeld |= b.held;
        }
        foreach (var a in axes.Values) { a.value = a.want; a.raw = a.wantRaw; }
        PointerDelta = wantPointer - PointerPosition;
        PointerPosition = wantPointer;
        ScrollDelta = wantScroll;
        wantScroll = 0;
        touches.Clear();
        touches.AddRange(wantTouches);
    }

    ButtonState Button(string name)
    {
        if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new ButtonState();
        return b;
    }

    AxisState Axis(string name)
    {
        if (!axes.TryGetValue(name, out var a)) axes[name] = a = new AxisState();
        return a;
    }

    // ---- reading (the game) ----

    public bool Key(KeyCode k) => held[(int)k];
    public bool KeyPressed(KeyCode k) => pressed[(int)k];
    public bool KeyReleased(KeyCode k) => released[(int)k];
    public bool ButtonHeld(string name) => buttons.TryGetValue(name, out var b) && b.held;
    public bool ButtonPressed(string name) => buttons.TryGetValue(name, out var b) && b.pressed;
    public bool ButtonReleased(string name) => buttons.TryGetValue(name, out var b) && b.released;
    public float AxisValue(string name) => axes.TryGetValue(name, out var a) ? a.value : 0f;
    public float AxisRaw(string name) => axes.TryGetValue(name, out var a) ? a.raw : 0f;
    public bool AnyKey => anyHeld;
    public bool AnyKeyPressed => anyPressed;
    public IReadOnlyList<Touch> Touches => touches;
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A contact on the screen. The mouse counts as one touch, with <see cref="MouseId"/>,
/// while its left button is held; a touch screen's contacts have ids from 1.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase)
{
    public const int MouseId = 0;
}

/// <summary>
/// The engine's own input, read by the game: named axes ("Horizontal", "Vertical", "Jump",
/// "Mouse X", "Mouse Y", "Mouse ScrollWheel"), named buttons ("Fire1"), keys, pointer and touches.
/// </summary>
public static class Input
{
    static InputState S => Engine.Running.Input;
    public static float Axis(string name) => S.AxisValue(name);
    public static float AxisRaw(string name) => S.AxisRaw(name);
    public static bool Button(string name) => S.ButtonHeld(name);
    public static bool ButtonPressed(string name) => S.ButtonPressed(name);
    public static bool ButtonReleased(string name) => S.ButtonReleased(name);
    public static bool Key(KeyCode k) => S.Key(k);
    public static bool KeyPressed(KeyCode k) => S.KeyPressed(k);
    public static bool KeyReleased(KeyCode k) => S.KeyReleased(k);
    public static bool AnyKey => S.AnyKey;
    public static bool AnyKeyPressed => S.AnyKeyPressed;
    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerButton(int index) => S.Key(KeyCode.Mouse0 + index);
    public static bool PointerButtonPressed(int index) => S.KeyPressed(KeyCode.Mouse0 + index);
    public static bool PointerButtonReleased(int index) => S.KeyReleased(KeyCode.Mouse0 + index);
    public static IReadOnlyList<Touch> Touches => S.Touches;
    public static int TouchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static float ScrollDelta => S.ScrollDelta;
    /// <summary>The gyroscope: reports nothing on the desktop unless emulated from the mouse.</summary>
    public static Gyroscope Gyro => Engine.Running.Service<MotionSensors>().Gyro;
    /// <summary>The device's acceleration in g (zero on the desktop unless emulated from the mouse).</summary>
    public static Vector3 Acceleration => Engine.Running.Service<MotionSensors>().Acceleration;
    /// <summary>Whether the pointer is locked to the window centre (mouse look).</summary>
    public static bool CursorLocked { get => Screen.CursorLocked; set => Screen.CursorLocked = value; }
    public static bool CursorVisible { get => Screen.CursorVisible; set => Screen.CursorVisible = value; }
}

/// <summary>
/// The touch-control layer: axes ("Vertical", "Horizontal", "Trigger", "Horizontal2"),
/// keys by key code, buttons by name ("Boost", "AiMove") and mouse buttons. On the desktop
/// it is fed by the keyboard, a gamepad and the on-screen controls at once.
/// </summary>
public static class TouchControls
{
    static InputState S => Engine.Running.Touch;
    public static float Axis(string name) => S.AxisValue(name);
    public static bool Key(KeyCode k) => S.Key(k);
    public static bool KeyPressed(KeyCode k) => S.KeyPressed(k);
    public static bool KeyReleased(KeyCode k) => S.KeyReleased(k);
    public static bool Button(string name) => S.ButtonHeld(name);
    public static bool ButtonPressed(string name) => S.ButtonPressed(name);
    public static bool ButtonReleased(string name) => S.ButtonReleased(name);
    public static bool MouseButton(int index) => S.Key(KeyCode.Mouse0 + index);
}
