using System.Collections;
using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// What the two rockets share: one travel step per frame along the forward axis with a ray
/// over exactly the stretch it is about to cover, an impact that puts the damaging
/// <see cref="damageEffect"/> into the world through the object pool manager and the visual
/// <see cref="fx"/> through the queue pool, and a burn-out (<see cref="bornoutfx"/>) when the
/// lifetime ends without a hit. A rocket deals no damage of its own.
/// </summary>
public abstract class PooledRocket : Behaviour
{
    public float speed;
    public LayerMask layerMask;
    public float maxLifeTime = 3f;

    protected PooledRocket(float startSpeed) => speed = startSpeed;

    /// <summary>The template that deals the damage, acquired from the object pool manager by its name.</summary>
    public SceneObject? damageEffect;
    /// <summary>The visual blast at impact (queue pool).</summary>
    public SceneObject? fx;
    /// <summary>The visual burn-out at the end of the lifetime (queue pool).</summary>
    public SceneObject? bornoutfx;

    [NotCopied] protected RaycastHit hit;
    [NotCopied] protected Transform myTransform = null!;
#pragma warning disable CS0169 // declared by the rocket's design for homing; the pooled rocket flies straight
    [NotCopied] Quaternion targetRotation;
    [NotCopied] Transform? target;
    [NotCopied] float minDistToDetonateSqr;
#pragma warning restore CS0169

    /// <summary>Whether the rocket is out of its pool and flying (or paused at its impact).</summary>
    protected bool Out => SceneObject.ActiveInHierarchy;

    public override void Frame() => Move();

    /// <summary>One travel step over speed × the frame time.</summary>
    public void Move()
    {
        myTransform ??= Transform;
        float step = speed * Time.Delta;
        // A stopped rocket (a tracer at its impact) casts a ray of no length, which meets nothing.
        if (step > 0 && Physics.Raycast(myTransform.Position, myTransform.Forward, out hit, step, layerMask))
        {
            myTransform.Position = hit.Point;
            // A player's rocket that strikes something that takes damage is a hit in the mission's results.
            MissionResults.BulletStruck(SceneObject, null, hit.SceneObject);
            explode();
            return;
        }
        myTransform.Translate(new Vector3(0, 0, 1) * Time.Delta * speed, Space.Local);
    }

    /// <summary>The impact.</summary>
    public abstract void explode();

    /// <summary>The damaging effect at the hit point with the rocket's rotation, and the visual blast upright.</summary>
    protected void PutBlast()
    {
        if (damageEffect != null) ObjectPoolManager.Instance.Acquire(damageEffect.Name, hit.Point, myTransform.Rotation);
        if (fx != null) PoolManager.instance?.ReuseObject(fx, myTransform.Position, Quaternion.Identity);
    }

    /// <summary>The lifetime: after <see cref="maxLifeTime"/> seconds the burn-out shows where the rocket is and it goes back to its pool.</summary>
    public IEnumerator SetTimeToDestroy()
    {
        yield return new WaitSeconds(maxLifeTime);
        if (bornoutfx != null) PoolManager.instance?.ReuseObject(bornoutfx, myTransform.Position, Quaternion.Identity);
        ObjectPoolManager.Instance.Release(SceneObject);
    }
}

/// <summary>
/// The fast rocket (1000 units a second by default): at its impact it puts its damage
/// effect and blast into the world and goes back to its pool at once.
/// </summary>
public class BulletfrompoolRocket : PooledRocket
{
    public BulletfrompoolRocket() : base(1000f) { }

    /// <summary>
    /// Each hand-out by the pool: one step at once (from where the rocket was parked, the
    /// pool places it afterwards), then the lifetime, unless that step already struck.
    /// </summary>
    public override void WhenEnabled()
    {
        myTransform = Transform;
        Move();
        if (Out) StartRoutine(SetTimeToDestroy());
    }

    public override void explode()
    {
        PutBlast();
        if (Out) ObjectPoolManager.Instance.Release(SceneObject);
    }
}

/// <summary>
/// The slower rocket (100 units a second at every start): at its impact it stops where it
/// struck, puts its damage effect and blast into the world, and stays visible for
/// <see cref="hitPause"/> seconds before it goes back to its pool.
/// </summary>
public class RocketTracer : PooledRocket
{
    public const float StartSpeed = 100f;

    public float hitPause = 0.5f;

    public RocketTracer() : base(StartSpeed) { }

    public override void WhenEnabled()
    {
        speed = StartSpeed;
        myTransform = Transform;
        Move();
        if (Out) StartRoutine(SetTimeToDestroy());
    }

    public override void explode()
    {
        speed = 0;
        PutBlast();
        if (Out) StartRoutine(pause());
    }

    /// <summary>The stop at the impact: <see cref="hitPause"/> seconds, then back to the pool.</summary>
    public IEnumerator pause()
    {
        yield return new WaitSeconds(hitPause);
        ObjectPoolManager.Instance.Release(SceneObject);
    }
}
