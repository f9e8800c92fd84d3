using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A target of an escort mission: only particles of enemy ("ai") systems hurt it (−5 each).
/// When it detonates (every time it falls below 0 while it exists) it explodes (queue pool),
/// smokes, moves the spawn markers and the player and jeep to their next spots, leaves a
/// child standing and is destroyed.
/// </summary>
public class DamageEnableTeleport : Behaviour
{
    public float health = 100;
    public SceneObject smoke;
    public SceneObject explosion;
    public Transform detachChildObj;
    public SceneObject playerObj;
    public SceneObject jeepObj;
    public SceneObject telePTo;
    public SceneObject teleJeepSpot;
    public SceneObject SpObj;
    public SceneObject SpObj2;
    public SceneObject Sp;
    public SceneObject Sp2;
    public Collider colliderr;
    bool exploded;

    public bool Exploded => exploded;

    public void Damage(float damage)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        health -= damage;
        if (health < 0) Detonate();
    }

    public override void ParticleHit(SceneObject source)
    {
        if (source == null || !source.CompareTag(Detonation.AiTag)) return;
        health -= Detonation.AiParticleDamage;
        if (health < 0) Detonate();
    }

    public void Detonate()
    {
        Detonation.QueueReuse(explosion, Transform);
        DoSmoke();
        telepSp();
        telep();
        Detonation.Detach(detachChildObj);
        SceneObject.Destroy();
    }

    public void DoSmoke() => Detonation.Activate(smoke);

    public void telepSp()
    {
        Detonation.MoveTo(SpObj, Sp);
        Detonation.MoveTo(SpObj2, Sp2);
        if (colliderr.Alive()) colliderr.Enabled = true;
    }

    public void telep()
    {
        Detonation.MoveTo(playerObj, telePTo);
        Detonation.MoveTo(jeepObj, teleJeepSpot);
    }
}

/// <summary>
/// The one-object variant: only "ai" particles hurt it (−5 each); on detonation it leaves a
/// child standing, explodes (queue pool), smokes, moves one object to its spot and is destroyed.
/// </summary>
public class DamageEnableTeleport2 : Behaviour
{
    public float health = 100;
    public SceneObject smoke;
    public SceneObject explosion;
    public Transform detachChildObj;
    public SceneObject Obj1;
    public SceneObject Obj1To;
    bool exploded;

    public bool Exploded => exploded;

    public void Damage(float damage)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        health -= damage;
        if (health < 0) Detonate();
    }

    public override void ParticleHit(SceneObject source)
    {
        if (source == null || !source.CompareTag(Detonation.AiTag)) return;
        health -= Detonation.AiParticleDamage;
        if (health < 0) Detonate();
    }

    public void Detonate()
    {
        Detonation.Detach(detachChildObj);
        Detonation.QueueReuse(explosion, Transform);
        DoSmoke();
        telep();
        SceneObject.Destroy();
    }

    public void DoSmoke() => Detonation.Activate(smoke);

    public void telep() => Detonation.MoveTo(Obj1, Obj1To);
}
