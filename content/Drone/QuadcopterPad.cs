using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The flight range's swap pad, east of the launch pad: an orange deck with a quadcopter on a
/// plinth beside it. Hovering over it swaps the player's drone for the quadcopter (parked,
/// inactive, until then) and, hovered again, back (<see cref="DroneSwapPad"/>).
/// </summary>
public static class QuadcopterPad
{
    public const string QuadName = "PlayerQuadcopter";
    public static readonly Vector3 Centre = new(15, 0, 0);
    public const float Size = 8f, Top = 0.25f;

    public const string DroneHelp = "W/S A/D: fly   I/K: climb/sink   J/L: turn   C or F12: photo   Esc: pause";
    public const string QuadHelp = "QUADCOPTER   W/S A/D: tilt   I/K: climb/sink   J/L: turn   It drifts: tilt back to stop";
    public const string PadHint = "Hover over the orange pad to swap to the quadcopter and back";

    /// <summary>Builds the pad next to the player's <paramref name="drone"/>, whose help line is <paramref name="help"/>.</summary>
    public static DroneSwapPad Build(SceneObject drone, Text? help)
    {
        var pad = SceneKit.Part(null, "Swap Pad", PrimitiveKind.Box, Centre + new Vector3(0, Top / 2, 0), new Vector3(Size, Top, Size), Color.FromHex("E07A1F"));
        pad.Built<MeshRenderer>().Texture = TextureKind.Noise;
        pad.AddComponent<BoxCollider>();
        var white = Color.FromHex("F5F5F0");
        // a ring of four rotor marks on the deck
        foreach (var (x, z) in new[] { (-1.8f, -1.8f), (1.8f, -1.8f), (-1.8f, 1.8f), (1.8f, 1.8f) })
            SceneKit.Part(null, "Swap Pad Mark", PrimitiveKind.Cylinder, Centre + new Vector3(x, Top + 0.01f, z), new Vector3(1.7f, 0.01f, 1.7f), white);
        SceneKit.Part(null, "Swap Pad Hub", PrimitiveKind.Box, Centre + new Vector3(0, Top + 0.015f, 0), new Vector3(3.0f, 0.01f, 0.4f), white);

        // two beacon poles at the far corners, seen from the launch pad
        foreach (float x in new[] { -Size / 2, Size / 2 })
        {
            var at = Centre + new Vector3(x, 0, Size / 2 + 0.4f);
            for (int b = 0; b < 4; b++)
                SceneKit.Part(null, "Swap Pad Pole", PrimitiveKind.Cylinder, at + new Vector3(0, 0.5f + b, 0), new Vector3(0.18f, 0.5f, 0.18f), b % 2 == 0 ? Color.FromHex("E07A1F") : white);
            var lamp = SceneKit.Part(null, "Swap Pad Beacon", PrimitiveKind.Sphere, at + new Vector3(0, 4.2f, 0), new Vector3(0.45f), Color.FromHex("FF9A2E"));
            lamp.Built<MeshRenderer>().Emission = Color.FromHex("FF9A2E");
        }

        var plinth = SceneKit.Part(null, "Quadcopter Plinth", PrimitiveKind.Cylinder, Centre + new Vector3(Size / 2 + 1.6f, 0.6f, Size / 2 - 1f), new Vector3(1.6f, 0.6f, 1.6f), Color.FromHex("8E9196"));
        plinth.AddComponent<BoxCollider>().Size = new Vector3(0.85f, 2f, 0.85f);
        var statue = Quadcopter.Model("Quadcopter Display", spinning: false);
        statue.Transform.Position = plinth.Transform.Position + new Vector3(0, 0.6f + Quadcopter.FootDepth, 0);

        // a scrollbar on the HUD turns the display model round on its plinth
        var canvas = help?.SceneObject.Transform.Parent?.SceneObject;
        if (canvas != null)
        {
            UiKit.Label(canvas, "Display Turn Label", "Turn the display quadcopter", 16, new Vector2(1, 1), new Vector2(-24, -66), new Vector2(280, 22),
                new Color(1f, 1f, 1f, 0.85f), TextAlignment.UpperRight);
            var barObj = canvas.AddChild("Display Turn");
            barObj.AddComponent<UiRect>().Place(new Vector2(1, 1), new Vector2(-24, -92), new Vector2(260, 22));
            var bar = barObj.AddComponent<Scrollbar>();
            bar.HandleSize = 0.18f;
            bar.SetValueWithoutNotify(0.5f);
            var turn = statue.AddComponent<SliderToRotation>();
            turn.mySlider = bar;
            turn.yRot = true;
            turn.yLimit = 360;
            statue.Transform.EulerAngles = new Vector3(0, 180, 0);
        }

        var quad = Quadcopter.Build(QuadName);
        quad.Transform.Position = Centre + new Vector3(0, Top + Quadcopter.FootDepth + 0.02f, 0);
        quad.SetActive(false);

        var zone = new SceneObject("Swap Zone");
        zone.Transform.Position = Centre + new Vector3(0, Top, 0);
        var chime = zone.AddComponent<AudioSource>();
        chime.Clip = DroneSounds.RingChime;
        chime.Volume = 0.8f;
        chime.Spatial = false;
        var swap = zone.AddComponent<DroneSwapPad>();
        swap.drones = new[] { drone, quad };
        var cam = SceneObject.Find(PlayerRig.CameraName) ?? Engine.Running.Objects.FirstOrDefault(o => o.Name == PlayerRig.CameraName);
        swap.chaseCamera = cam?.GetComponent<cameraFollow>();
        var behind = swap.chaseCamera?.behindPosition ?? new Vector3(0, 2, -4);
        // The camera follows the quadcopter's place and heading, not its tilt, a little further back.
        var marker = new SceneObject("Quadcopter Heading").AddComponent<HeadingMarker>();
        marker.target = quad.Transform;
        swap.cameraTargets = new[] { drone.Transform, marker.Transform };
        swap.cameraOffsets = new[] { behind, behind * 1.2f };
        swap.helpLines = new[] { DroneHelp, QuadHelp };
        swap.help = help;
        swap.chime = chime;
        swap.zone = new Vector3(Size, 6, Size);
        return swap;
    }
}
