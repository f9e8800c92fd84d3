using System.Collections;
using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The hub of a gun turret: the turret's parts are separate behaviours on one scene object,
/// and each finds the others through these references (set in the scene data). The part
/// rigid bodies stay kinematic and the part colliders off while the turret stands; a
/// destroyed turret lets them go so that it falls apart.
/// </summary>
public class TurretController : Behaviour
{
    public TurretRotation? _Rotation;
    public RaycastHandler? _Raycast;
    public ShootingSystem? _Shooting;
    public TurretHealth? _Health;
    public AudioHandler? _Audio;
    public List<RigidBody> _Rigidbodies = new();
    /// <summary>The colliders of the turret's parts (box colliders on our procedural parts).</summary>
    public List<Collider> _MeshColliders = new();

    /// <summary>Sets the kinematic flag of every part rigid body.</summary>
    public void isKinematicRigidbodies(bool val)
    {
        foreach (var body in _Rigidbodies)
            if (body.Alive())
            {
                body.IsKinematic = val;
                if (!val) body.WakeUp();
            }
    }

    /// <summary>Switches every part collider on (true) or off (false).</summary>
    public void MeshCollider_Status(bool val)
    {
        foreach (var c in _MeshColliders) if (c.Alive()) c.Enabled = val;
    }
}

/// <summary>
/// The turret's health: "ApplyDamage" takes from it while more than 0 would be left;
/// otherwise the turret is destroyed (its parts fall, and it is gone 3 seconds later).
/// Every hit plays the get-hit sound.
/// </summary>
public class TurretHealth : Behaviour
{
    [NotCopied] TurretController? controller;
    public bool isDestroyed = false;
    public float health = 100f;
    public float totalHealth = 100f;

    /// <summary>Seconds between the fall of a destroyed turret and the removal of its object.</summary>
    public const float RemoveDelay = 3f;

    public override void FirstFrame() => controller = GetComponent<TurretController>();

    /// <summary>Receiver of the named message "ApplyDamage" (float).</summary>
    public void ApplyDamage(float damage)
    {
        controller ??= GetComponent<TurretController>();
        if (health - damage > 0) health -= damage;
        else
        {
            isDestroyed = true;
            health = 0;
            Destroy();
        }
        controller?._Audio?.Play_GetHit();
    }

    /// <summary>The "ApplyDamage" message with an integer amount (as the shooter-AI package sends it).</summary>
    public void ApplyDamage(int damage) => ApplyDamage((float)damage);

    /// <summary>The parts' colliders on, their bodies under physics, and the turret's object destroyed 3 seconds later.</summary>
    public void Destroy()
    {
        controller ??= GetComponent<TurretController>();
        if (controller != null)
        {
            controller.MeshCollider_Status(true);
            controller.isKinematicRigidbodies(false);
        }
        Destroy(SceneObject, RemoveDelay);
    }
}

/// <summary>Plays the turret's sounds once each on the audio source of its own object (one-shots that may overlap).</summary>
public class AudioHandler : Behaviour
{
    [NotCopied] TurretController? controller;
    public AudioClip? fire;
    public AudioClip? getHit;
    public AudioClip? reload;
    public AudioClip? outOfAmmo;
    [NotCopied] AudioSource? audioSource;

    public override void FirstFrame()
    {
        controller = GetComponent<TurretController>();
        audioSource = GetComponent<AudioSource>();
    }

    public void Play_Fire() => PlayOnce(fire);
    public void Play_GetHit() => PlayOnce(getHit);
    public void Play_Reload() => PlayOnce(reload);
    public void Play_OutOfAmmo() => PlayOnce(outOfAmmo);

    void PlayOnce(AudioClip? clip)
    {
        audioSource ??= GetComponent<AudioSource>();
        if (clip != null && audioSource != null && audioSource.IsLive) audioSource.PlayOneShot(clip);
    }
}

