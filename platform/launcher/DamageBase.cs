namespace Hoverhawk.Platform;

/// <summary>
/// The base of what a weapon launcher fires and of what hurts: an amount of damage and the
/// tags of the objects it is meant for. A launcher writes its own target tags into the
/// projectile it fires (see <see cref="WeaponLauncher"/>); what the projectile does with the
/// amount is up to it.
/// </summary>
public abstract class DamageBase : Behaviour
{
    /// <summary>Damage dealt to what the projectile strikes.</summary>
    public int Damage = 20;
    /// <summary>Tags of the objects this projectile is aimed at.</summary>
    public List<string> TargetTag = new() { "Enemy" };

    /// <summary>Whether an object with this tag is among the targets.</summary>
    public bool IsTarget(string tag)
    {
        var tags = TargetTag;
        if (tags == null || tag == null) return false;
        for (int i = 0; i < tags.Count; i++) if (tags[i] == tag) return true;
        return false;
    }

    /// <summary>Takes over another list of target tags, keeping this projectile's own list (no allocation once it is big enough).</summary>
    public void SetTargets(List<string> tags)
    {
        if (ReferenceEquals(tags, TargetTag)) return;
        TargetTag ??= new List<string>();
        TargetTag.Clear();
        if (tags != null) TargetTag.AddRange(tags);
    }
}
