using System.Collections;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// What every health receiver shares: a float <see cref="health"/>, an <see cref="explosion"/>
/// template, and the "Damage" rule. Each receiver gives its own starting health, its
/// detonation steps, and, where it has them, what a fall below 0 does besides detonating
/// and what it tests after every hit (a smoke threshold).
/// </summary>
public abstract class HealthReceiver : Behaviour
{
    public float health;
    public SceneObject? explosion;

    /// <summary>Sets the receiver's default health.</summary>
    protected HealthReceiver(float startHealth) => health = startHealth;

    /// <summary>
    /// Receiver of the named message "Damage": health − damage; below 0 (strictly) the
    /// receiver falls, unless it holds back because it has exploded already; then the
    /// receiver's own test after a hit runs, whether or not it fell.
    /// </summary>
    public void Damage(float damage)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        health -= damage;
        if (health < 0 && !HoldsBack) Fall();
        AfterDamage();
    }

    /// <summary>The detonation steps of the receiver.</summary>
    public abstract void Detonate();

    /// <summary>True when "Damage" must not detonate the receiver again.</summary>
    protected virtual bool HoldsBack => false;

    /// <summary>What a fall below 0 does: detonate, and for some receivers a few steps around it.</summary>
    protected virtual void Fall() => Detonate();

    /// <summary>Runs after every "Damage" that reached a live receiver.</summary>
    protected virtual void AfterDamage() { }

    /// <summary>Takes one particle hit's damage from health; true when health is then below 0 (strictly).</summary>
    protected bool ParticleStrike(float damage = Detonation.ParticleDamage)
    {
        health -= damage;
        return health < 0;
    }
}

/// <summary>
/// A health receiver that keeps whether it has exploded. A guarded receiver (the default)
/// ignores "Damage" for detonation once exploded; the particle rule never looks at the flag.
/// </summary>
public abstract class ExplodingReceiver : HealthReceiver
{
    protected bool exploded;

    protected ExplodingReceiver(float startHealth) : base(startHealth) { }

    /// <summary>Whether the receiver has detonated (a guarded receiver is then not detonated again by "Damage").</summary>
    public bool Exploded => exploded;

    /// <summary>Whether "Damage" checks the exploded flag.</summary>
    protected virtual bool Guarded => true;

    protected override bool HoldsBack => Guarded && exploded;
}

/// <summary>
/// A pooled enemy whose listed behaviours stay switched off for the first half second of
/// each life, and which a detonation sends back to its pool.
/// </summary>
public abstract class WakingReceiver : ExplodingReceiver
{
    /// <summary>Seconds the listed behaviours stay off at the start of each life.</summary>
    public const float WakeDelay = 0.5f;

    List<Behaviour> component = new();
    [NotCopied] bool waking;

    protected WakingReceiver(float startHealth) : base(startHealth) { }

    /// <summary>The behaviours switched off and on by <see cref="diabd"/> and <see cref="enib"/> (scene data).</summary>
    public List<Behaviour> Components { get => component; set => component = value ?? new List<Behaviour>(); }

    /// <summary>The health each new life starts with.</summary>
    protected abstract float NewLifeHealth { get; }

    public override void WhenEnabled()
    {
        exploded = false;
        health = NewLifeHealth;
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
/// A target that explodes once (queue pool) and then leaves its <see cref="detachChildObj"/>
/// standing with <see cref="smoke"/> on while its own object is destroyed.
/// </summary>
public abstract class WreckReceiver : ExplodingReceiver
{
    public SceneObject? smoke;
    public Transform? detachChildObj;

    protected WreckReceiver(float startHealth) : base(startHealth) { }

    public override void Detonate()
    {
        exploded = true;
        Detonation.QueueReuse(explosion, Transform);
        DoSmoke();
    }

    public void DoSmoke() => Detonation.LeaveWreck(detachChildObj, smoke, SceneObject);
}

/// <summary>
/// A target of an escort mission: only particles of enemy ("ai") systems hurt it (−5 each),
/// "Damage" is not guarded, and its detonation moves objects to their next spots.
/// </summary>
public abstract class TeleportReceiver : ExplodingReceiver
{
    public SceneObject? smoke;
    public Transform? detachChildObj;

    protected TeleportReceiver() : base(100) { }

    protected override bool Guarded => false;

    public override void ParticleHit(SceneObject source)
    {
        if (source == null || !source.CompareTag(Detonation.AiTag)) return;
        if (ParticleStrike(Detonation.AiParticleDamage)) Detonate();
    }

    public void DoSmoke() => Detonation.Activate(smoke);
}
