using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>The player's side of the first mission: the armed drone and the pools its gun draws on.</summary>
static class Level1Player
{
    /// <summary>The pools of the player's bullets and their hit and miss effects on the level's "pool" object.</summary>
    public static ObjectPoolManager AddPools(SceneObject pool) => WeaponsContent.AddPools(pool);

    /// <summary>The drone of the flight range, with the gun on Space, and its chase camera.</summary>
    public static SceneObject Spawn(Vector3 position, float yaw)
    {
        var drone = PlayerRig.Spawn(position, yaw);
        WeaponsContent.AddPlayerGun(drone);
        return drone;
    }
}
