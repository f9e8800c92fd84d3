using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A compound target (an enemy base of several destructible parts): the shared
/// <see cref="health"/> that every destroyed part takes 10 from. Below 0 (strictly) the
/// mission's <see cref="hud"/> goes off and <see cref="baseComplete"/> comes on.
/// </summary>
public class DanageParent : Behaviour
{
    /// <summary>What one destroyed part takes from the shared health.</summary>
    public const float PartShare = 10f;

    public float health = 100f;
    public SceneObject? playerObj;
    public SceneObject? jeepObj;
    public SceneObject? telePTo;
    public SceneObject? teleJeepSpot;
    public SceneObject? hud;
    public AudioClip? voice;
    public AudioSource? audioSource;
    public SceneObject? baseComplete;
#pragma warning disable CS0169 // declared by the compound target's design; no operation reads it yet
    bool exploded;
#pragma warning restore CS0169

    public void takeHelth()
    {
        health -= PartShare;
        if (health < 0) disableHud();
    }

    public void Detonate() => disableHud();

    public void disableHud()
    {
        Detonation.Deactivate(hud);
        Detonation.Activate(baseComplete);
    }

    public void telep()
    {
        Detonation.MoveTo(playerObj, telePTo);
        Detonation.MoveTo(jeepObj, teleJeepSpot);
    }
}

/// <summary>
/// What the parts of a compound target share: a small health of their own (30), "Damage"
/// and (for most) the particle hits of "ai" systems (−10 each) taking it down, and below 0
/// (strictly) the part's destruction sequence, which ends with the part switched off.
/// </summary>
public abstract class DanagePart : Behaviour
{
    public DanageParent? helth;
    public float thisHealth = 30f;
    public SceneObject? explosion;

    /// <summary>Whether particle hits of "ai" systems hurt the part.</summary>
    protected virtual bool TakesParticles => true;

    /// <summary>Receiver of the named message "Damage".</summary>
    public void Damage(float damage)
    {
        thisHealth -= damage;
        if (thisHealth < 0) Detonate();
    }

    public override void ParticleHit(SceneObject source)
    {
        if (!TakesParticles || source == null || !source.CompareTag(Detonation.AiTag)) return;
        thisHealth -= Detonation.ParticleDamage;
        if (thisHealth < 0) Detonate();
    }

    /// <summary>The destruction sequence.</summary>
    public abstract void Detonate();

    /// <summary>The parent's share: 10 off its health (its HUD off below 0); then, for most parts, the part switched off.</summary>
    public void takehelth()
    {
        if (helth.Alive()) helth.takeHelth();
        if (DeactivatesInShare) SceneObject.SetActive(false);
    }

    protected virtual bool DeactivatesInShare => true;

    /// <summary>The explosion from the queue pool at the part's place.</summary>
    protected void Explode() => Detonation.QueueReuse(explosion, Transform);
}

/// <summary>A part with a child that stays standing and a smoke that comes on when it goes.</summary>
public abstract class DanageWreckPart : DanagePart
{
    public SceneObject? smoke;
    public Transform? detachChildObj;

    public void DoSmoke() => Detonation.Activate(smoke);

    protected void Detach() => Detonation.Detach(detachChildObj);
}

/// <summary>A part of a compound target: detach, explode, smoke, the parent's share, switched off.</summary>
public class DanageChild : DanageWreckPart
{
    public override void Detonate()
    {
        Detach();
        Explode();
        DoSmoke();
        takehelth();
        SceneObject.SetActive(false);
    }
}

/// <summary>
/// A part that also switches two cameras off: detach, smoke, the parent's share (it stays on
/// there), smoke again, both cameras off, explode, switched off.
/// </summary>
public class DanageChildCamSwitch : DanageWreckPart
{
    public SceneObject? buttonCam;
    public SceneObject? gunCam;

    protected override bool DeactivatesInShare => false;

    public override void Detonate()
    {
        Detach();
        DoSmoke();
        takehelth();
        DoSmoke();
        Detonation.Deactivate(buttonCam);
        Detonation.Deactivate(gunCam);
        Explode();
        SceneObject.SetActive(false);
    }
}

/// <summary>A part of a crowd of targets: explode, the parent's share, switched off.</summary>
public class DanageChildCroud : DanagePart
{
    public override void Detonate()
    {
        Explode();
        takehelth();
        SceneObject.SetActive(false);
    }
}

/// <summary>A part that only "Damage" hurts (rockets, blasts), not particles: detach, explode, smoke, the parent's share, switched off.</summary>
public class DanageChildRocket : DanageWreckPart
{
    protected override bool TakesParticles => false;

    public override void Detonate()
    {
        Detach();
        Explode();
        DoSmoke();
        takehelth();
        SceneObject.SetActive(false);
    }
}

/// <summary>A part whose fall moves <see cref="Obj1"/> to <see cref="Obj1To"/> first, then goes as <see cref="DanageChild"/>.</summary>
public class DanageChildTeleport : DanageWreckPart
{
    public SceneObject? Obj1;
    public SceneObject? Obj1To;

    public void telep() => Detonation.MoveTo(Obj1, Obj1To);

    public override void Detonate()
    {
        telep();
        Detach();
        Explode();
        DoSmoke();
        takehelth();
        SceneObject.SetActive(false);
    }
}

/// <summary>Makes a hiding figure crouch when someone fleeing (tagged "flee") passes through its trigger volume.</summary>
public class AsinationAnim : Behaviour
{
    public Animator? hide;

    public override void TriggerEntered(Collider other)
    {
        if (other == null || !other.CompareTag("flee")) return;
        if (hide.Alive()) hide.Play("Crouch");
    }
}
