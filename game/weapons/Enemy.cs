using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The walker the tower turrets fight: health with a fill-type health bar, a slow-down, and a
/// death effect. It has no movement of its own: a route follower on the same object walks it
/// (at <see cref="speed"/>, which <see cref="Slow"/> changes). It is hurt only through
/// <see cref="TakeDamage"/>; at 0 health or below it dies once.
/// </summary>
public class Enemy : Behaviour
{
    public float startSpeed = 10f;
    public float speed;
    public float startHealth = 100f;
    [NotCopied] float health;
    public int worth = 50;
    public SceneObject? deathEffect;
    public Image? healthBar;
    [NotCopied] bool isDead;

    /// <summary>Seconds the death effect's copy stays in the world.</summary>
    public const float DeathEffectLife = 5f;

    public float Health => health;
    public bool IsDead => isDead;

    public override void FirstFrame()
    {
        speed = startSpeed;
        health = startHealth;
    }

    /// <summary>Takes <paramref name="amount"/> from health and shows it on the bar; dies (once) at 0 or below.</summary>
    public void TakeDamage(float amount)
    {
        health -= amount;
        if (healthBar != null) healthBar.FillAmount = health / startHealth;
        if (health <= 0 && !isDead) Die();
    }

    /// <summary>The death effect's copy at the walker for a few seconds, and the walker is gone.</summary>
    public void Die()
    {
        isDead = true;
        if (deathEffect != null)
        {
            var effect = Instantiate(deathEffect, Transform.Position, Quaternion.Identity);
            Destroy(effect, DeathEffectLife);
        }
        Destroy(SceneObject);
    }

    /// <summary>Slows the walker to (1 − <paramref name="pct"/>) of its start speed, whatever its speed now.</summary>
    public void Slow(float pct) => speed = (1f - pct) * startSpeed;
}
