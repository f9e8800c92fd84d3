using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Lets the weapon launchers take their projectiles from the level's object pool manager,
/// by the projectile template's name. Placed beside the manager on the "pool" object.
/// </summary>
public class LauncherPool : Behaviour, IProjectilePool
{
    public SceneObject? Take(SceneObject template, Vector3 position, Quaternion rotation)
        => template == null ? null : ObjectPoolManager.Instance.Acquire(template.Name, position, rotation);
}
