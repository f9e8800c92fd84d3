using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A vehicle or object that smokes once its health falls below 80 and, below 0, explodes
/// (an explosion from the object pool manager) and is destroyed.
/// </summary>
public class DamageEnable : Behaviour
{
    public const float SmokeBelow = 80;

    public float health = 100;
    public SceneObject smoke;
    public SceneObject explosion;
    bool exploded;

    public bool Exploded => exploded;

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
        SceneObject.Destroy();
    }

    public void DoSmoke() => Detonation.Activate(smoke);
}

/// <summary>
/// A target that counts: on detonation an explosion from the object pool manager, the score
/// template instantiated where it stood (its marker counts the kill), and the object stays
/// as a wreck with its second smoke on.
/// </summary>
public class DamageEnable2 : Behaviour
{
    public float health = 50;
    public SceneObject smoke;
    public SceneObject smoke2;
    public SceneObject explosion;
    public SceneObject score;
    bool exploded;

    public bool Exploded => exploded;

    public void Damage(float damage)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        health -= damage;
        if (health < 0 && !exploded) Detonate();
    }

    public void Detonate()
    {
        exploded = true;
        Detonation.PoolAcquire(explosion, Transform);
        if (score != null) Instantiate(score, Transform.Position, Transform.Rotation);
        DoSmoke();
    }

    public void DoSmoke()
    {
        Detonation.Deactivate(smoke);
        Detonation.Activate(smoke2);
    }
}

/// <summary>
/// An unguarded target: every hit below 0 health explodes it again (queue pool) while its
/// object still exists; it leaves a child standing, smokes and is destroyed.
/// </summary>
public class DamageEnableBullet : Behaviour
{
    public float health = 100;
    public SceneObject explosion;
    public SceneObject smoke;
    public Transform detachChildObj;

    public void Damage(float damage)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        health -= damage;
        if (health < 0) Detonate();
    }

    public void Detonate()
    {
        Detonation.QueueReuse(explosion, Transform);
        DoSmoke();
    }

    public void DoSmoke()
    {
        Detonation.Detach(detachChildObj);
        Detonation.Activate(smoke);
        SceneObject.Destroy();
    }
}

/// <summary>
/// A tank: explodes once (queue pool), leaves its wreck child standing with smoke on, and
/// is destroyed.
/// </summary>
public class DamageEnableTank : Behaviour
{
    public float health = 50;
    public SceneObject explosion;
    public SceneObject smoke;
    public Transform detachChildObj;
    bool exploded;

    public bool Exploded => exploded;

    public void Damage(float damage)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        health -= damage;
        if (health < 0 && !exploded) Detonate();
    }

    public void Detonate()
    {
        exploded = true;
        Detonation.QueueReuse(explosion, Transform);
        DoSmoke();
    }

    public void DoSmoke()
    {
        Detonation.Detach(detachChildObj);
        Detonation.Activate(smoke);
        SceneObject.Destroy();
    }
}

/// <summary>
/// A target struck by particle guns: −10 per particle hit, explodes once (queue pool),
/// leaves a child standing with smoke on, and is destroyed.
/// </summary>
public class DamageEnablefrompoolParticle2 : Behaviour
{
    public float health = 50;
    public SceneObject explosion;
    public SceneObject smoke;
    public Transform detachChildObj;
    bool exploded;

    public bool Exploded => exploded;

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
        Detonation.Detach(detachChildObj);
        Detonation.Activate(smoke);
        SceneObject.Destroy();
    }
}
