using Hoverhawk.Platform;

namespace Hoverhawk.Game;

// The player's fire-rate guns. Each turns its fire input into a shot when the game time
// has passed nextFire (strictly), then sets nextFire = game time + fireRate. All of them
// but Shoot2 take the bullet from the object pool manager by the name of `shot`.

/// <summary>What every gun does to fire a pooled shot, and its one error line for a gun that lacks a part.</summary>
static class GunShots
{
    /// <summary>Takes a bullet named like <paramref name="shot"/> from the pool at the muzzle; false when the gun lacks its template or muzzle.</summary>
    public static bool FromPool(Behaviour gun, SceneObject shot, Transform shotSpawn, ref bool reported)
    {
        if (!Ready(gun, shot, shotSpawn, ref reported)) return false;
        ObjectPoolManager.Instance.Acquire(shot.Name, shotSpawn.Position, shotSpawn.Rotation);
        return true;
    }

    public static bool Ready(Behaviour gun, SceneObject shot, Transform shotSpawn, ref bool reported)
    {
        if (shot != null && shotSpawn.Alive()) return true;
        if (!reported)
        {
            reported = true;
            Log.Error($"'{gun.Name}': {gun.GetType().Name} has no {(shot == null ? "shot template" : "shot spawn")} and cannot fire");
        }
        return false;
    }

    /// <summary>Plays the audio source on the gun's own object, if it has one.</summary>
    public static void PlaySound(Behaviour gun) => gun.GetComponent<AudioSource>()?.Play();
}

/// <summary>Something that fires and keeps the game time of its next possible shot.</summary>
public interface IFireRateGun
{
    /// <summary>Game time after which the next shot may be fired; it changes with every shot.</summary>
    float NextFire { get; }
}

/// <summary>Fires pooled bullets while the engine's "Fire1" button is held, with the gun's own sound.</summary>
public class gun1 : Behaviour, IFireRateGun
{
    public SceneObject shot;
    public Transform shotSpawn;
    public float fireRate = 0f;
    float nextFire = 0f;
    [NotCopied] bool reported;

    public float NextFire => nextFire;

    public override void Frame()
    {
        if (Input.Button("Fire1") && Time.Now > nextFire)
        {
            nextFire = Time.Now + fireRate;
            if (GunShots.FromPool(this, shot, shotSpawn, ref reported)) GunShots.PlaySound(this);
        }
    }
}

/// <summary>Fires pooled bullets while the touch controls' Space key is held; no sound of its own.</summary>
public class gun1Tz2 : Behaviour, IFireRateGun
{
    public SceneObject shot;
    public Transform shotSpawn;
    public float fireRate = 0f;
    float nextFire = 0f;
    [NotCopied] bool reported;

    public float NextFire => nextFire;

    public override void Frame()
    {
        if (TouchControls.Key(KeyCode.Space) && Time.Now > nextFire)
        {
            nextFire = Time.Now + fireRate;
            GunShots.FromPool(this, shot, shotSpawn, ref reported);
        }
    }
}

/// <summary>Fires by restarting a muzzle particle system (its particles are the shot) while the touch controls' Space key is held.</summary>
public class gun1Tz3 : Behaviour, IFireRateGun
{
    public AudioSource audioSource;
    public float fireRate = 0f;
    public ParticleSystem fireMuzzle;
    float nextFire = 0f;

    public float NextFire => nextFire;

    public override void Frame()
    {
        if (TouchControls.Key(KeyCode.Space) && Time.Now > nextFire)
        {
            nextFire = Time.Now + fireRate;
            Shoot();
        }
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
public class gun2 : Behaviour, IFireRateGun
{
    public SceneObject shot;
    public Transform shotSpawn;
    public float fireRate = 0f;
    float nextFire = 0f;
    [NotCopied] bool reported;

    public float NextFire => nextFire;

    public override void Frame()
    {
        if (Input.ButtonPressed("Fire1") && Time.Now > nextFire)
        {
            nextFire = Time.Now + fireRate;
            if (GunShots.FromPool(this, shot, shotSpawn, ref reported)) GunShots.PlaySound(this);
        }
    }
}

/// <summary>Fires a pooled bullet on every call of <see cref="shootGun1"/> (an on-screen button), with no rate gate.</summary>
public class gunButton : Behaviour, IFireRateGun
{
    public SceneObject shot;
    public Transform shotSpawn;
    public float fireRate = 0f;
    float nextFire = 0f;
    [NotCopied] bool reported;

    public float NextFire => nextFire;

    public void shootGun1()
    {
        nextFire = Time.Now + fireRate;
        if (GunShots.FromPool(this, shot, shotSpawn, ref reported)) GunShots.PlaySound(this);
    }
}

/// <summary>Fires a new copy of <see cref="shot"/> (no pool) while the engine's "Fire1" button is held, with the gun's own sound.</summary>
public class Shoot2 : Behaviour, IFireRateGun
{
    public SceneObject shot;
    public Transform shotSpawn;
    public float fireRate = 0f;
    float nextFire = 0f;
    [NotCopied] bool reported;

    public float NextFire => nextFire;

    public override void Frame()
    {
        if (Input.Button("Fire1") && Time.Now > nextFire)
        {
            nextFire = Time.Now + fireRate;
            if (!GunShots.Ready(this, shot, shotSpawn, ref reported)) return;
            Templates.Instantiate(shot, shotSpawn.Position, shotSpawn.Rotation);
            GunShots.PlaySound(this);
        }
    }
}

/// <summary>At the first frame: the first gun is shown, and its pick button disabled (it is already picked).</summary>
public class choosegun1 : Behaviour
{
    public SceneObject gun1;
    public Button pick1_;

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
    public Behaviour gun;
    public ParticleSystem muzzleFlash;
    public AudioSource shotSound;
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
