using Hoverhawk.Platform;

namespace Hoverhawk.Game;

// Trigger volumes that put an explosion into the world (from the object pool manager) and
// send objects back to their pools when something enters.

/// <summary>
/// Struck by a bullet (a collider tagged "Bullet"): an explosion where the bullet is, and the
/// bullet and this object back to their pools. Colliders of other tags are ignored.
/// </summary>
public class DestroyByBullet : Behaviour
{
    public const string BulletTag = "Bullet";

    public SceneObject? playerExplosion;

    public override void TriggerEntered(Collider other)
    {
        // Only bullets count: anything else drifting in (the ground, a passer-by, the drone)
        // is neither released nor does it use up this object.
        if (other == null || !other.CompareTag(BulletTag)) return;
        var entering = other.SceneObject;
        Detonation.PoolAcquire(playerExplosion, entering.Transform);
        Detonation.Release(entering);
        if (SceneObject.ActiveInHierarchy) Detonation.Release(SceneObject);
    }
}

/// <summary>Anything that enters sets it off: see <see cref="contc"/>.</summary>
public class DestroyBulletByContact : Behaviour
{
    public SceneObject? explosion;

    public override void TriggerEntered(Collider other) => contc();

    /// <summary>An explosion at this object's place, and this object back to its pool.</summary>
    public void contc()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        Detonation.PoolAcquire(explosion, Transform);
        Detonation.Release(SceneObject);
    }
}

/// <summary>
/// Anything but a boundary or an enemy that enters: an explosion at this object's place, the
/// entering object and this one back to their pools.
/// </summary>
public class DestroyByContact_r : Behaviour
{
    public SceneObject? explosion;

    public override void TriggerEntered(Collider other)
    {
        if (other == null || other.CompareTag("Boundary") || other.CompareTag("Enemy")) return;
        if (!SceneObject.ActiveInHierarchy) return;
        Detonation.PoolAcquire(explosion, Transform);
        Detonation.Release(other.SceneObject);
        Detonation.Release(SceneObject);
    }
}

/// <summary>Anything but a boundary that enters: an explosion at this object's place and this object back to its pool.</summary>
public class Destroyother : Behaviour
{
    public SceneObject? explosion;

    public override void TriggerEntered(Collider other)
    {
        if (other == null || other.CompareTag("Boundary")) return;
        if (!SceneObject.ActiveInHierarchy) return;
        Detonation.PoolAcquire(explosion, Transform);
        Detonation.Release(SceneObject);
    }
}
