using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The tower turret: every half second it looks for the nearest scene object tagged
/// <see cref="enemyTag"/> within <see cref="range"/> and, while it has a target, fires
/// pooled <see cref="Bullet"/>s at it, one every 0.5 / <see cref="fireRate"/> seconds after a
/// first wait of 3 seconds. While the player stays in the tower's trigger volume its panel
/// <see cref="myUi"/> shows and the tower takes the nearest enemy at any distance; when the
/// player leaves, the panel goes and the tower waits 3 seconds again.
/// </summary>
public class Turret : Behaviour
{
    [NotCopied] Transform? target;
    [NotCopied] Enemy? targetEnemy;
    public float range = 15f;
    public SceneObject? bulletPrefab;
    public float fireRate = 1f;
    [NotCopied] float fireCountdown = 3f;
    public int damageOverTime = 30;
    public float slowAmount = 0.5f;
    public string enemyTag = "Enemy";
    public Transform? firePoint;
    public SceneObject? myUi;

    /// <summary>Seconds between two target searches.</summary>
    public const float SearchInterval = 0.5f;
    /// <summary>Seconds before the first shot at a target, and after the player has left.</summary>
    public const float FirstShotDelay = 3f;

    // One list for every search of every tower (the frame runs on one thread).
    static readonly System.Threading.ThreadLocal<List<SceneObject>> found = new(() => new List<SceneObject>());

    public Transform? Target => target;
    public Enemy? TargetEnemy => targetEnemy;
    public float FireCountdown => fireCountdown;

    public override void FirstFrame()
    {
        UpdateTarget();
        CallRepeating(nameof(UpdateTarget), SearchInterval, SearchInterval);
    }

    /// <summary>Takes the nearest enemy as the target if it is within range; otherwise the tower has none.</summary>
    public void UpdateTarget()
    {
        var nearest = Nearest(out float distance);
        if (nearest != null && distance <= range) SetTarget(nearest);
        else { target = null; targetEnemy = null; }
    }

    SceneObject? Nearest(out float distance)
    {
        // The thread-local list is made by its factory on first use, never null.
        var list = found.Value!;
        SceneObject.FindAllWithTag(enemyTag, list);
        var here = Transform.Position;
        SceneObject? nearest = null;
        distance = float.PositiveInfinity;
        foreach (var o in list)
        {
            float d = Vector3.Distance(here, o.Transform.Position);
            if (d < distance) { distance = d; nearest = o; }
        }
        list.Clear();
        return nearest;
    }

    void SetTarget(SceneObject o)
    {
        target = o.Transform;
        targetEnemy = o.GetComponent<Enemy>();
    }

    public override void Frame()
    {
        // A target destroyed since the last search is no target.
        if (target != null && !target.Alive()) { target = null; targetEnemy = null; }
        if (target == null) return;
        if (fireCountdown <= 0)
        {
            Shoot();
            fireCountdown = 0.5f / fireRate;
        }
        fireCountdown -= Time.FrameTime;
    }

    /// <summary>A bullet from the pool at the muzzle, sent after the target.</summary>
    public void Shoot()
    {
        if (bulletPrefab == null || ObjectPoolManager.Instance == null) return;
        var at = firePoint != null ? firePoint : Transform;
        var shot = ObjectPoolManager.Instance.Acquire(bulletPrefab.Name, at.Position, at.Rotation);
        var bullet = shot?.GetComponent<Bullet>();
        bullet?.Seek(target);
    }

    public override void TriggerStaying(Collider other)
    {
        if (IsPlayer(other)) onUion();
    }

    public override void TriggerLeft(Collider other)
    {
        if (IsPlayer(other)) onUiof();
    }

    static bool IsPlayer(Collider c)
        => c.CompareTag("Player") || (c.AttachedRigidBody != null && c.AttachedRigidBody.CompareTag("Player"));

    /// <summary>The player is at the tower: its panel shows and it takes the nearest enemy at any distance.</summary>
    public void onUion()
    {
        if (myUi != null && !myUi.ActiveSelf) myUi.SetActive(true);
        var nearest = Nearest(out _);
        if (nearest != null) SetTarget(nearest);
    }

    /// <summary>The player has left: the panel goes and the next shot waits 3 seconds.</summary>
    public void onUiof()
    {
        if (myUi != null) myUi.SetActive(false);
        fireCountdown = FirstShotDelay;
    }
}

/// <summary>Turns a tower's head, about the vertical only, towards its turret's target.</summary>
public class TowerHeadAim : Behaviour
{
    public Turret? turret;
    /// <summary>The part of the way the head turns per second.</summary>
    public float turnRate = 6f;

    public override void Frame()
    {
        var target = turret != null ? turret.Target : null;
        if (target == null || !target.Alive()) return;
        var to = target.Position - Transform.Position;
        to.Y = 0;
        if (to.LengthSquared() < 1e-4f) return;
        Transform.Rotation = GameMath.Slerp(Transform.Rotation, GameMath.LookRotation(to), turnRate * Time.FrameTime);
    }
}
