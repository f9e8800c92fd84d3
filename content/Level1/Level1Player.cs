using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>The player's side of the first mission: the armed drone and the pools its gun draws on.</summary>
static class Level1Player
{
    /// <summary>The pools of the player's bullets and their hit and miss effects on the level's "pool" object.</summary>
    public static ObjectPoolManager AddPools(SceneObject pool) => WeaponsContent.AddPools(pool);

    /// <summary>
    /// Where the chase camera rides in the drone's space, and its pitch: higher and steeper
    /// than the flight range's, so that the ground ahead where the gun strikes shows above the
    /// drone, even low over the ground with the stick pulled back (the camera then rides a unit lower).
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0, 3.4f, -4.0f);
    public const float CameraPitch = 26f;

    /// <summary>
    /// The drone of the flight range with the gun on Space, looking down at the ground ahead
    /// with its aim line, and its chase camera set for ground attack.
    /// </summary>
    public static SceneObject Spawn(Vector3 position, float yaw)
    {
        var drone = PlayerRig.Spawn(position, yaw);
        WeaponsContent.AddPlayerGun(drone, WeaponsContent.GroundAttackPitch, aimLine: true);
        var cam = SceneObject.Find(PlayerRig.CameraName);
        if (cam?.GetComponent<cameraFollow>() is { } follow)
        {
            follow.behindPosition = CameraOffset;
            follow.angle = CameraPitch;
            cam.Transform.Position = drone.Transform.TransformPoint(CameraOffset);
            cam.Transform.Rotation = GameMath.FromEuler(CameraPitch, yaw, 0);
        }
        return drone;
    }
}
