using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The driving and gunnery of a raiding vehicle: it heads for the nearest active object
/// tagged <see cref="targetTag"/> (looked for again every <see cref="searchInterval"/>
/// seconds), keeps to the ground, closes in to <see cref="attackRange"/> and fires at it
/// every <see cref="fireInterval"/> seconds, sending "Damage" with <see cref="damage"/>.
/// Each shot flashes <see cref="tracer"/> (a line from <see cref="muzzle"/> to the target)
/// and plays <see cref="gunSound"/>. An object tagged <see cref="playerTag"/> that comes
/// within <see cref="playerRange"/> draws its fire instead (0 leaves the player alone).
/// Switched off, it neither drives nor fires.
/// </summary>
public class ConvoyRaider : Behaviour
{
    public string targetTag = "trafic";
    public float speed = 9f;
    public float turnRate = 120f;
    public float attackRange = 16f;
    public float fireInterval = 1f;
    public float damage = 3f;
    public float searchInterval = 0.5f;
    public string playerTag = "Player";
    public float playerRange;
    public Transform? muzzle;
    public LineRenderer? tracer;
    public AudioSource? gunSound;
    /// <summary>Seconds a tracer shows.</summary>
    public float tracerTime = 0.07f;

    [NotCopied] SceneObject? target;
    [NotCopied] float nextSearch;
    [NotCopied] float nextShot;
    [NotCopied] float tracerOff;

    /// <summary>The object under attack (null when none is left).</summary>
    public SceneObject? Target => target;

    public override void WhenEnabled()
    {
        target = null;
        nextSearch = 0;
        nextShot = Time.Now + fireInterval;
        if (tracer.Alive()) tracer.Enabled = false;
    }

    public override void WhenDisabled()
    {
        if (tracer.Alive()) tracer.Enabled = false;
    }

    public override void Frame()
    {
        if (tracer.Alive() && tracer.Enabled && Time.Now >= tracerOff) tracer.Enabled = false;
        if (Time.Now >= nextSearch || !target.Alive() || !target.ActiveInHierarchy)
        {
            nextSearch = Time.Now + searchInterval;
            target = Nearest();
        }
        if (target == null) return;

        var me = Transform.Position;
        var to = target.Transform.Position - me;
        to.Y = 0;
        float distance = to.Length();
        if (distance > 0.01f)
        {
            float want = MathF.Atan2(to.X, to.Z) * 180 / MathF.PI;
            float yaw = Transform.EulerAngles.Y;
            yaw = GameMath.MoveTowardsAngle(yaw, want, turnRate * Time.FrameTime);
            Transform.Rotation = GameMath.FromEuler(0, yaw, 0);
        }
        // Closes in, and keeps up with a moving target once in range.
        if (distance > attackRange * 0.8f) Transform.Position += Transform.Forward * (speed * Time.FrameTime);
        if (distance <= attackRange && Time.Now >= nextShot)
        {
            nextShot = Time.Now + fireInterval;
            Fire();
        }
    }

    void Fire()
    {
        if (target == null) return;
        var from = muzzle.Alive() ? muzzle.Position : Transform.Position + new Vector3(0, 1.5f, 0);
        var at = target.Transform.Position + new Vector3(0, 1f, 0);
        if (tracer.Alive())
        {
            tracer.UseWorldSpace = true;
            tracer.PositionCount = 2;
            tracer.SetPosition(0, from);
            tracer.SetPosition(1, at);
            tracer.Enabled = true;
            tracerOff = Time.Now + tracerTime;
        }
        if (gunSound.Alive() && gunSound.Clip != null) gunSound.PlayOneShot(gunSound.Clip);
        target.SendMessage("Damage", damage);
    }

    SceneObject? Nearest()
    {
        SceneObject? best = null;
        float bestD = float.MaxValue;
        var me = Transform.Position;
        if (playerRange > 0)
        {
            var player = SceneObject.FindWithTag(playerTag);
            if (player != null && Vector3.Distance(me, player.Transform.Position) <= playerRange) return player;
        }
        foreach (var o in SceneObject.FindAllWithTag(targetTag))
        {
            float d = Vector3.DistanceSquared(me, o.Transform.Position);
            if (d < bestD) { bestD = d; best = o; }
        }
        return best;
    }
}
