using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// Turns device snapshots into the engine's own input: keys and mouse buttons as they are;
/// "Horizontal" and "Vertical" from the arrows and the bound flight keys, WASD by default (and
/// the gamepad's left stick); "Jump" from its binding, Space and the gamepad's lower button by
/// default; "Mouse X", "Mouse Y" from the pointer's movement (times the player's mouse
/// sensitivity, y inverted when asked) and "Mouse ScrollWheel" from the wheel; "Fire1" from
/// the left mouse button or its binding, Left Ctrl by default (and the right trigger); the pointer, and touches in which the mouse counts as
/// one while its left button is held. Keyboard axes are smoothed: the value moves towards
/// the keys' raw -1/0/1 at <see cref="Sensitivity"/> per second, falls back to 0 at
/// <see cref="Gravity"/> per second, and jumps to 0 first when the direction reverses; the
/// raw value is the keys' own.
/// </summary>
public sealed class EngineInputMapping
{
    public float Sensitivity = 3f;
    public float Gravity = 3f;
    /// <summary>Axis units per pixel of pointer movement.</summary>
    public float MouseSensitivity = 0.1f;
    /// <summary>Axis units per wheel notch.</summary>
    public float ScrollSensitivity = 0.1f;
    /// <summary>Gamepad stick dead zone.</summary>
    public float DeadZone = 0.15f;

    readonly Dictionary<string, float> smoothed = new();
    bool mouseWasDown;
    HashSet<int> contactsBefore = new(); // the contacts of the last frame (swaps with contactsNow)

    /// <summary>Writes the engine input wanted for this frame from a snapshot; dt is the frame's real time.</summary>
    public void Apply(DeviceSnapshot dev, InputState input, float dt)
    {
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++) input.SetKey(k, dev.Key(k));

        var pad = dev.Gamepad;
        var b = Bindings ?? DefaultBindings;
        var stick = pad.Connected ? DeadZoned(pad.LeftStick, DeadZone) : Vector2.Zero;
        // the axes follow the flight bindings (WASD by default), the arrows always work too
        float h = Keys(dev, b, "Horizontal+", KeyCode.RightArrow) - Keys(dev, b, "Horizontal-", KeyCode.LeftArrow);
        float v = Keys(dev, b, "Vertical+", KeyCode.UpArrow) - Keys(dev, b, "Vertical-", KeyCode.DownArrow);
        bool jump = b.KeyHeld("Jump", dev) || b.PadHeldFor("Jump", pad);
        SmoothedAxis(input, "Horizontal", h, stick.X, dt);
        SmoothedAxis(input, "Vertical", v, stick.Y, dt);
        SmoothedAxis(input, "Jump", jump ? 1 : 0, 0, dt);
        input.SetButton("Jump", jump);

        var look = dev.PointerDelta * MouseSensitivity * b.MouseSensitivity;
        input.SetAxis("Mouse X", look.X);
        input.SetAxis("Mouse Y", b.InvertMouse ? -look.Y : look.Y);
        input.SetAxis("Mouse ScrollWheel", dev.Scroll * ScrollSensitivity);
        if (dev.Scroll != 0) input.AddScroll(dev.Scroll);

        input.SetButton("Fire1", dev.Key(KeyCode.Mouse0) || b.KeyHeld("Fire1", dev) || b.PadHeldFor("Fire1", pad) || (pad.Connected && pad.RightTrigger > 0.5f));
        input.SetButton("Fire2", dev.Key(KeyCode.Mouse1) || dev.Key(KeyCode.LeftAlt) || (pad.Connected && pad.LeftTrigger > 0.5f));
        input.SetButton("Fire3", dev.Key(KeyCode.Mouse2) || dev.Key(KeyCode.LeftShift));
        input.SetButton("Submit", dev.Key(KeyCode.Enter) || (pad.Connected && pad.Has(GamepadButtons.South)));
        input.SetButton("Cancel", dev.Key(KeyCode.Escape) || (pad.Connected && pad.Has(GamepadButtons.East)));

        b.MapEngine(dev, input);

        input.SetPointer(dev.Pointer);

        // touches: the mouse while its left button is held, then the touch screen's contacts
        var touches = touchBuffer;
        touches.Clear();
        bool mouseDown = dev.Key(KeyCode.Mouse0);
        if (mouseDown || mouseWasDown)
        {
            var phase = mouseDown && !mouseWasDown ? TouchPhase.Began
                : !mouseDown ? TouchPhase.Ended
                : dev.PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch(Touch.MouseId, dev.Pointer, phase));
        }
        mouseWasDown = mouseDown;
        var now = contactsNow;
        now.Clear();
        foreach (var (id, pos) in dev.Contacts)
        {
            now.Add(id);
            touches.Add(new Touch(id, pos, contactsBefore.Contains(id) ? TouchPhase.Moved : TouchPhase.Began));
        }
        foreach (var id in contactsBefore)
            if (!now.Contains(id)) touches.Add(new Touch(id, lastContact.TryGetValue(id, out var p) ? p : Vector2.Zero, TouchPhase.Ended));
        (contactsBefore, contactsNow) = (now, contactsBefore);
        lastContact.Clear();
        foreach (var (id, pos) in dev.Contacts) lastContact[id] = pos;
        input.SetTouches(touches);
        touches.Clear();
    }

    // this frame's touches and contacts, kept between frames so that mapping allocates nothing
    readonly List<Touch> touchBuffer = new();
    HashSet<int> contactsNow = new();

    readonly Dictionary<int, Vector2> lastContact = new();

    static float Keys(DeviceSnapshot d, InputBindings bindings, string action, KeyCode fixedKey) => bindings.KeyHeld(action, d) || d.Key(fixedKey) ? 1f : 0f;

    /// <summary>The player's bindings and mouse look settings (null: none, every key as itself).</summary>
    public InputBindings? Bindings;
    static readonly InputBindings DefaultBindings = new();

    void SmoothedAxis(InputState input, string name, float keys, float analog, float dt)
    {
        smoothed.TryGetValue(name, out float s);
        s = Smooth(s, keys, dt, Sensitivity, Gravity);
        smoothed[name] = s;
        // an analog stick gives its own value; the larger of the two wins
        float value = MathF.Abs(analog) > MathF.Abs(s) ? analog : s;
        float raw = MathF.Abs(analog) > MathF.Abs(keys) ? analog : keys;
        input.SetAxis(name, Math.Clamp(value, -1f, 1f), Math.Clamp(raw, -1f, 1f));
    }

    /// <summary>One step of keyboard smoothing towards a raw target.</summary>
    public static float Smooth(float current, float target, float dt, float sensitivity, float gravity)
    {
        if (target != 0 && current != 0 && MathF.Sign(target) != MathF.Sign(current)) current = 0; // snap on reversal
        float rate = target != 0 ? sensitivity : gravity;
        return GameMath.MoveTowards(current, target, rate * dt);
    }

    public static Vector2 DeadZoned(Vector2 v, float deadZone)
    {
        float len = v.Length();
        if (len <= deadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - deadZone) / (1f - deadZone));
        return v / len * scaled;
    }
}
