using System.Globalization;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The base a defence line holds: every walker (a collider tagged <see cref="walkerTag"/>)
/// that enters the base's trigger volume costs one point of <see cref="baseHealth"/> and is
/// gone; at 0 the base has fallen and <see cref="fallenPanel"/> comes up, with
/// <see cref="fallenLine"/> written into <see cref="fallenText"/>. Once one of the
/// <see cref="endPanels"/> is up (the mission is over either way) walkers no longer count.
/// </summary>
public class DefenceBase : Behaviour
{
    public int baseHealth = 5;
    public string walkerTag = "Enemy";
    public Text? healthText;
    public string healthFormat = "Base : {0}";
    public SceneObject? fallenPanel;
    public Text? fallenText;
    public string fallenLine = "The walkers broke through to the base.";
    public SceneObject[] endPanels = Array.Empty<SceneObject>();
    /// <summary>Played once for every walker that gets through.</summary>
    public AudioSource? breachSound;

    [NotCopied] int startHealth;

    public int StartHealth => startHealth;
    public bool Fallen => baseHealth <= 0;

    public override void FirstFrame()
    {
        startHealth = baseHealth;
        Show();
    }

    public override void TriggerEntered(Collider other)
    {
        var walker = other.AttachedRigidBody != null ? other.AttachedRigidBody.SceneObject : other.SceneObject;
        if (!walker.CompareTag(walkerTag) && !other.CompareTag(walkerTag)) return;
        if (walker.IsDestroyed) return;
        walker.Destroy();
        if (Fallen || MissionOver()) return;
        Breach();
    }

    /// <summary>One walker through: a point of base health, and the fall at 0.</summary>
    public void Breach()
    {
        baseHealth--;
        breachSound?.Play();
        Show();
        if (baseHealth > 0) return;
        baseHealth = 0;
        if (fallenText != null) fallenText.Content = fallenLine;
        if (fallenPanel != null) fallenPanel.SetActive(true);
    }

    bool MissionOver()
    {
        foreach (var p in endPanels) if (p != null && p.ActiveSelf) return true;
        return false;
    }

    void Show()
    {
        if (healthText != null) healthText.Content = string.Format(CultureInfo.InvariantCulture, healthFormat, Math.Max(0, baseHealth));
    }
}