/// <summary>
/// Swings the gun towards the shooting system's target while the target is in range: every
/// frame the aim point turns part of the way (<see cref="rotationSpeed"/> × frame time) to
/// look at the target, keeping its own up direction as up.
/// </summary>
public class TurretRotation : Behaviour
{
    [NotCopied] TurretController? controller;
    public bool autoRotate = true;
    public Transform? gunAimPoint;
    public float rotationSpeed = 1f;

    public override void FirstFrame() => controller = GetComponent<TurretController>();

    /// <summary>Whether the shooting system has a target nearer than its range (strictly).</summary>
    public bool CanTarget
    {
        get
        {
            var shooting = controller?._Shooting;
            var target = shooting?.target;
            if (shooting == null || target == null || !target.Alive()) return false;
            return Vector3.Distance(Transform.Position, target.Position) < shooting.range;
        }
    }

    public override void Frame()
    {
        if (!autoRotate || gunAimPoint == null || !CanTarget) return;
        var target = controller?._Shooting?.target;
        if (target == null) return;
        var look = GameMath.LookRotation(target.Position - gunAimPoint.Position, gunAimPoint.Up);
        gunAimPoint.Rotation = GameMath.Nlerp(gunAimPoint.Rotation, look, rotationSpeed * Time.FrameTime);
    }
}

/// <summary>
/// The turret's laser: every physics step a ray runs from <see cref="startPoint"/> along its
/// forward direction as far as the shooting system's range; when it meets the player the
/// laser line ends at the hit and the shooting system fires at it.
/// </summary>
public class RaycastHandler : Behaviour
{
    [NotCopied] protected TurretController? controller;
    [NotCopied] protected LineRenderer? lineRenderer;
    public Transform? startPoint;

    public const string PlayerTag = "Player";

    public override void FirstFrame()
    {
        controller = GetComponent<TurretController>();
        lineRenderer = startPoint != null ? startPoint.SceneObject.GetComponent<LineRenderer>() : null;
    }

    public override void PhysicsStep()
    {
        if (startPoint == null || lineRenderer == null || controller?._Shooting == null) return;
        if (Skipped) return;
        float range = controller._Shooting.range;
        if (Physics.Raycast(startPoint.Position, startPoint.Forward, out var hit, range, Physics.AllLayers))
        {
            var struck = hit.RigidBody != null ? hit.RigidBody.SceneObject : hit.SceneObject;
            if (struck.CompareTag(PlayerTag))
            {
                SetLaserEnd(hit.Distance);
                controller._Shooting.Fire(hit.Point, hit.SceneObject);
            }
            else Missed(range);
        }
    }

    /// <summary>Whether this step is skipped (the tag variant skips a destroyed turret's).</summary>
    protected virtual bool Skipped => false;

    /// <summary>What a ray that meets something other than the player does to the line.</summary>
    protected virtual void Missed(float range) { }

    protected void SetLaserEnd(float distance)
    {
        if (lineRenderer == null) return;
        if (lineRenderer.PositionCount < 2) lineRenderer.PositionCount = 2;
        lineRenderer.SetPosition(1, new Vector3(0, 0, distance));
    }

    /// <summary>Shows (true) or hides (false) the laser line.</summary>
    public void TurretLaser_Status(bool val)
    {
        if (lineRenderer != null) lineRenderer.Enabled = val;
    }
}

/// <summary>
/// The laser of <see cref="RaycastHandler"/> that goes quiet once its turret is destroyed, and
/// that runs the full range when the ray meets anything but the player.
/// </summary>
public class RaycastHandler_Tag : RaycastHandler
{
    protected override bool Skipped => controller?._Health != null && controller._Health.isDestroyed;

    protected override void Missed(float range) => SetLaserEnd(range);
}

/// <summary>
/// The turret's gun: the muzzle particles are the shot. It is ready when more than
/// <see cref="fireDelay"/> seconds have passed since the last shot; the seconds are counted
/// every frame up to just past the delay.
/// </summary>
public class ShootingSystem : Behaviour
{
    [NotCopied] protected TurretController? controller;
    [NotCopied] protected bool reloading;
    [NotCopied] protected float time;
    public Transform? target;
    public ParticleSystem? fireMuzzle;
    public float fireDelay = 0.1f;
    public float range = 20f;
    public int ammo = 0;
    public int magzineSize = 50;
    public int totalAmmo = 500;
    public float reloadTime = 2f;
    public float ammoDamage = 1f;

