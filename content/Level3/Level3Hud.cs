/*
 * Lays out the level's HUD on a given canvas and wires it to the counting components. Build makes
 * each box through Panel, fills it with labels, then hands those labels to the target counter and
 * the score counter, which need them as references. The command post's panel is returned rather
 * than wired here, because Level3CommandPost.Build attaches its own countdown to the "Text" label
 * inside it.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>The enemy base's HUD: the target counter, the score line with its record, the objective and the command post's panel.</summary>
public static class Level3Hud
{
    static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var o = UiKit.Panel(parent, name, anchor, position, size, new Color(0.06f, 0.08f, 0.1f, 0.62f));
        var i = o.Built<Image>();
        // The boxes are for display only, so they are kept from catching pointer input.
        i.Roundness = 0.3f; i.RaycastTarget = false;
        // Callers pass the same value for pivot and anchor, so the offset runs from corner to
        // corner: (20, -16) at the top left puts the box's own top left corner 20 in and 16 down.
        o.Built<UiRect>().Pivot = pivot;
        return o;
    }

    /// <summary>
    /// Adds the counters to the HUD canvas; the last of <paramref name="targets"/> brings up
    /// the completion panel and lights <paramref name="homeBase"/>. Returns the command post's
    /// panel (which goes off when the post falls).
    /// </summary>
    public static SceneObject Build(SceneObject hud, SceneObject completePanel, SceneObject gameOverPanel, SceneObject homeBase, int targets)
    {
        var amber = Color.FromHex("F2C14E");
        var box = Panel(hud, "Target panel", new Vector2(0, 1), new Vector2(20, -16), new Vector2(270, 56), new Vector2(0, 1));
        var targetText = UiKit.Label(box, "Targets", "Target : 0 / " + targets, 28, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 44), amber);

        var scoreBox = Panel(hud, "Score panel", new Vector2(1, 1), new Vector2(-18, -40), new Vector2(240, 76), new Vector2(1, 1));
        var scoreText = UiKit.Label(scoreBox, "Score", " SCORE : 0", 24, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(220, 30), Color.White, TextAlignment.MiddleLeft);
        var recordText = UiKit.Label(scoreBox, "Record", " Record : 0", 20, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(220, 26), new Color(0.75f, 0.8f, 0.85f), TextAlignment.MiddleLeft);

        UiKit.Label(hud, "Objective", "Destroy the fuel, the gun nests and the command post", 18,
            new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(560, 24), new Color(1, 1, 1, 0.8f));
        UiKit.Label(hud, "Keys", "Space guns    G rockets", 15, new Vector2(0.5f, 1), new Vector2(0, -106), new Vector2(400, 20), new Color(1, 1, 1, 0.6f));

        // The target panel ends 72 below the top edge (16 + 56), so starting at 124 leaves a gap
        // of 52.
        var post = Panel(hud, Level3CommandPost.HudName, new Vector2(0, 1), new Vector2(20, -124), new Vector2(270, 32), new Vector2(0, 1));
        // The name "Text" is looked up by Level3CommandPost.Build, and the wording matches its
        // counter's format for five parts.
        UiKit.Label(post, "Text", "COMMAND POST: 5 parts left", 16, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 28), new Color(0.9f, 0.55f, 0.5f));

        var counter = hud.AddComponent<Instance_UI_Canvas>();
        counter.txtPages = targetText;
        // One panel serves both completion fields.
        counter.completeUi = completePanel;
        counter.completeLevelUi = completePanel;
        counter.gameOverUi = gameOverPanel;
        counter.homeBase = homeBase;
        // The total must include the command post, whose fall carries a score marker of its own.
        counter.pagesTotal = targets;

        var score = scoreBox.AddComponent<Instance_UI_Canvas_Count_Up_Down1>();
        score.txtPages = scoreText;
        score.hiScoreText = recordText;
        return post;
    }
}
