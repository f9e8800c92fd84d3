using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The health of the player's base in a defence mission. Every attacker (tag
/// <see cref="attackerTag"/>) that gets into the base's trigger breaks in: the base loses
/// <see cref="breachDamage"/>, and the attacker is spent: switched off where it broke in,
/// with <see cref="breachEffect"/> from the object pools there (it is no kill of the
/// player's, so no score template is made). The text shows "Base : n %" and the bar its fill; at 0 the base is lost and
/// <see cref="lossPanel"/> shows, unless <see cref="completePanel"/> is already showing.
/// </summary>
public class BaseHealth : Behaviour
{
    public float health = 100;
    public float maxHealth = 100;
    public float breachDamage = 25;
    public string attackerTag = "Enemy";
    /// <summary>The explosion (a template of the object pools) shown where an attacker breaks in; may be empty.</summary>
    public SceneObject? breachEffect;
    public Text? healthText;
    public Image? healthBar;
    public SceneObject? lossPanel;
    public SceneObject? completePanel;
    /// <summary>Shown (restarted) at every breach: an alarm, a flash.</summary>
    public AudioSource? alarm;
    /// <summary>The loss panel's line, given <see cref="lossMessage"/> when the base falls (the panel serves other losses too).</summary>
    public Text? lossLine;
    public string lossMessage = "The base has fallen.";

    [NotCopied] bool lost;

    public bool Lost => lost;

    public override void FirstFrame() => Show();

    public override void TriggerEntered(Collider other)
    {
        if (other == null || lost) return;
        var attacker = other.AttachedRigidBody != null ? other.AttachedRigidBody.SceneObject : other.SceneObject;
        if (!attacker.CompareTag(attackerTag)) attacker = other.SceneObject;
        if (!attacker.CompareTag(attackerTag) || !attacker.ActiveInHierarchy) return;
        if (completePanel.Alive() && completePanel.ActiveInHierarchy) return;
        Detonation.PoolAcquire(breachEffect, attacker.Transform);
        attacker.SetActive(false);
        Hit(breachDamage);
    }

    /// <summary>Takes <paramref name="damage"/> from the base; at 0 or less the mission is lost.</summary>
    public void Hit(float damage)
    {
        if (lost) return;
        health = MathF.Max(0, health - damage);
        if (alarm.Alive()) alarm.Play();
        Show();
        if (health > 0) return;
        lost = true;
        if (lossLine != null) lossLine.Content = lossMessage;
        if (lossPanel.Alive()) lossPanel.SetActive(true);
    }

    void Show()
    {
        if (healthText != null) healthText.Content = $"Base : {MathF.Ceiling(health)} %";
        if (healthBar != null) healthBar.FillAmount = maxHealth > 0 ? health / maxHealth : 0;
    }
}

/// <summary>
/// Plays the hand-over between two waves of a <see cref="WaveSpawnner"/>: when the spawner
/// sets its animator's "WaveComplete" trigger, the banner (which shows the next wave's name)
/// comes up for <see cref="showTime"/> seconds, then the next wave is started. Once the
/// last wave is cleared it shows <see cref="completeUi"/>, unless <see cref="lossPanel"/>
/// is up.
/// </summary>
public class WaveBanner : Behaviour
{
    public WaveSpawnner? spawner;
    public Animator? animator;
    public SceneObject? banner;
    public float showTime = 4f;
    public SceneObject? completeUi;
    public SceneObject? lossPanel;

    [NotCopied] float hideAt = -1;
    [NotCopied] bool finished;

    public bool Finished => finished;

    public override void FirstFrame()
    {
        if (banner.Alive()) banner.SetActive(false);
    }

    public override void Frame()
    {
        if (spawner == null || finished) return;
        if (lossPanel.Alive() && lossPanel.ActiveInHierarchy) return;
        if (animator != null && animator.ConsumeTrigger(WaveSpawnner.WaveCompleteTrigger))
        {
            if (banner.Alive()) banner.SetActive(true);
            hideAt = Time.Now + showTime;
        }
        if (hideAt >= 0 && Time.Now >= hideAt)
        {
            hideAt = -1;
            if (banner.Alive()) banner.SetActive(false);
            spawner.SpawnNextWave();
        }
        if (spawner.Finished)
        {
            finished = true;
            if (completeUi.Alive()) completeUi.SetActive(true);
        }
    }
}
