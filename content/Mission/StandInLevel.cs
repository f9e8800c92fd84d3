using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// A small stand-in for the first level, so that the journey from the menu through the
/// loading scene to a finished mission can be played before the real "l1" exists. It
/// registers first (its order is low) and any module that registers "l1" replaces it.
/// The mission: hold the landing zone; the zone's relief arrives after 20 seconds.
/// </summary>
[ContentModule(Order = -100)]
public static class StandInLevel
{
    public const string Scene = "l1";

    public static void Register() => Scenes.Register(Scene, Build);

    public static void Build(Scene scene)
    {
        Backdrop.Landscape(seed: 3);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.AddComponent<AudioListener>();
        cam.Transform.Position = new Vector3(0, 9, -16);
        cam.AddComponent<MenuOrbit>().lookOffsetDegrees = 0;
        cam.GetComponent<MenuOrbit>().centre = new Vector3(0, 1, 0);

        var drone = Backdrop.Drone("PlayerDrone", new Vector3(0, 4, 0));
        drone.Tag = "Player";
        drone.AddComponent<MenuHover>();
        Backdrop.Primitive("Landing Zone", PrimitiveKind.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(8, 0.05f, 8), UiKit.Accent);

        var flow = MissionFlow.AddTo(scene, new MissionFlowOptions { Level = 1, CompleteText = "The landing zone held." });
        var relief = new SceneObject("Relief");
        relief.AddComponent<eventTime>().lifeTime = 20f;
        relief.GetComponent<eventTime>().myEvent.Add(flow.CompletePanel, nameof(SceneObject.SetActive), true);
        UiKit.Label(flow.Hud, "Objective", "Hold the landing zone until relief arrives", 20, new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(600, 26), UiKit.TextColor);
    }
}
