using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The steps that the health receivers share when they detonate: putting the explosion into
/// the world from one of the two pools, switching smoke, leaving a child standing, and the
/// switch-off list of the pooled targets. An unset object skips its step alone.
/// </summary>
static class Detonation
{
    /// <summary>The damage a particle-hit report takes from most receivers.</summary>
    public const float ParticleDamage = 10f;
    /// <summary>The damage a particle-hit report from an "ai" system takes from the teleport receivers.</summary>
    public const float AiParticleDamage = 5f;
    /// <summary>The tag of the enemies' particle systems.</summary>
    public const string AiTag = "ai";

    /// <summary>Acquires a copy of the explosion from the object pool manager, by the template's name, at the receiver's place.</summary>
    public static void PoolAcquire(SceneObject? explosion, Transform at)
    {
        if (explosion == null) return;
        ObjectPoolManager.Instance.Acquire(explosion.Name, at.Position, at.Rotation);
    }

    /// <summary>Shows the next copy of the explosion from the queue pool at the receiver's place.</summary>
    public static void QueueReuse(SceneObject? explosion, Transform at)
    {
        if (explosion == null) return;
        PoolManager.instance?.ReuseObject(explosion, at.Position, at.Rotation);
    }

    /// <summary>The same with the identity rotation.</summary>
    public static void QueueReuseUpright(SceneObject? explosion, Transform at)
    {
        if (explosion == null) return;
        PoolManager.instance?.ReuseObject(explosion, at.Position, System.Numerics.Quaternion.Identity);
    }

    public static void Activate(SceneObject? o)
    {
        if (o.Alive()) o.SetActive(true);
    }

    public static void Deactivate(SceneObject? o)
    {
        if (o.Alive()) o.SetActive(false);
    }

    /// <summary>Unparents a child so that it stays standing in the world when its parent goes.</summary>
    public static void Detach(Transform? child)
    {
        if (child.Alive()) child.SetParent(null, true);
    }

    /// <summary>Leaves the child standing with the smoke on, and destroys the receiver's own object.</summary>
    public static void LeaveWreck(Transform? child, SceneObject? smoke, SceneObject own)
    {
        Detach(child);
        Activate(smoke);
        own.Destroy();
    }

    /// <summary>Moves an object to another's world position; its rotation is left alone.</summary>
    public static void MoveTo(SceneObject? what, SceneObject? to)
    {
        if (what.Alive() && to.Alive()) what.Transform.Position = to.Transform.Position;
    }

    /// <summary>Gives the receiver's own object back to the object pool manager.</summary>
    public static void Release(SceneObject own) => ObjectPoolManager.Instance.Release(own);

    public static void SetEnabled(List<Behaviour> list, bool on)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Alive()) b.Enabled = on;
        }
    }
}