    public bool Reloading => reloading;
    public float SinceLastShot => time;

    public override void FirstFrame()
    {
        controller = GetComponent<TurretController>();
        var player = SceneObject.FindWithTag("Player");
        if (player != null) target = player.Transform;
    }

    public override void Frame()
    {
        if (time <= fireDelay) time += Time.FrameTime;
    }

    /// <summary>Fires at a point the laser found: the muzzle particles play once the delay has passed.</summary>
    public virtual void Fire(Vector3 hitPoint, SceneObject hitObject)
    {
        if (time > fireDelay)
        {
            fireMuzzle?.Play();
            time = 0;
            controller?._Audio?.Play_Fire();
        }
    }
}

/// <summary>
/// The turret gun that counts its rounds: each shot at the player takes one round from the
/// magazine, sends "ApplyDamage" with <see cref="ShootingSystem.ammoDamage"/> to what was hit
/// and shows <see cref="bulletHitEffect"/> there; an empty magazine is reloaded from the
/// reserve after <see cref="ShootingSystem.reloadTime"/> seconds. It starts empty, so its
/// first shot reloads.
/// </summary>
public class ShootingSystem_Find_Player : ShootingSystem
{
    public SceneObject? bulletHitEffect;

    /// <summary>Seconds a hit effect's copy stays in the world.</summary>
    public const float HitEffectLife = 2f;

    // The damage as the message carries it, boxed once rather than on every shot.
    [NotCopied] object? boxedDamage;
    [NotCopied] float boxedValue;

    public override void Fire(Vector3 hitPoint, SceneObject hitObject)
    {
        if (reloading) return;
        if (ammo <= 0)
        {
            controller?._Audio?.Play_OutOfAmmo();
            Reload();
            return;
        }
        if (time <= fireDelay) return;

        ammo--;
        if (fireMuzzle != null) { fireMuzzle.Stop(); fireMuzzle.Play(); }
        if (hitObject != null)
        {
            if (boxedDamage == null || boxedValue != ammoDamage) { boxedDamage = ammoDamage; boxedValue = ammoDamage; }
            hitObject.SendMessage("ApplyDamage", boxedDamage);
        }
        if (bulletHitEffect != null)
        {
            var effect = Instantiate(bulletHitEffect, hitPoint, Quaternion.Identity);
            Destroy(effect, HitEffectLife);
        }
        time = 0;
        controller?._Audio?.Play_Fire();
    }

    /// <summary>
    /// A shot without a laser hit (for scene bindings): a round if one is left and the delay
    /// has passed; an empty magazine plays the out-of-ammo sound (it does not reload). With
    /// rounds left before the delay has passed it stays silent, as the laser's shot does.
    /// </summary>
    public void Fire()
    {
        if (ammo > 0 && time > fireDelay)
        {
            ammo--;
            if (fireMuzzle != null) { fireMuzzle.Stop(); fireMuzzle.Play(); }
            time = 0;
            controller?._Audio?.Play_Fire();
        }
        else if (ammo <= 0) controller?._Audio?.Play_OutOfAmmo();
    }

    /// <summary>Starts a reload: the reload sound now, a full magazine (or what is left) after the reload time.</summary>
    public void Reload()
    {
        reloading = true;
        controller?._Audio?.Play_Reload();
        StartRoutine(ReloadAfterDelay());
    }

    public IEnumerator ReloadAfterDelay()
    {
        yield return new WaitSeconds(reloadTime);
        if (totalAmmo - magzineSize <= 0)
        {
            ammo = totalAmmo;
            totalAmmo = 0;
        }
        else
        {
            totalAmmo -= magzineSize;
            ammo = magzineSize;
        }
        reloading = false;
    }
}
