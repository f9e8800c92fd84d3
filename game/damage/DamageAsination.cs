using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A mission target whose fall completes the mission: on detonation it shows an explosion
/// from the queue pool, activates the mission-complete panel and is destroyed.
/// </summary>
public class DamageAsination : ExplodingReceiver
{
    public SceneObject? CompleteUi;

    public DamageAsination() : base(50) { }

    public override void ParticleHit(SceneObject source)
    {
        if (ParticleStrike()) Detonate();
    }

    public override void Detonate()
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
public class DamageCroud : ExplodingReceiver
{
    public DamageCroud() : base(50) { }

    public override void ParticleHit(SceneObject source) => Detonate();

    public override void Detonate()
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
public class DamageHeli : ExplodingReceiver
{
    public const float StartHealth = 100;

    public DamageHeli() : base(StartHealth) { }

    public override void WhenEnabled()
    {
        exploded = false;
        health = StartHealth;
    }

    public override void ParticleHit(SceneObject source)
    {
        if (ParticleStrike()) Fall();
    }

    protected override void Fall()
    {
        Detonate();
        turnOff();
    }

    public override void Detonate()
    {
        exploded = true;
        Detonation.PoolAcquire(explosion, Transform);
    }

    /// <summary>Deactivates the own scene object.</summary>
    public void turnOff() => SceneObject.SetActive(false);
}
