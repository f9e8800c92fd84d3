using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// An enemy gun that fires muzzle particles at the player's drone: while the drone
/// ("PlayerDrone") is within <see cref="range"/>, <see cref="aim"/> turns towards it at
/// <see cref="turnSpeed"/> degrees a second and every <see cref="interval"/> seconds the
/// <see cref="muzzle"/> emits <see cref="shots"/> particles (whose hits the drone's receiver
/// counts when the muzzle's object is tagged "ai") with the gun's <see cref="sound"/>.
/// A gun switched off (its object deactivated) stops firing.
/// </summary>
public class AiMuzzleBurst : Behaviour
{
    public ParticleSystem? muzzle;
    public Transform? aim;
    public float range = 35f;
    public float interval = 1f;
    public int shots = 1;
    public float turnSpeed = 90f;
    /// <summary>Seconds before the first shot once the drone comes into range.</summary>
    public float firstShotDelay = 0.6f;
    public AudioSource? sound;
    public string targetName = DroneParts.PlayerDroneName;

    [NotCopied] Transform? target;
    [NotCopied] float next = -1;

    /// <summary>Whether the drone is in range now.</summary>
    public bool Engaging { get; private set; }

    public override void Frame()
    {
        if (!target.Alive())
        {
            target = SceneObject.Find(targetName)?.Transform;
            if (target == null) { Engaging = false; return; }
        }
        var from = (aim ?? Transform).Position;
        var to = target.Position - from;
        Engaging = to.Length() <= range;
        if (!Engaging) { next = -1; return; }
        if (aim.Alive() && to.LengthSquared() > 1e-6f)
            aim.Rotation = GameMath.RotateTowards(aim.Rotation, GameMath.LookRotation(to), turnSpeed * Time.Delta);
        if (next < 0) next = Time.Now + firstShotDelay;
        if (Time.Now < next) return;
        next = Time.Now + interval;
        if (muzzle.Alive()) muzzle.Emit(shots);
        if (sound.Alive() && sound.Clip != null) sound.PlayOneShot(sound.Clip, sound.Volume);
    }
}
