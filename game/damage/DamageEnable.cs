using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A vehicle or object that smokes once its health falls below 80 and, below 0, explodes
/// (an explosion from the object pool manager) and is destroyed.
/// </summary>
public class DamageEnable : ExplodingReceiver
{
    public const float SmokeBelow = 80;

    public SceneObject? smoke;

    public DamageEnable() : base(100) { }

    protected override void AfterDamage()
    {
        if (health < SmokeBelow) DoSmoke();
    }

    public override void Detonate()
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
public class DamageEnable2 : ExplodingReceiver
{
    public SceneObject? smoke;
    public SceneObject? smoke2;
    public SceneObject? score;

    public DamageEnable2() : base(50) { }

    public override void Detonate()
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
public class DamageEnableBullet : HealthReceiver
{
    public SceneObject? smoke;
    public Transform? detachChildObj;

    public DamageEnableBullet() : base(100) { }

    public override void Detonate()
    {
        Detonation.QueueReuse(explosion, Transform);
        DoSmoke();
    }

    public void DoSmoke() => Detonation.LeaveWreck(detachChildObj, smoke, SceneObject);
}

/// <summary>
/// A tank: explodes once (queue pool), leaves its wreck child standing with smoke on, and
/// is destroyed.
/// </summary>
public class DamageEnableTank : WreckReceiver
{
    public DamageEnableTank() : base(50) { }
}

/// <summary>
/// A target struck by particle guns: −10 per particle hit, explodes once (queue pool),
/// leaves a child standing with smoke on, and is destroyed.
/// </summary>
public class DamageEnablefrompoolParticle2 : WreckReceiver
{
    public DamageEnablefrompoolParticle2() : base(50) { }

    public override void ParticleHit(SceneObject source)
    {
        if (ParticleStrike()) Detonate();
    }
}
