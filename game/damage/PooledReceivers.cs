using System.Collections;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

// Health receivers of targets handed out by a spawner's pool. Every enabling starts a new
// life with the reset values; a detonated target goes back to the object pool manager.

/// <summary>
/// A pooled target that smokes below 45 and, below 0, explodes (object pool manager) and
/// goes back to its pool.
/// </summary>
public class DamageEnablefrompool : Behaviour
{
    public const float StartHealth = 60;
    public const float SmokeBelow = 45;

    public float health = StartHealth;
    public SceneObject smoke;
    public SceneObject explosion;
    bool exploded;

    public bool Exploded => exploded;

    public override void WhenEnabled()
    {
        exploded = false;
        Detonation.Deactivate(smoke);
        health = StartHealth;
    }

    public void Damage(float damage)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        health -= damage;
        if (health < 0 && !exploded) Detonate();
        if (health < SmokeBelow) DoSmoke();
    }

    public void Detonate()
    {
        exploded = true;
        Detonation.PoolAcquire(explosion, Transform);
        Detonation.Release(SceneObject);
    }

    public void DoSmoke() => Detonation.Activate(smoke);
}

/// <summary>
/// A pooled target struck by particle guns (−10 per hit); it smokes below 45 after a
/// particle hit and, below 0, explodes (queue pool) and goes back to its pool.
/// </summary>
public class DamageEnablefrompoolParticle : Behaviour
{
    public const float StartHealth = 100;
    public const float SmokeBelow = 45;

    public float health = StartHealth;
    public SceneObject smoke;
    public SceneObject explosion;
    bool exploded;

    public bool Exploded => exploded;

    public override void WhenEnabled()
    {
        exploded = false;
        Detonation.Deactivate(smoke);
        health = StartHealth;
    }

    public void Damage(float damage)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        health -= damage;
        if (health < 0 && !exploded) Detonate();
    }

    public override void ParticleHit(SceneObject source)
    {
        health -= Detonation.ParticleDamage;
        if (health < 0) Detonate();
        if (health < SmokeBelow) DoSmoke();
    }

    public void Detonate()
    {
        exploded = true;
        Detonation.QueueReuse(explosion, Transform);
        Detonation.Release(SceneObject);
    }

    public void DoSmoke() => Detonation.Activate(smoke);
}

/// <summary>
/// A pooled enemy whose listed behaviours stay switched off for the first half second of
/// each life; below 0 it explodes (queue pool), switches them off and goes back to its pool.
/// </summary>
public class DamageEnablefrompool1 : Behaviour
{
    public const float StartHealth = 60;
    /// <summary>Seconds the listed behaviours stay off at the start of each life.</summary>
    public const float WakeDelay = 0.5f;

    public float health = StartHealth;
    public SceneObject explosion;
    bool exploded;
    List<Behaviour> component = new();
    [NotCopied] bool waking;

    public bool Exploded => exploded;

    /// <summary>The behaviours switched off and on by <see cref="diabd"/> and <see cref="enib"/> (scene data).</summary>
    public List<Behaviour> Components { get => component; set => component = value ?? new List<Behaviour>(); }

    public override void WhenEnabled()
    {
        exploded = false;
        health = StartHealth;
        diabd();
        waking = true;
        StartRoutine(turnOn());
    }

    /// <summary>
    /// The object pool manager enables every behaviour of a copy it hands out after the copy
    /// woke up, and then runs this; the listed behaviours go off again until <see cref="turnOn"/> ends.
    /// </summary>
    public override void FirstFrame()
    {
        if (waking) diabd();
    }

    public void Damage(float damage)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        health -= damage;
        if (health < 0 && !exploded)
        {
            diabd();
            Detonate();
            returnToPool();
        }
    }

    public void Detonate()
    {
        exploded = true;
        Detonation.QueueReuse(explosion, Transform);
    }

    public void returnToPool() => Detonation.Release(SceneObject);

    public void diabd() => Detonation.SetEnabled(component, false);

    public void enib() => Detonation.SetEnabled(component, true);

    public IEnumerator turnOn()
    {
        yield return new WaitSeconds(WakeDelay);
        waking = false;
        enib();
    }
}

/// <summary>
/// A pooled enemy that every enabling brings back with only 10 health, its listed behaviours
/// off for the first half second; a hit that takes it below 0 (a particle hit: to 0 or
/// below) explodes it (queue pool) and sends it back to its pool. It never counts as exploded.
/// </summary>
public class DamageEnablefrompoolParticleAi : Behaviour
{
    /// <summary>The health of each new life.</summary>
    public const float LifeHealth = 10;
    public const float WakeDelay = 0.5f;

    public float health = 60;
    public SceneObject explosion;
    bool exploded;
    List<Behaviour> component = new();
    [NotCopied] bool waking;

    public bool Exploded => exploded;

    public List<Behaviour> Components { get => component; set => component = value ?? new List<Behaviour>(); }

    public override void WhenEnabled()
    {
        exploded = false;
        health = LifeHealth;
        diabd();
        waking = true;
        StartRoutine(turnOn());
    }

    /// <summary>See <see cref="DamageEnablefrompool1.FirstFrame"/>.</summary>
    public override void FirstFrame()
    {
        if (waking) diabd();
    }

    public void Damage(float damage)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        health -= damage;
        if (health < 0)
        {
            Detonate();
            diabd();
            returnToPool();
        }
    }

    public override void ParticleHit(SceneObject source)
    {
        health -= Detonation.ParticleDamage;
        if (health <= 0)
        {
            Detonate();
            diabd();
            returnToPool();
        }
    }

    public void Detonate() => Detonation.QueueReuse(explosion, Transform);

    public void returnToPool() => Detonation.Release(SceneObject);

    public void diabd() => Detonation.SetEnabled(component, false);

    public void enib() => Detonation.SetEnabled(component, true);

    public IEnumerator turnOn()
    {
        yield return new WaitSeconds(WakeDelay);
        waking = false;
        enib();
    }
}
