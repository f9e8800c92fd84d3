using System.Numerics;

namespace Hoverhawk.Platform;

[Flags]
public enum GamepadButtons
{
    None = 0,
    /// <summary>The lower face button (A / cross).</summary>
    South = 1, East = 2, West = 4, North = 8,
    LeftShoulder = 16, RightShoulder = 32, Start = 64, Select = 128,
    DpadUp = 256, DpadDown = 512, DpadLeft = 1024, DpadRight = 2048,
    LeftStick = 4096, RightStick = 8192,
}

/// <summary>One gamepad's state: sticks (-1..1, y up), triggers (0..1) and buttons.</summary>
public struct GamepadState
{
    public bool Connected;
    public Vector2 LeftStick, RightStick;
    public float LeftTrigger, RightTrigger;
    public GamepadButtons Buttons;
    public readonly bool Has(GamepadButtons b) => (Buttons & b) != 0;
}

/// <summary>
/// What the desktop devices report at one instant, before any mapping: keys held (the mouse
/// buttons as <see cref="KeyCode.Mouse0"/>..<see cref="KeyCode.Mouse2"/>), pointer, wheel,
/// touch-screen contacts and a gamepad. The backend fills one per frame; tests build them by hand.
/// </summary>
public sealed class DeviceSnapshot
{
    readonly bool[] keys = new bool[(int)KeyCode.Count];
    /// <summary>Pointer position in window pixels, origin bottom left.</summary>
    public Vector2 Pointer;
    /// <summary>Pointer movement since the previous snapshot in pixels, y up (also while the cursor is locked).</summary>
    public Vector2 PointerDelta;
    /// <summary>Wheel notches turned since the previous snapshot.</summary>
    public float Scroll;
    /// <summary>Contacts of a touch screen held now (ids from 1), window pixels.</summary>
    public readonly List<(int Id, Vector2 Position)> Contacts = new();
    public GamepadState Gamepad;

    readonly bool[] tapped = new bool[(int)KeyCode.Count];
    /// <summary>Gamepad buttons pressed and released again since the previous snapshot.</summary>
    public GamepadButtons GamepadTapped;

    /// <summary>Whether the key is held, or was tapped since the previous snapshot: a press shorter than a
    /// frame still counts as one press, held (and pressed) in this frame and released in the next.</summary>
    public bool Key(KeyCode k) => keys[(int)k] || tapped[(int)k];
    public DeviceSnapshot SetKey(KeyCode k, bool down = true) { keys[(int)k] = down; return this; }
    /// <summary>Notes that a key (or mouse button) went down and up again since the previous snapshot.</summary>
    public DeviceSnapshot Tap(KeyCode k) { tapped[(int)k] = true; return this; }
    public bool Tapped(KeyCode k) => tapped[(int)k];
    public void ClearTaps() { Array.Clear(tapped); GamepadTapped = GamepadButtons.None; }
    public void Clear() { Array.Clear(keys); ClearTaps(); PointerDelta = default; Scroll = 0; Contacts.Clear(); Gamepad = default; }
}
