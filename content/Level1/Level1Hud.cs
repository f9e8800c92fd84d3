using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>The first mission's HUD: the target counter, the score line with its record, the completion panel.</summary>
public static class Level1Hud
{
    public const string CompletePanelName = "Mission Complete";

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

    /// <summary>Builds the HUD; <paramref name="homeBase"/> comes on with the completion panel.</summary>
    public static Instance_UI_Canvas Build(SceneObject homeBase, int targets)
    {
        var hud = new SceneObject("HUD") { Layer = Layers.UI };
        hud.AddComponent<Canvas>().SortOrder = 10;
        var dark = new Color(0.06f, 0.08f, 0.1f, 0.62f);
        var amber = Color.FromHex("F2C14E");

        // Target counter, top left.
        var box = Panel(hud, "Target panel", new Vector2(0, 1), new Vector2(20, -20), new Vector2(270, 56), dark).SceneObject;
        var targetText = Label(box, "Targets", "Target : 0 / " + targets, 28, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 44), TextAlignment.MiddleCenter, amber);

        // Score line and record, top right.
        var scoreBox = Panel(hud, "Score panel", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(240, 76), dark).SceneObject;
        var scoreText = Label(scoreBox, "Score", " SCORE : 0", 24, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(220, 30), TextAlignment.MiddleLeft, Color.White);
        var recordText = Label(scoreBox, "Record", " Record : 0", 20, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(220, 26), TextAlignment.MiddleLeft, new Color(0.75f, 0.8f, 0.85f));

        // The task and the keys, top centre.
        Label(hud, "Help", "Shoot the four terrorists in the camp   (Space fires)", 17, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(640, 22), TextAlignment.MiddleCenter, new Color(1, 1, 1, 0.75f));

        // Completion panel, centre, hidden until the fourth target falls.
        var complete = Panel(hud, CompletePanelName, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(520, 170), new Color(0.05f, 0.12f, 0.08f, 0.82f)).SceneObject;
        complete.GetComponent<Image>().Outline = 3;
        complete.GetComponent<Image>().OutlineColor = Color.FromHex("6FD08C");
        Label(complete, "Title", "MISSION COMPLETE", 44, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(480, 56), TextAlignment.MiddleCenter, Color.FromHex("8CF0A8"));
        Label(complete, "Line", "All " + targets + " targets are down. Fly back to the landing pad.", 20, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(480, 30), TextAlignment.MiddleCenter, Color.White);
        complete.SetActive(false);

        var counter = hud.AddComponent<Instance_UI_Canvas>();
        counter.txtPages = targetText;
        counter.completeUi = complete;
        counter.homeBase = homeBase;
        counter.pagesTotal = targets;

        var score = scoreBox.AddComponent<Instance_UI_Canvas_Count_Up_Down1>();
        score.txtPages = scoreText;
        score.hiScoreText = recordText;
        return counter;
    }
}
