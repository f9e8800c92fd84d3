using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// Small HUD pieces every level shares: the drone's altitude and speed readout (one call,
/// <see cref="Add"/>, from a level's HUD builder) and the pause hint on a dark plate that
/// stays readable over a bright sky.
/// </summary>
public static class HudReadouts
{
    public const string ReadoutName = "Flight Readout";

    /// <summary>
    /// Adds the altitude and speed readout at the bottom centre of <paramref name="hud"/> for
    /// <paramref name="drone"/> (null: the scene object "PlayerDrone", found at the first frame).
    /// </summary>
    public static FlightReadout Add(SceneObject hud, Transform? drone = null)
    {
        var plate = UiKit.Panel(hud, ReadoutName, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(300, 38), new Color(0.05f, 0.07f, 0.1f, 0.66f));
        var img = plate.Built<Image>();
        img.Roundness = 0.5f;
        img.RaycastTarget = false; // the pointer goes through to the play below
        var readout = plate.AddComponent<FlightReadout>();
        readout.target = drone;
        readout.altitudeText = UiKit.Label(plate, "Altitude", "ALT  0 m", 19, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(130, 30), Color.FromHex("9FE0FF"), TextAlignment.MiddleLeft);
        readout.speedText = UiKit.Label(plate, "Speed", "SPD  0 km/h", 19, new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(150, 30), Color.FromHex("9FE0FF"), TextAlignment.MiddleRight);
        return readout;
    }

    /// <summary>The "Esc  pause" hint at the top right, light text on a dark plate.</summary>
    public static Text PauseHint(SceneObject hud)
    {
        var plate = UiKit.Panel(hud, "Pause Hint Plate", new Vector2(1, 1), new Vector2(-14, -10), new Vector2(124, 26), new Color(0.05f, 0.07f, 0.1f, 0.7f));
        var img = plate.Built<Image>();
        img.Roundness = 0.5f;
        img.RaycastTarget = false;
        return UiKit.Label(plate, "Pause Hint", "Esc  pause", 15, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116, 22), UiKit.TextColor);
    }
}
