using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// Something in the scene that hands out ready projectiles by template (the game's object
/// pools), so that launchers fire without creating objects during play. A launcher uses the
/// first live one it finds.
/// </summary>
public interface IProjectilePool
{
    /// <summary>A copy of <paramref name="template"/> placed and started at the given world position and rotation, or null when none can be given.</summary>
    SceneObject? Take(SceneObject template, Vector3 position, Quaternion rotation);
}
