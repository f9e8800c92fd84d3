using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Keeps count of the vehicles an escort mission protects: its text shows
/// "Convoy : left / all", and when none of <see cref="escorted"/> is left (destroyed or
/// switched off) it shows <see cref="lossPanel"/>, once, unless <see cref="completePanel"/>
/// is already showing (a convoy that has arrived is not lost afterwards).
/// </summary>
public class EscortWatch : Behaviour
{
    public SceneObject[] escorted = Array.Empty<SceneObject>();
    public Text? countText;
    public string label = "Convoy";
    public SceneObject? lossPanel;
    public SceneObject? completePanel;
    /// <summary>The loss panel's line, given <see cref="lossMessage"/> when the escort is lost (the panel serves other losses too).</summary>
    public Text? lossLine;
    public string lossMessage = "The convoy did not make it.";

    [NotCopied] int shownLeft = -1;
    [NotCopied] bool lost;

    /// <summary>How many of the escorted vehicles are still in play.</summary>
    public int Left
    {
        get
        {
            int n = 0;
            var list = escorted;
            if (list != null) foreach (var o in list) if (o.Alive() && o.ActiveInHierarchy) n++;
            return n;
        }
    }

    public bool Lost => lost;

    public override void FirstFrame() => Show(Left);

    public override void Frame()
    {
        int left = Left;
        if (left != shownLeft) Show(left);
        if (left > 0 || lost) return;
        if (completePanel.Alive() && completePanel.ActiveInHierarchy) return;
        lost = true;
        if (lossLine != null) lossLine.Content = lossMessage;
        if (lossPanel.Alive()) lossPanel.SetActive(true);
    }

    void Show(int left)
    {
        shownLeft = left;
        if (countText != null) countText.Content = $"{label} : {left} / {escorted?.Length ?? 0}";
    }
}

/// <summary>
/// A queue-pooled explosion that counts a kill: each time the queue pool shows it, it
/// instantiates <see cref="score"/> where it stands (its score marker counts at its first
/// frame) and removes that copy after a second.
/// </summary>
public class KillScore : PoolObject
{
    public SceneObject? score;

    public override void OnObjectReuse()
    {
        if (!score.Alive()) return;
        var s = Instantiate(score, Transform.Position, Transform.Rotation);
        Destroy(s, 1f);
    }
}
