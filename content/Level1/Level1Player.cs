using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>The player's side of the first mission: the armed drone and the pools its gun draws on.</summary>
static class Level1Player
{
    /// <summary>The pools of the player's bullets and their effects on the level's "pool" object.</summary>
    public static ObjectPoolManager AddPools(SceneObject pool)
    {
        pool.AddComponent<PoolManager>();
        return pool.AddComponent<ObjectPoolManager>();
    }

    /// <summary>The drone with its gun at the landing pad, and its chase camera.</summary>
    public static SceneObject Spawn(Vector3 position, float yaw)
    {
        var cam = new SceneObject("PlayerCamera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FieldOfView = 62;
        cam.AddComponent<AudioListener>();
        cam.Transform.Position = position + new Vector3(0, 6, -8);
        cam.Transform.LookAt(new Vector3(0, 0, 40));
        var drone = new SceneObject("PlayerDrone") { Tag = "Player", Layer = Layers.Player };
        drone.Transform.Position = position;
        return drone;
    }
}
