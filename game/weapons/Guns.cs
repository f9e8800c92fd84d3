using System.Diagnostics.CodeAnalysis;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

// The player's fire-rate guns. Each turns its fire input into a shot when the game time
// has passed nextFire (strictly), then sets nextFire = game time + fireRate. All of them
// but Shoot2 and gun1Tz3 take the bullet from the object pool manager by the name of `shot`.
// The guns differ only in their fire input and in what a shot is, so the rate gate lives
// in FireRateGun and the shot template, muzzle and the ways of firing it in ShotGun; none
// of the bases has a frame callback of its own, so only the guns that poll an input run
// one every frame.

/// <summary>Something that fires and keeps the game time of its next possible shot.</summary>
public interface IFireRateGun
{
    /// <summary>Game time after which the next shot may be fired; it changes with every shot.</summary>
    float NextFire { get; }
}

/// <summary>A gun with a fire rate: <see cref="fireRate"/> seconds between shots, gated on the game time.</summary>
public abstract class FireRateGun : Behaviour, IFireRateGun
{
    public float fireRate = 0f;
    float nextFire = 0f;

    public float NextFire => nextFire;

    /// <summary>
    /// The fire-rate gate: true, with the next shot moved <see cref="fireRate"/> on, when the
    /// fire input holds and the game time is past the next shot time (strictly).
    /// </summary>
    protected bool Gate(bool fireInput)
    {
        if (!(fireInput && Time.Now > nextFire)) return false;
        Rearm();
        return true;
    }

    /// <summary>Moves the next shot time to <see cref="fireRate"/> seconds from now.</summary>
    protected void Rearm() => nextFire = Time.Now + fireRate;
}

/// <summary>A fire-rate gun that shoots copies of the <see cref="shot"/> template from the muzzle <see cref="shotSpawn"/>.</summary>
public abstract class ShotGun : FireRateGun
{
    public SceneObject? shot;
    public Transform? shotSpawn;
    [NotCopied] bool reported;

    /// <summary>Takes a bullet named like <see cref="shot"/> from the pool at the muzzle, then plays the gun's own sound if asked.</summary>
    protected void FireFromPool(bool withSound)
    {
        if (!Ready()) return;
        ObjectPoolManager.Instance.Acquire(shot.Name, shotSpawn.Position, shotSpawn.Rotation);
        if (withSound) PlaySound();
    }

    /// <summary>Makes a new copy of <see cref="shot"/> at the muzzle (no pool), then plays the gun's own sound.</summary>
    protected void FireCopy()
    {
        if (!Ready()) return;
        Templates.Instantiate(shot, shotSpawn.Position, shotSpawn.Rotation);
        PlaySound();
    }

    /// <summary>False, with one error line per gun, when the gun lacks its template or muzzle.</summary>
    [MemberNotNullWhen(true, nameof(shot), nameof(shotSpawn))]
    bool Ready()
    {
        if (shot != null && shotSpawn.Alive()) return true;
        if (!reported)
        {
            reported = true;
            Log.Error($"'{Name}': {GetType().Name} has no {(shot == null ? "shot template" : "shot spawn")} and cannot fire");
        }
        return false;
    }

    /// <summary>Plays the audio source on the gun's own object, if it has one.</summary>
    void PlaySound() => GetComponent<AudioSource>()?.Play();
}

/// <summary>Fires pooled bullets while the engine's "Fire1" button is held, with the gun's own sound.</summary>
public class gun1 : ShotGun
{
    public override void Frame()
    {
        if (Gate(Input.Button("Fire1"))) FireFromPool(withSound: true);
    }
}

/// <summary>Fires pooled bullets while the touch controls' Space key is held; no sound of its own.</summary>
public class gun1Tz2 : ShotGun
{
    public override void Frame()
    {
        if (Gate(TouchControls.Key(KeyCode.Space))) FireFromPool(withSound: false);
    }
}

/// <summary>Fires by restarting a muzzle particle system (its particles are the shot) while the touch controls' Space key is held.</summary>
public class gun1Tz3 : FireRateGun
{
    public AudioSource? audioSource;
    public ParticleSystem? fireMuzzle;

    public override void Frame()
    {
        if (Gate(TouchControls.Key(KeyCode.Space))) Shoot();
    }

    /// <summary>Plays the sound and restarts the muzzle particles.</summary>
    public void Shoot()
    {
        if (audioSource.Alive()) audioSource.Play();
        if (fireMuzzle.Alive())
        {
            fireMuzzle.Stop();
            fireMuzzle.Play();
        }
    }
}

/// <summary>Fires one pooled bullet on the frame the engine's "Fire1" button goes down, with the gun's own sound.</summary>
public class gun2 : ShotGun
{
    public override void Frame()
    {
        if (Gate(Input.ButtonPressed("Fire1"))) FireFromPool(withSound: true);
    }
}

/// <summary>Fires a pooled bullet on every call of <see cref="shootGun1"/> (an on-screen button), with no rate gate.</summary>
public class gunButton : ShotGun
{
    public void shootGun1()
    {
        Rearm();
        FireFromPool(withSound: true);
    }
}

/// <summary>Fires a new copy of <see cref="ShotGun.shot"/> (no pool) while the engine's "Fire1" button is held, with the gun's own sound.</summary>
public class Shoot2 : ShotGun
{
    public override void Frame()
    {
        if (Gate(Input.Button("Fire1"))) FireCopy();
    }
}

/// <summary>At the first frame: the first gun is shown, and its pick button disabled (it is already picked).</summary>
public class choosegun1 : Behaviour
{
    public SceneObject? gun1;
    public Button? pick1_;

    public override void FirstFrame()
    {
        if (gun1.Alive()) gun1.SetActive(true);
        if (pick1_.Alive()) pick1_.Interactable = false;
    }
}

/// <summary>
/// Shows a gun's shots: every time the gun on <see cref="gun"/> fires (its next possible
/// shot moves on), the muzzle flash restarts and the shot sound plays once.
/// </summary>
public class GunFeedback : Behaviour
{
    /// <summary>The gun watched: a behaviour that keeps its next shot time.</summary>
    public Behaviour? gun;
    public ParticleSystem? muzzleFlash;
    public AudioSource? shotSound;
    [NotCopied] float seen;

    public override void FirstFrame() => seen = (gun as IFireRateGun)?.NextFire ?? 0f;

    public override void AfterFrame()
    {
        if (gun is not IFireRateGun g || !gun.IsLive) return;
        float next = g.NextFire;
        if (next == seen) return;
        seen = next;
        if (muzzleFlash.Alive()) { muzzleFlash.Stop(); muzzleFlash.Clear(); muzzleFlash.Play(); }
        if (shotSound.Alive() && shotSound.Clip != null) shotSound.PlayOneShot(shotSound.Clip, shotSound.Volume);
    }
}
