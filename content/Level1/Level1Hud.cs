using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>The first mission's counters on its HUD: the target counter and the score line with its record.</summary>
public static class Level1Hud
{
    /// <summary>The mission's completion panel (made by the mission flow).</summary>
    public const string CompletePanelName = "Complete Panel";

    static Text Label(SceneObject parent, string name, string content, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAlignment align, Color color)
    {
        var o = parent.AddChild(name);
        o.AddComponent<UiRect>().Place(anchor, position, box);
        var t = o.AddComponent<Text>();
        t.Content = content; t.Size = size; t.Alignment = align; t.Color = color;
        return t;
    }

    static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var o = parent.AddChild(name);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        var i = o.AddComponent<Image>();
        i.Color = color; i.Shape = ImageShape.RoundedRectangle; i.Roundness = 0.3f; i.RaycastTarget = false;
        return i;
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

        var box = Panel(hud, "Target panel", new Vector2(0, 1), new Vector2(20, -16), new Vector2(270, 56), dark).SceneObject;
        box.GetComponent<UiRect>().Pivot = new Vector2(0, 1);
        var targetText = Label(box, "Targets", "Target : 0 / " + targets, 28, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 44), TextAlignment.MiddleCenter, amber);

        var scoreBox = Panel(hud, "Score panel", new Vector2(1, 1), new Vector2(-18, -40), new Vector2(240, 76), dark).SceneObject;
        scoreBox.GetComponent<UiRect>().Pivot = new Vector2(1, 1);
        var scoreText = Label(scoreBox, "Score", " SCORE : 0", 24, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(220, 30), TextAlignment.MiddleLeft, Color.White);
        var recordText = Label(scoreBox, "Record", " Record : 0", 20, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(220, 26), TextAlignment.MiddleLeft, new Color(0.75f, 0.8f, 0.85f));

        Label(hud, "Objective", "Shoot the four terrorists in the camp   (Space fires)", 18, new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(640, 24), TextAlignment.MiddleCenter, new Color(1, 1, 1, 0.8f));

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
