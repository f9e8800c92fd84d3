using Hoverhawk.Content;
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench.FrozenLevel1;

/// <summary>The first mission's counters on its HUD: the target counter and the score line with its record.</summary>
public static class Level1Hud
{
    /// <summary>The mission's completion panel (made by the mission flow).</summary>
    public const string CompletePanelName = "Complete Panel";

    /// <summary>A HUD panel: the menus' dark panel with rounder corners, letting the pointer through to the play below.</summary>
    static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var o = UiKit.Panel(parent, name, anchor, position, size, color);
        var i = o.Built<Image>();
        i.Roundness = 0.3f; i.RaycastTarget = false;
        return o;
    }

    /// <summary>
    /// Adds the counters to the mission's HUD canvas: the target counter (top left), the
    /// score line with its record (top right, under the pause hint) and the objective under
    /// the clock. The fourth target brings up the mission's completion panel and lights
    /// <paramref name="homeBase"/>.
    /// </summary>
    public static Instance_UI_Canvas Build(SceneObject hud, SceneObject completePanel, SceneObject gameOverPanel, SceneObject homeBase, int targets)
    {
        var dark = new Color(0.06f, 0.08f, 0.1f, 0.62f);
        var amber = Color.FromHex("F2C14E");

        var box = Panel(hud, "Target panel", new Vector2(0, 1), new Vector2(20, -16), new Vector2(270, 56), dark);
        box.Built<UiRect>().Pivot = new Vector2(0, 1);
        var targetText = UiKit.Label(box, "Targets", "Target : 0 / " + targets, 28, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 44), amber, TextAlignment.MiddleCenter);

        var scoreBox = Panel(hud, "Score panel", new Vector2(1, 1), new Vector2(-18, -40), new Vector2(240, 76), dark);
        scoreBox.Built<UiRect>().Pivot = new Vector2(1, 1);
        var scoreText = UiKit.Label(scoreBox, "Score", " SCORE : 0", 24, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(220, 30), Color.White, TextAlignment.MiddleLeft);
        var recordText = UiKit.Label(scoreBox, "Record", " Record : 0", 20, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(220, 26), new Color(0.75f, 0.8f, 0.85f), TextAlignment.MiddleLeft);

        UiKit.Label(hud, "Objective", "Shoot the four terrorists in the camp   (Space fires)", 18, new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(640, 24), new Color(1, 1, 1, 0.8f));

        var counter = hud.AddComponent<Instance_UI_Canvas>();
        counter.txtPages = targetText;
        counter.completeUi = completePanel;
        counter.completeLevelUi = completePanel;
        counter.gameOverUi = gameOverPanel;
        counter.homeBase = homeBase;
        counter.pagesTotal = targets;

        var score = scoreBox.AddComponent<Instance_UI_Canvas_Count_Up_Down1>();
        score.txtPages = scoreText;
        score.hiScoreText = recordText;
        return counter;
    }
}
