using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The player's side of "l7": the quadcopter as "PlayerDrone", a steadied gun mount that
/// follows its place and heading but not its tilt (so a drone leaning into its flight still
/// fires where the aim line shows), the gun camera on that mount, and the chase camera.
/// </summary>
public static class Level7Player
{
    public const string MountName = "Gun mount";
    public const string GunCameraName = "Gun camera";
    public const string SightName = "Gun sight";
    public static readonly Vector3 CameraOffset = new(0, 2.6f, -5.2f);
    public const float CameraPitch = 16f;

    public static SceneObject Spawn(Vector3 at, ObjectPoolManager pools, MissionFlowParts? flow = null)
    {
        var quad = Quadcopter.Build(PlayerRig.DroneName);
        quad.Transform.Position = at;
        quad.SetLayerRecursively(Layers.Player);
        PlayerDamage.Arm(quad, pools, Level7.CrashSpeed);

        // The mount: heading only, a little under the body.
        var mount = new SceneObject(MountName) { Layer = Layers.Player };
        mount.Transform.Position = at;
        mount.AddComponent<HeadingMarker>().target = quad.Transform;
        var gunObj = mount.AddChild("gun", new Vector3(0, -0.25f, 0.45f));
        var gun = WeaponsContent.AddPlayerGun(mount, Level7.GunPitch, aimLine: true);
        _ = gun;
        flow?.SwitchOffAtEnd(gunObj); // the mount is not part of the drone: its gun falls silent with the mission's end

        // The gun camera looks along the line of fire, drawn over the chase camera while on.
        var gunCam = gunObj.AddChild(GunCameraName, new Vector3(0, 0.35f, -0.3f));
        var camera = gunCam.AddComponent<Camera>();
        camera.FieldOfView = 38f;
        camera.Near = 0.1f;
        camera.Far = 900f;
        camera.Depth = 1;
        var pass = gunCam.AddComponent<ImagePass>();
        pass.Effect = "tint";
        pass.Color = Color.FromHex("7CFF9A");
        pass.Strength = 0.28f;
        gunCam.AddComponent<CustomPostProcessing>().material = pass;
        gunCam.SetActive(false);

        // The sight: a faint line along the fire line from 12 m out, shown with the gun camera.
        var sight = gunObj.AddChild(SightName, new Vector3(0, 0, 12f));
        var line = sight.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Positions = new[] { Vector3.Zero, new Vector3(0, 0, 50) };
        line.Width = 0.04f;
        line.Color = new Color(0.5f, 1f, 0.6f, 0.7f);
        line.EndColor = new Color(0.5f, 1f, 0.6f, 0f);
        line.Blend = BlendKind.Additive;
        sight.SetActive(false);

        var cam = PlayerRig.SpawnCamera(mount);
        FinderHud.AddTo(mount); // the radar and target markers turn with the mount's heading, not the tilt
        var follow = cam.Built<cameraFollow>();
        follow.behindPosition = CameraOffset;
        follow.angle = CameraPitch;
        cam.Transform.Position = mount.Transform.TransformPoint(CameraOffset);
        cam.Transform.Rotation = GameMath.FromEuler(CameraPitch, 0, 0);
        return quad;
    }
}
