using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// What the explosive tanks share: <see cref="TDamage"/> takes damage from
/// <see cref="health"/> (50) and, below 0 (strictly) and not yet exploded, detonates; every
/// detonation first marks the tank exploded and acquires its <see cref="explosion"/> from the
/// object pool manager at the tank's place. Nothing sends <c>TDamage</c> by name: a
/// <see cref="TankDamageRelay"/> on the tank passes "Damage" on to it.
/// </summary>
public abstract class ExplosiveTankBase : Behaviour
{
    public float health = 50f;
    public SceneObject? explosion;
    protected bool exploded;

    /// <summary>Whether the tank has detonated.</summary>
    public bool Exploded => exploded;

    public void TDamage(float damage)
    {
        health -= damage;
        if (health < 0 && !exploded) Detonate();
    }

    public void Detonate()
    {
        exploded = true;
        Detonation.PoolAcquire(explosion, Transform);
        AfterExplosion();
    }

    /// <summary>The member's steps after the explosion.</summary>
    protected abstract void AfterExplosion();

    /// <summary>Instantiates a score template where the tank stands (its marker counts the kill).</summary>
    protected void Score(SceneObject? score)
    {
        if (score != null) Instantiate(score, Transform.Position, Transform.Rotation);
    }
}

/// <summary>Explodes and is destroyed.</summary>
public class ExplosiveTank : ExplosiveTankBase
{
    protected override void AfterExplosion() => SceneObject.Destroy();
}

/// <summary>Explodes, smokes, counts a kill and is destroyed.</summary>
public class ExplosiveTank1 : ExplosiveTankBase
{
    public SceneObject? smoke;
    public SceneObject? score;

    protected override void AfterExplosion()
    {
        DoSmoke();
        SceneObject.Destroy();
    }

    public void DoSmoke()
    {
        Detonation.Activate(smoke);
        Score(score);
    }
}

/// <summary>Explodes, counts a kill, and stays as a smoking wreck (its first smoke off, its second on).</summary>
public class ExplosiveTank2 : ExplosiveTankBase
{
    public SceneObject? smoke;
    public SceneObject? smoke2;
    public SceneObject? score;

    protected override void AfterExplosion()
    {
        Score(score);
        DoSmoke();
    }

    public void DoSmoke()
    {
        Detonation.Deactivate(smoke);
        Detonation.Activate(smoke2);
    }
}

/// <summary>
/// Explodes, counts a kill and swaps its intact model for the wreck: the intact model, its rigid
/// body, collider and two behaviours go, the wreck model comes on. The receiver itself stays.
/// </summary>
public class ExplosiveTank3 : ExplosiveTankBase
{
    public SceneObject? oldTank;
    public SceneObject? newTank;
    public RigidBody? rigid;
    public Collider? colid;
    public Behaviour? destroyScript;
    public Behaviour? destroyScript2;
    public SceneObject? score;

    protected override void AfterExplosion()
    {
        Score(score);
        DoSmoke();
    }

    public void DoSmoke() => Swap(newTank, rigid, colid, destroyScript, destroyScript2, oldTank);

    internal static void Swap(SceneObject? newTank, RigidBody? rigid, Collider? colid, Behaviour? s1, Behaviour? s2, SceneObject? oldTank)
    {
        if (newTank.Alive()) newTank.Destroy();
        if (rigid.Alive()) rigid.DestroyComponent();
        if (colid.Alive()) colid.DestroyComponent();
        if (s1.Alive()) s1.DestroyComponent();
        if (s2.Alive()) s2.DestroyComponent();
        Detonation.Activate(oldTank);
    }
}

/// <summary>As <see cref="ExplosiveTank3"/>, for a tank without a rigid body.</summary>
public class ExplosiveTank4 : ExplosiveTankBase
{
    public SceneObject? oldTank;
    public SceneObject? newTank;
    public Collider? colid;
    public Behaviour? destroyScript;
    public Behaviour? destroyScript2;
    public SceneObject? score;

    protected override void AfterExplosion()
    {
        Score(score);
        DoSmoke();
    }

    public void DoSmoke() => ExplosiveTank3.Swap(newTank, null, colid, destroyScript, destroyScript2, oldTank);
}

/// <summary>Explodes, leaves smoke from the queue pool where it stood, and is destroyed.</summary>
public class ExplosiveTank5 : ExplosiveTankBase
{
    public SceneObject? smokeOtherPool;

    protected override void AfterExplosion() => DoSmoke();

    public void DoSmoke()
    {
        Detonation.QueueReuse(smokeOtherPool, Transform);
        SceneObject.Destroy();
    }
}

/// <summary>Explodes, smokes and is destroyed, counting no kill.</summary>
public class ExplosiveTanknoScore : ExplosiveTankBase
{
    public SceneObject? smoke;

    protected override void AfterExplosion() => DoSmoke();

    public void DoSmoke()
    {
        Detonation.Activate(smoke);
        SceneObject.Destroy();
    }
}

/// <summary>
/// Passes the named message "Damage" on to the explosive tanks of its object, so bullets,
/// rocket blasts and the blasts of other tanks reach them (and tanks set each other off).
/// </summary>
public class TankDamageRelay : Behaviour
{
    public void Damage(float damage)
    {
        var tanks = SceneObject.Components;
        for (int i = 0; i < tanks.Count; i++)
            if (tanks[i] is ExplosiveTankBase t && t.IsLive) t.TDamage(damage);
    }
}

/// <summary>Switches one behaviour off when its health runs out; every later hit switches it off again.</summary>
public class ExplosiveBarrelComponent : Behaviour
{
    public float health = 50f;
    public Behaviour? myComponent;

    public void Damage(float damage)
    {
        health -= damage;
        if (health < 0) Detonate();
    }

    public void Detonate()
    {
        if (myComponent.Alive()) myComponent.Enabled = false;
    }
}
