using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The player's own damage receiver, on the drone. Particles of enemy guns (systems tagged
/// "ai") take 20 from <see cref="health"/> each: at 85 or less the screen glass
/// <see cref="brokenGlass"/> shows cracks (alpha 0.3), below 50 it is badly broken (0.8), and
/// below 0 the drone explodes. "Damage" counts against <see cref="health2"/> and explodes the
/// drone below 0; so does a collision faster than <see cref="strength"/>. The explosion
/// template carries what follows (the game-over panel).
/// </summary>
public class OnPCol : Behaviour
{
    /// <summary>What one "ai" particle hit takes from <see cref="health"/>.</summary>
    public const int ParticleDamage = 20;
    public const float CrackedAlpha = 0.3f, BrokenAlpha = 0.8f, ShatteredAlpha = 1f;

    public int health = 100;
    public float health2 = 100;
    public CanvasGroup? brokenGlass;
    public SceneObject? explosion;
    public float strength = 0.5f;

    // Set by the first detonation: the drone is destroyed only at the end of the frame, and
    // further hits in that frame must not put a second explosion (and a second loss) into the world.
    [NotCopied] bool detonated;

    /// <summary>Whether the drone has exploded.</summary>
    public bool Detonated => detonated;

    public override void ParticleHit(SceneObject source)
    {
        if (source == null || !source.CompareTag(Detonation.AiTag)) return;
        health -= ParticleDamage;
        if (health <= 85) DoSmoke();
        if (health < 50) DoSmoke2();
        if (health < 0) Detonate();
    }

    /// <summary>Receiver of the named message "Damage".</summary>
    public void Damage(float damage)
    {
        health2 -= damage;
        if (health2 < 0) Detonate();
    }

    public override void Collided(Collision collision)
    {
        if (collision.RelativeVelocity.Length() > strength) Detonate();
    }

    /// <summary>Cracks in the glass.</summary>
    public void DoSmoke() => SetGlass(CrackedAlpha);

    /// <summary>The glass badly broken.</summary>
    public void DoSmoke2() => SetGlass(BrokenAlpha);

    /// <summary>The glass shattered, the explosion from its pool where the drone is, and the drone destroyed.</summary>
    public void Detonate()
    {
        if (detonated) return;
        detonated = true;
        SetGlass(ShatteredAlpha);
        Detonation.PoolAcquire(explosion, Transform);
        SceneObject.Destroy();
    }

    void SetGlass(float alpha)
    {
        // The glass only ever grows more opaque.
        if (brokenGlass.Alive() && brokenGlass.Alpha < alpha) brokenGlass.Alpha = alpha;
    }
}
