using Hoverhawk.Content;
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench.FrozenLevel1;

/// <summary>The player's side of the first mission: the armed drone and the pools its gun draws on.</summary>
static class Level1Player
{
    /// <summary>The pools of the player's bullets and their hit and miss effects on the level's "pool" object.</summary>
    public static ObjectPoolManager AddPools(SceneObject pool) => WeaponsContent.AddPools(pool);

    /// <summary>
    /// Where the chase camera rides in the drone's space, and its pitch: higher and steeper
    /// than the flight range's, so that the ground ahead where the gun strikes shows above the drone.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0, 2.9f, -4.2f);
    public const float CameraPitch = 23f;

    /// <summary>
    /// The drone of the flight range with the gun on Space, looking down at the ground ahead
    /// with its aim line, and its chase camera set for ground attack.
    /// </summary>
    public static SceneObject Spawn(Vector3 position, float yaw)
    {
        var drone = PlayerRig.Spawn(position, yaw);
        WeaponsContent.AddPlayerGun(drone, WeaponsContent.GroundAttackPitch, aimLine: true);
        var cam = SceneObject.Find(PlayerRig.CameraName);
        var follow = cam?.GetComponent<cameraFollow>();
        if (cam != null && follow != null)
        {
            follow.behindPosition = CameraOffset;
            follow.angle = CameraPitch;
            cam.Transform.Position = drone.Transform.TransformPoint(CameraOffset);
            cam.Transform.Rotation = GameMath.FromEuler(CameraPitch, yaw, 0);
        }
        return drone;
    }
}
