using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The game's rebindable actions with their default keys and gamepad buttons: what the
/// drones, rotors, cars and people answer to. <see cref="GameContent"/> hands the table to
/// the catalog, so the engine's input mapping, the touch-control layer, the settings panel
/// and the controls help all read it from there.
/// </summary>
public static class GameBindings
{
    /// <summary>Every rebindable action with its default. New actions join this one table.</summary>
    public static readonly IReadOnlyList<BindingDefault> Defaults = new BindingDefault[]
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
        new("E", "Car engine", KeyCode.E, GamepadButtons.None, BindingLayer.Engine),
        new("C", "Next car, photo", KeyCode.C, GamepadButtons.None, BindingLayer.Engine),
        new("V", "Camera view", KeyCode.V, GamepadButtons.None, BindingLayer.Engine),
    };
}
