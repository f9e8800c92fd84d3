using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hoverhawk.Platform.Raylib;

/// <summary>
/// The desktop's keyboard, mouse and first gamepad as the engine's input source: sampled by
/// the engine at the input phase of every frame into a device snapshot, which feeds the
/// engine input and the touch-control layer (<see cref="DeviceFeed"/>). Key presses and mouse
/// clicks shorter than a frame (Raylib's key queue, the X11 raw button events) count as held
/// for one frame. It also applies the screen's cursor lock and visibility. Touch screens
/// reach the desktop as the mouse, which counts as the one touch. The backend opens it with
/// the window and puts it first in <see cref="Engine.Inputs"/>.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    readonly DeviceSnapshot dev = new();
    readonly PointerTaps taps = new();
    readonly DeviceFeed feed = new();
    bool? locked, visible;

    static readonly (KeyCode ours, KeyboardKey theirs)[] Keys = BuildKeys();
    static readonly Dictionary<KeyboardKey, KeyCode> OursOf = BuildOursOf();

    static Dictionary<KeyboardKey, KeyCode> BuildOursOf()
    {
        var d = new Dictionary<KeyboardKey, KeyCode>();
        foreach (var (ours, theirs) in Keys) d[theirs] = ours;
        d[KeyboardKey.KpEnter] = KeyCode.Enter;
        return d;
    }

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Apostrophe, KeyboardKey.Apostrophe),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Grave, KeyboardKey.Grave), (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
        });
        return list.ToArray();
    }

    static readonly (GamepadButtons ours, GamepadButton theirs)[] PadButtons =
    {
        (GamepadButtons.South, GamepadButton.RightFaceDown), (GamepadButtons.East, GamepadButton.RightFaceRight),
        (GamepadButtons.West, GamepadButton.RightFaceLeft), (GamepadButtons.North, GamepadButton.RightFaceUp),
        (GamepadButtons.LeftShoulder, GamepadButton.LeftTrigger1), (GamepadButtons.RightShoulder, GamepadButton.RightTrigger1),
        (GamepadButtons.Start, GamepadButton.MiddleRight), (GamepadButtons.Select, GamepadButton.MiddleLeft),
        (GamepadButtons.DpadUp, GamepadButton.LeftFaceUp), (GamepadButtons.DpadDown, GamepadButton.LeftFaceDown),
        (GamepadButtons.DpadLeft, GamepadButton.LeftFaceLeft), (GamepadButtons.DpadRight, GamepadButton.LeftFaceRight),
        (GamepadButtons.LeftStick, GamepadButton.LeftThumb), (GamepadButtons.RightStick, GamepadButton.RightThumb),
    };

    /// <summary>Starts listening to short clicks; called once the window is open.</summary>
    public void Open() => taps.Open();

    public void Sample(Engine engine)
    {
        ApplyCursor();
        dev.Clear();
        foreach (var (ours, theirs) in Keys) if (RL.IsKeyDown(theirs)) dev.SetKey(ours);
        if (RL.IsKeyDown(KeyboardKey.KpEnter)) dev.SetKey(KeyCode.Enter);
        // Raylib queues every key press of the frame, also one already released again before
        // this poll (a press shorter than a frame): such a key counts as tapped, held for this frame.
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (OursOf.TryGetValue((KeyboardKey)k, out var tapped) && !dev.Key(tapped)) dev.Tap(tapped);
        taps.Sample(dev);
        dev.SetKey(KeyCode.Mouse0, RL.IsMouseButtonDown(MouseButton.Left));
        dev.SetKey(KeyCode.Mouse1, RL.IsMouseButtonDown(MouseButton.Right));
        dev.SetKey(KeyCode.Mouse2, RL.IsMouseButtonDown(MouseButton.Middle));

        int h = RL.GetScreenHeight();
        var p = RL.GetMousePosition();
        dev.Pointer = new Vector2(p.X, h - p.Y);
        var d = RL.GetMouseDelta();
        dev.PointerDelta = new Vector2(d.X, -d.Y);
        dev.Scroll = RL.GetMouseWheelMove();

        if (RL.IsGamepadAvailable(0))
        {
            var pad = new GamepadState
            {
                Connected = true,
                LeftStick = new(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY)),
                RightStick = new(RL.GetGamepadAxisMovement(0, GamepadAxis.RightX), -RL.GetGamepadAxisMovement(0, GamepadAxis.RightY)),
                // triggers rest at -1; an untouched trigger may also read 0, so only the upper half counts
                LeftTrigger = Math.Max(0, RL.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger)),
                RightTrigger = Math.Max(0, RL.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)),
            };
            foreach (var (ours, theirs) in PadButtons) if (RL.IsGamepadButtonDown(0, theirs)) pad.Buttons |= ours;
            dev.Gamepad = pad;
        }
        feed.Feed(engine, dev, engine.realDelta);
    }

    void ApplyCursor()
    {
        if (locked != Screen.CursorLocked)
        {
            locked = Screen.CursorLocked;
            if (Screen.CursorLocked) RL.DisableCursor(); else RL.EnableCursor();
            visible = null;
        }
        if (!Screen.CursorLocked && visible != Screen.CursorVisible)
        {
            visible = Screen.CursorVisible;
            if (Screen.CursorVisible) RL.ShowCursor(); else RL.HideCursor();
        }
    }

    /// <summary>Gives the cursor back and stops listening to short clicks; called when the window closes.</summary>
    public void Close()
    {
        if (locked == true) RL.EnableCursor();
        taps.Close();
    }
}
