using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The player's drone and its chase camera, for levels to place. Call <see cref="Spawn"/>
/// from a scene builder (or during play): it creates the scene object "PlayerDrone" (tag
/// "Player") from the drone template with its flight controller, rigid body, rotors, "gun"
/// mount and "drone_sound" engine hum, and the chase camera "PlayerCamera" (tag
/// <see cref="Camera.MainCameraTag"/>, with the audio listener and <see cref="cameraFollow"/>
/// on the drone), with the radar and target markers of <see cref="FinderHud"/>. The
/// touch-control layer's on-screen controls are switched on.
/// A level builds no camera of its own when it spawns the player.
/// </summary>
[ContentModule]
public static class PlayerRig
{
    public const string DroneName = DroneParts.PlayerDroneName;
    public const string CameraName = "PlayerCamera";
    /// <summary>The mount child at the drone's nose where a gun is attached.</summary>
    public const string GunMountName = "gun";

    /// <summary>The chase camera's pitch, degrees down.</summary>
    public const float CameraPitch = 14f;
    public const float CameraFieldOfView = 62f;

    public static void Register() => DroneTemplate.Register();

    /// <summary>
    /// Creates the player's drone at <paramref name="position"/> (its origin; the skids reach
    /// <see cref="DroneTemplate.SkidDepth"/> below) facing <paramref name="yawDegrees"/>
    /// (0 = +Z, positive turns toward +X), with its chase camera, and returns the drone.
    /// </summary>
    public static SceneObject Spawn(Vector3 position, float yawDegrees, DroneController controller = DroneController.dronemovementtz2, bool withCamera = true)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running");
        var template = TemplateStore.Exists(DroneTemplate.PathOf(controller)) ? TemplateStore.Load(DroneTemplate.PathOf(controller)) : null;
        template ??= DroneTemplate.Build(controller);
        engine.BeginBuild();
        try
        {
            var drone = Templates.Instantiate(template, position, GameMath.FromEuler(0, yawDegrees, 0));
            drone.Name = DroneName;
            if (withCamera)
            {
                SpawnCamera(drone);
                FinderHud.AddTo(drone); // the radar and the target markers
            }
            // A level built out of sight behind a loading scene shows them when it comes in (its HUD does), not now.
            if (engine.SceneInBuild is not { IsStaged: true }) engine.Service<OnScreenControls>().Visible = true;
            return drone;
        }
        finally { engine.EndBuild(); }
    }

    /// <summary>The chase camera on a drone, placed at once where it will glide to.</summary>
    public static SceneObject SpawnCamera(SceneObject drone)
    {
        var cam = new SceneObject(CameraName) { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.Near = 0.1f;
        camera.Far = 1200f;
        cam.AddComponent<AudioListener>();
        var follow = cam.AddComponent<cameraFollow>();
        follow.ourDrone = drone.Transform;
        follow.angle = CameraPitch;
        cam.AddComponent<CameraBlastShake>(); // explosions near the drone shake its camera
        cam.Transform.Position = drone.Transform.TransformPoint(follow.behindPosition);
        cam.Transform.Rotation = GameMath.FromEuler(CameraPitch, drone.Transform.EulerAngles.Y, 0);
        return cam;
    }
}
