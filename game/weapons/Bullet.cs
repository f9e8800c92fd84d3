using System.Collections;
using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The tower turret's seeking bullet, handed out by the object pool manager. Every frame it
/// flies <see cref="speed"/> × frame time straight at the target it was told to
/// <see cref="Seek"/>, turned to look at it; when the target is within that step it bursts
/// (<see cref="HitTarget"/>): the pool hands out <see cref="impactEffect"/>'s copy at the
/// bullet, and the bullet goes back to its pool. A bullet whose target is gone, or was never
/// set, goes back on its next frame without an effect; one still flying
/// <see cref="maxLifeTime"/> seconds after its first frame of flight bursts where it is.
/// The bullet sends no damage: the impact effect does whatever damage there is.
/// </summary>
public class Bullet : Behaviour
{
    [NotCopied] Transform? target;
    public float speed = 70f;
    public float maxLifeTime = 3f;
    public SceneObject? impactEffect;

    // The lifetime of one flight. It is counted by the bullet itself rather than by a
    // routine per shot (the towers fire many), with the same timing: it starts at the
    // first frame of flight and ends at the first frame whose game time has reached it.
    [NotCopied] bool flightStarted;
    [NotCopied] float lifeEndsAt;

    /// <summary>Runs at every hand-out: the next frame is the first of a new flight.</summary>
    public override void FirstFrame()
    {
        flightStarted = false;
        target = null;
    }

    /// <summary>The transform to fly at (the tower turret calls this right after the hand-out).</summary>
    public void Seek(Transform? _target) => target = _target;

    /// <summary>The transform the bullet is flying at, if any.</summary>
    public Transform? Target => target;

    public override void Frame()
    {
        if (!flightStarted)
        {
            flightStarted = true;
            lifeEndsAt = Time.Now + maxLifeTime;
        }

        if (target == null || !target.SceneObject.Alive() || !target.SceneObject.ActiveInHierarchy)
        {
            target = null;
            ObjectPoolManager.Instance.Release(SceneObject);
            return;
        }

        var position = Transform.Position;
        var toTarget = target.Position - position;
        float step = speed * Time.FrameTime;
        if (toTarget.Length() <= step)
        {
            HitTarget();
            return;
        }

        Transform.Position = position + Vector3.Normalize(toTarget) * step;
        Transform.LookAt(target.Position);

        if (Time.Now + Time.Slack >= lifeEndsAt) HitTarget();
    }

    /// <summary>Bursts: the impact effect from its pool at the bullet, then the bullet back to its pool.</summary>
    public void HitTarget()
    {
        if (impactEffect != null) ObjectPoolManager.Instance.Acquire(impactEffect.Name, Transform.Position, Quaternion.Identity);
        target = null;
        ObjectPoolManager.Instance.Release(SceneObject);
    }

    /// <summary>
    /// The lifetime as a routine, for a scene that wants it on a bullet of its own: after
    /// <see cref="maxLifeTime"/> seconds the bullet bursts where it is. The pooled flight
    /// counts the same lifetime itself (see the class comment).
    /// </summary>
    public IEnumerator SetTimeToDestroy()
    {
        yield return new WaitSeconds(maxLifeTime);
        HitTarget();
    }
}

/// <summary>A pooled projectile that bursts on any collision: its <see cref="explosion"/> from the pool, then back to its own pool.</summary>
public class allBullet : Behaviour
{
    public SceneObject? explosion;

    public override void Collided(Collision collision) => contc();

    /// <summary>The burst, run on every collision.</summary>
    public void contc()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (explosion != null) ObjectPoolManager.Instance.Acquire(explosion.Name, Transform.Position, Transform.Rotation);
        ObjectPoolManager.Instance.Release(SceneObject);
    }
}

/// <summary>A pooled projectile that bursts when it enters any trigger volume, like <see cref="allBullet"/> on a collision.</summary>
public class Bullet_rash : Behaviour
{
    public SceneObject? explosion;

    public override void TriggerEntered(Collider other)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (explosion != null) ObjectPoolManager.Instance.Acquire(explosion.Name, Transform.Position, Transform.Rotation);
        ObjectPoolManager.Instance.Release(SceneObject);
    }
}
