using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A mission target whose fall completes the mission: on detonation it shows an explosion
/// from the queue pool, activates the mission-complete panel and is destroyed.
/// </summary>
public class DamageAsination : Behaviour
{
    public float health = 50;
    public SceneObject explosion;
    public SceneObject CompleteUi;
    bool exploded;

    /// <summary>Whether the receiver has detonated (further "Damage" does not detonate it again).</summary>
    public bool Exploded => exploded;

    /// <summary>Receiver of the named message "Damage".</summary>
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
    }

    public void Detonate()
    {
        exploded = true;
        Detonation.QueueReuse(explosion, Transform);
        DoSmoke();
    }

    public void DoSmoke()
    {
        Detonation.Activate(CompleteUi);
        SceneObject.Destroy();
    }
}

/// <summary>
/// A member of a crowd: any particle hit detonates it at once; it is switched off, not
/// destroyed, so a crowd can hand it out again.
/// </summary>
public class DamageCroud : Behaviour
{
    public float health = 50;
    public SceneObject explosion;
    bool exploded;

    public bool Exploded => exploded;

    public void Damage(float damage)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        health -= damage;
        if (health < 0 && !exploded) Detonate();
    }

    public override void ParticleHit(SceneObject source) => Detonate();

    public void Detonate()
    {
        exploded = true;
        Detonation.QueueReuseUpright(explosion, Transform);
        SceneObject.SetActive(false);
    }
}

/// <summary>
/// A helicopter: on detonation an explosion from the object pool manager, then the helicopter
/// switches itself off. Every enabling starts a new life.
/// </summary>
public class DamageHeli : Behaviour
{
    public const float StartHealth = 100;

    public float health = StartHealth;
    public SceneObject explosion;
    bool exploded;

    public bool Exploded => exploded;

    public override void WhenEnabled()
    {
        exploded = false;
        health = StartHealth;
    }

    public void Damage(float damage)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        health -= damage;
        if (health < 0 && !exploded)
        {
            Detonate();
            turnOff();
        }
    }

    public override void ParticleHit(SceneObject source)
    {
        health -= Detonation.ParticleDamage;
        if (health < 0)
        {
            Detonate();
            turnOff();
        }
    }

    public void Detonate()
    {
        exploded = true;
        Detonation.PoolAcquire(explosion, Transform);
    }

    /// <summary>Deactivates the own scene object.</summary>
    public void turnOff() => SceneObject.SetActive(false);
}
