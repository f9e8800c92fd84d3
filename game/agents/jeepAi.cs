using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The health of a pooled enemy vehicle. Every life (each time it comes out of its pool)
/// starts at 100 with its smoke off and its other behaviours (<see cref="WakingReceiver.Components"/>)
/// switched off for half a second. A particle hit takes 15 and starts the smoke below 65;
/// "Damage" takes its amount. Falling below 0 (a particle hit: to 0 or below) explodes it
/// from the queue pool, switches its behaviours off and sends it back to its pool.
/// </summary>
public class jeepAi : WakingReceiver
{
    public const float LifeHealth = 100;
    public const float ParticleDamage = 15;
    public const float SmokeBelow = 65;

    public SceneObject? smoke;

    public jeepAi() : base(LifeHealth) { }

    protected override float NewLifeHealth => LifeHealth;

    /// <summary>Every "Damage" below 0 counts; the vehicle is gone from play after the first.</summary>
    protected override bool Guarded => false;

    public override void WhenEnabled()
    {
        Detonation.Deactivate(smoke);
        base.WhenEnabled();
    }

    public override void ParticleHit(SceneObject source)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        health -= ParticleDamage;
        if (health < SmokeBelow) DoSmoke();
        if (health <= 0) Fall();
    }

    protected override void Fall()
    {
        Detonate();
        diabd();
        returnToPool();
    }

    /// <summary>The explosion from the queue pool at the vehicle's place (none when unset).</summary>
    public override void Detonate() => Detonation.QueueReuse(explosion, Transform);

    public void DoSmoke() => Detonation.Activate(smoke);
}
