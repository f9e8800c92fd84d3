using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Input;

/// <summary>
/// The input tests' own rebindable actions: a drone's flight, fire, zoom and rotor keys on the
/// touch-control layer and the engine's Fire1 and Jump, with the keys and pad buttons the
/// tests press. The mapping is the engine's; the table is the tests'.
/// </summary>
static class TestBindings
{
    public static readonly BindingDefault[] Drone =
    {
        new("Vertical+", "Forward", KeyCode.W, GamepadButtons.None),
        new("Vertical-", "Back", KeyCode.S, GamepadButtons.None),
        new("Horizontal-", "Strafe left", KeyCode.A, GamepadButtons.None),
        new("Horizontal+", "Strafe right", KeyCode.D, GamepadButtons.None),
        new("I", "Climb", KeyCode.I, GamepadButtons.DpadUp),
        new("K", "Sink", KeyCode.K, GamepadButtons.DpadDown),
        new("J", "Turn left", KeyCode.J, GamepadButtons.DpadLeft),
        new("L", "Turn right", KeyCode.L, GamepadButtons.DpadRight),
        new("Space", "Fire", KeyCode.Space, GamepadButtons.South | GamepadButtons.RightShoulder),
        new("Z", "Zoom", KeyCode.Z, GamepadButtons.West),
        new("X", "Hold to show", KeyCode.X, GamepadButtons.East),
        new("G", "Rocket", KeyCode.G, GamepadButtons.LeftShoulder),
        new("Boost", "Boost", KeyCode.LeftShift, GamepadButtons.LeftStick),
        new("AiMove", "Send allies", KeyCode.M, GamepadButtons.North),
        new("Trigger+", "Rotor climb", KeyCode.R, GamepadButtons.None),
        new("Trigger-", "Rotor sink", KeyCode.F, GamepadButtons.None),
        new("Horizontal2+", "Rotor yaw R", KeyCode.E, GamepadButtons.None),
        new("Horizontal2-", "Rotor yaw L", KeyCode.Q, GamepadButtons.None),
        new("Fire1", "Fire (mouse)", KeyCode.LeftControl, GamepadButtons.None, BindingLayer.Engine),
        new("Jump", "Jump", KeyCode.Space, GamepadButtons.South, BindingLayer.Engine),
    };

    /// <summary>An empty catalog but for these actions (what a harness of the input tests starts with).</summary>
    public static Catalog Catalog()
    {
        var c = new Catalog();
        c.SetBindings(Drone);
        return c;
    }

    /// <summary>The touch-control layer's state for a snapshot, mapped through these actions as they come.</summary>
    public static TouchLayerState Map(DeviceSnapshot dev, OnScreenControls? controls)
    {
        var s = new TouchLayerState();
        TouchLayerMapping.Map(dev, controls, s, new InputBindings(Drone));
        return s;
    }
}
