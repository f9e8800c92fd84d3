using Hoverhawk.Platform;

namespace Hoverhawk.Game;

// Health receivers of targets handed out by a spawner's pool. Every enabling starts a new
// life with the reset values; a detonated target goes back to the object pool manager.

/// <summary>
/// A pooled target that smokes below 45 and, below 0, explodes (object pool manager) and
/// goes back to its pool.
/// </summary>
public class DamageEnablefrompool : ExplodingReceiver
{
    public const float StartHealth = 60;
    public const float SmokeBelow = 45;

    public SceneObject? smoke;

    public DamageEnablefrompool() : base(StartHealth) { }

    public override void WhenEnabled()
    {
        exploded = false;
        Detonation.Deactivate(smoke);
        health = StartHealth;
    }

    protected override void AfterDamage()
    {
        if (health < SmokeBelow) DoSmoke();
    }

    public override void Detonate()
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
public class DamageEnablefrompoolParticle : ExplodingReceiver
{
    public const float StartHealth = 100;
    public const float SmokeBelow = 45;

    public SceneObject? smoke;

    public DamageEnablefrompoolParticle() : base(StartHealth) { }

    public override void WhenEnabled()
    {
        exploded = false;
        Detonation.Deactivate(smoke);
        health = StartHealth;
    }

    public override void ParticleHit(SceneObject source)
    {
        if (ParticleStrike()) Detonate();
        if (health < SmokeBelow) DoSmoke();
    }

    public override void Detonate()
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
public class DamageEnablefrompool1 : WakingReceiver
{
    public const float StartHealth = 60;

    public DamageEnablefrompool1() : base(StartHealth) { }

    protected override float NewLifeHealth => StartHealth;

    /// <summary>The listed behaviours go off first, then the explosion, then the way back to the pool.</summary>
    protected override void Fall()
    {
        diabd();
        Detonate();
        returnToPool();
    }

    public override void Detonate()
    {
        exploded = true;
        Detonation.QueueReuse(explosion, Transform);
    }
}

/// <summary>
/// A pooled enemy that every enabling brings back with only 10 health, its listed behaviours
/// off for the first half second; a hit that takes it below 0 (a particle hit: to 0 or
/// below) explodes it (queue pool) and sends it back to its pool. It never counts as exploded.
/// </summary>
public class DamageEnablefrompoolParticleAi : WakingReceiver
{
    /// <summary>The health of each new life.</summary>
    public const float LifeHealth = 10;

    public DamageEnablefrompoolParticleAi() : base(60) { }

    protected override float NewLifeHealth => LifeHealth;

    /// <summary>"Damage" detonates it whatever the flag says (which it never sets).</summary>
    protected override bool Guarded => false;

    public override void ParticleHit(SceneObject source)
    {
        health -= Detonation.ParticleDamage;
        if (health <= 0) Fall();
    }

    /// <summary>The explosion first, then the listed behaviours go off, then the way back to the pool.</summary>
    protected override void Fall()
    {
        Detonate();
        diabd();
        returnToPool();
    }

    public override void Detonate() => Detonation.QueueReuse(explosion, Transform);
}
