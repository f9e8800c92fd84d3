using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Shows the HUD panel of one objective when it becomes the player's business: once
/// <see cref="after"/> comes on (what the earlier objective's fall switches on), or as soon as
/// one of the parts of <see cref="target"/> has been hurt (the player went for it first). It
/// shows once: the target's own fall puts the panel away (a <see cref="DanageParent"/>
/// switches its hud off) and nothing brings it back; a target that fell first never shows it.
/// </summary>
public class ObjectivePanel : Behaviour
{
    public SceneObject? panel;
    public SceneObject? after;
    public DanageParent? target;
    public bool shown;

    [NotCopied] readonly List<DanagePart> parts = new();
    [NotCopied] readonly List<float> startHealth = new();

    public override void FirstFrame()
    {
        parts.Clear();
        startHealth.Clear();
        if (!target.Alive()) return;
        foreach (var p in target.SceneObject.GetComponentsInChildren<DanagePart>(true))
        {
            if (p.helth != target) continue;
            parts.Add(p);
            startHealth.Add(p.thisHealth);
        }
    }

    public override void Frame()
    {
        if (shown) return;
        if (target != null && (!target.Alive() || target.health < 0)) { shown = true; return; }
        bool due = after.Alive() && after.ActiveInHierarchy;
        for (int i = 0; i < parts.Count && !due; i++) due = parts[i].thisHealth < startHealth[i];
        if (!due) return;
        shown = true;
        if (panel.Alive()) panel.SetActive(true);
    }
}
