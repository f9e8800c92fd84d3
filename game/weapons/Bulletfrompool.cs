using System.Collections;
using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A bullet handed out by the object pool manager. It flies straight along its forward
/// axis and tests, with one ray per physics step, exactly the stretch it is about to
/// cover, so it never skips a collider however fast it goes. On a hit it stops at the hit
/// point, sends <see cref="damageMethodName"/> with <see cref="damage"/> to the struck
/// object (unless that object wears <see cref="friendlyTag"/>), pushes a struck rigid body,
/// shows its hit or miss effect from the queue pool and goes back to its pool at once.
/// Unhit, it goes back after <see cref="maxLifeTime"/> seconds.
/// </summary>
public class Bulletfrompool : Behaviour
{
    public string damageMethodName = "Damage";
    public float speed = 1000f;
    public LayerMask layerMask;
    public float maxLifeTime = 3f;
    public float damage = 16f;
    public float bulletForce = 100f;
    public SceneObject? hitEffect;
    public string hitEffectTag = "HitBox";
    public SceneObject? missEffect;
    [NotCopied] RaycastHit hit;
    [NotCopied] Transform myTransform = null!;
    [NotCopied] Quaternion targetRotation;
    [NotCopied] Transform? target;
    public float homingTrackingSpeed = 3f;
    public float minDistToDetonate = 0.5f;
    [NotCopied] float minDistToDetonateSqr;
    public string? friendlyTag;

    // The damage amount as the message carries it, boxed once rather than on every hit.
    [NotCopied] object? boxedDamage;
    [NotCopied] float boxedValue;

    // The lifetime is kept as a birth time rather than a routine per shot: a shot then costs
    // no allocation. It ends as a wait of maxLifeTime seconds would: at a later frame, once
    // the game clock has reached the birth time plus the lifetime.
    [NotCopied] bool lifetimeRunning;
    [NotCopied] float bornAt;
    [NotCopied] long bornFrame;

    /// <summary>Runs at the first frame and again on every hand-out by the pool (after it is placed).</summary>
    public override void FirstFrame()
    {
        // The same transform at every hand-out: stored only the first time.
        var t = Transform;
        if (!ReferenceEquals(myTransform, t)) myTransform = t;
        Move(true);
        // A hit in that first step has already sent the bullet back; only a bullet still
        // flying gets a lifetime.
        if (SceneObject.ActiveInHierarchy)
        {
            lifetimeRunning = true;
            var e = Engine ?? Hoverhawk.Platform.Engine.Running;
            bornAt = e.Now;
            bornFrame = e.FrameCount;
        }
    }

    // Back in the pool the flight is over: its lifetime stops, and a homing target set for it is let go, so
    // that the next hand-out, made by a gun that fires straight, does not turn towards the old target.
    public override void WhenDisabled()
    {
        lifetimeRunning = false;
        target = null;
    }

    public override void PhysicsStep() => Move(false);

    public override void Frame()
    {
        if (!lifetimeRunning || Time.FrameCount <= bornFrame || Time.Now < bornAt + maxLifeTime - Time.Slack) return;
        lifetimeRunning = false;
        LifetimeOver();
    }

    /// <summary>One travel step over speed × the step's time.</summary>
    public void Move() => Move(false);

    // The first step of a flight, as the last flight's first step: a turret that stands still fires its bullets
    // from one muzzle, and each takes the same first step (the steps in flight all differ).
    [NotCopied] StepMemo firstStep;

    void Move(bool first)
    {
        myTransform ??= Transform;
        // The clock and the physics world of the bullet's own engine (the one running it).
        var e = Engine ?? Hoverhawk.Platform.Engine.Running;
        float dt = e.Delta;
        var position = myTransform.Position;
        if (e.PhysicsWorld.Raycast(position, myTransform.Forward, out hit, speed * dt, layerMask))
        {
            myTransform.Position = hit.Point;
            Strike();
            // Released: the step ends with the bullet parked.
            if (!SceneObject.ActiveInHierarchy) return;
        }
        else if (first) myTransform.Translate(new Vector3(0, 0, 1) * dt * speed, ref firstStep);
        else myTransform.Translate(new Vector3(0, 0, 1) * dt * speed, Space.Local);

        if (target != null && target.Alive())
        {
            targetRotation = GameMath.LookRotation(target.Position - myTransform.Position);
            myTransform.Rotation = GameMath.Slerp(myTransform.Rotation, targetRotation, homingTrackingSpeed * dt);
            if (Vector3.DistanceSquared(target.Position, myTransform.Position) < minDistToDetonateSqr)
            {
                if (hitEffect != null) Templates.Instantiate(hitEffect, myTransform.Position, myTransform.Rotation);
                ObjectPoolManager.Instance.Release(SceneObject);
            }
        }
    }

    /// <summary>
    /// The hit as a routine. Every hit finishes at once (damage, push, effect, release), so
    /// the travel step does the same work directly instead of starting a routine per hit.
    /// </summary>
    public IEnumerator ApplyDamage()
    {
        Strike();
        yield break;
    }

    void Strike()
    {
        var struckCollider = hit.Collider;
        if (struckCollider == null) return;
        var body = hit.RigidBody;
        var struck = body != null ? body.SceneObject : struckCollider.SceneObject;
        string struckTag = struck.Tag;
        MissionResults.BulletStruck(SceneObject, friendlyTag, struckCollider.SceneObject);

        if (string.IsNullOrEmpty(friendlyTag) || struckTag != friendlyTag)
        {
            if (boxedDamage == null || boxedValue != damage) { boxedDamage = damage; boxedValue = damage; }
            struckCollider.SceneObject.SendMessage(damageMethodName, boxedDamage);
        }

        // Struck bodies are pushed on every hit, at the point struck, before the bullet goes.
        if (body != null && body.IsLive && !body.IsKinematic)
            body.AddForceAtPosition(myTransform.Forward * bulletForce, hit.Point, ForceMode.Impulse);

        SceneObject? effect = null;
        if (struckTag == hitEffectTag && hitEffect != null) effect = hitEffect;
        else if (missEffect != null) effect = missEffect;
        if (effect != null) PoolManager.instance?.ReuseObject(effect, myTransform.Position, myTransform.Rotation);

        // Back to the pool whether or not an effect was shown: a bullet left resting inside
        // what it struck would be seen there until its lifetime ran out.
        if (SceneObject.ActiveInHierarchy) ObjectPoolManager.Instance.Release(SceneObject);
    }

    /// <summary>The lifetime: after <see cref="maxLifeTime"/> seconds the bullet goes back to its pool.</summary>
    public IEnumerator SetTimeToDestroy()
    {
        yield return new WaitSeconds(maxLifeTime);
        LifetimeOver();
    }

    void LifetimeOver()
    {
        if (target != null && hitEffect != null) Templates.Instantiate(hitEffect, myTransform.Position, myTransform.Rotation);
        ObjectPoolManager.Instance.Release(SceneObject);
    }

    /// <summary>Makes the bullet turn towards <paramref name="t"/> and detonate near it.</summary>
    public void SetAsHoming(Transform t)
    {
        target = t;
        minDistToDetonateSqr = minDistToDetonate * minDistToDetonate;
    }

    public void SetDistToDetonate(float x) => minDistToDetonateSqr = x * x;
}
