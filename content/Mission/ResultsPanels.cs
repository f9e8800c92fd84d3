using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The results on a mission's end panels: the panels grow a block for the time, shots, hits
/// and accuracy, the targets and the score against the record, and the completion panel three
/// star badges rated by the mission's briefing. A <see cref="MissionResults"/> on the panels'
/// canvas counts the run; every level built with <see cref="MissionFlow"/> gets it.
/// </summary>
public static class ResultsPanels
{
    /// <summary>How much taller the end panels grow to hold the results.</summary>
    public const float ExtraHeight = 110f;

    public static MissionResults AddTo(Scene? scene, MissionFlowParts parts, MissionFlowOptions o)
    {
        string mission = scene?.Name ?? Scenes.ActiveName;
        var briefing = Briefings.For(mission);
        var results = parts.Loads.SceneObject.AddComponent<MissionResults>();
        results.mission = mission;
        results.timeLimit = o.TimeLimit;
        results.twoStars = briefing.TwoStars;
        results.threeStars = briefing.ThreeStars;
        results.completePanel = parts.CompletePanel;
        results.lostPanels = new[] { parts.GameOverPanel, parts.TimeUpPanel };

        results.completeText = Block(parts.CompletePanel, 64);
        var cp = Inner(parts.CompletePanel);
        results.stars = Briefings.StarRow(cp, "Stars", new Vector2(0.5f, 0), new Vector2(0, 104), 30, 0);
        results.stars[0].SceneObject.Transform.BuiltParent().Built<UiRect>().Pivot = new Vector2(0.5f, 0);
        UiKit.Label(cp, "Star Rules", briefing.StarsLine, 14, new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(520, 20), UiKit.DimText)
            .Rect.Pivot = new Vector2(0.5f, 0);
        results.lostTexts = new[] { Block(parts.GameOverPanel, 30), Block(parts.TimeUpPanel, 30) };
        // A mission reached without a loading scene (not one of "l1" to "l7") shows its briefing over its first seconds.
        if (Briefings.Has(mission) && !IsCampaign(mission))
        {
            var card = Briefings.Card(parts.Hud, mission, new Vector2(0.5f, 0.5f), new Vector2(0, 40));
            card.AddComponent<BriefingNotice>();
            UiKit.Label(card, "Dismiss", "any key to close", 14, new Vector2(1, 0), new Vector2(-16, 8), new Vector2(200, 18), UiKit.DimText, TextAlignment.LowerRight)
                .Rect.Pivot = new Vector2(1, 0);
        }
        return results;
    }

    static bool IsCampaign(string scene)
    {
        for (int n = 1; n <= MenuScenes.LevelCount; n++) if (scene == MenuScenes.LevelScene(n)) return true;
        return false;
    }

    static SceneObject Inner(SceneObject overlay) => overlay.Transform.Find("Panel")?.SceneObject ?? overlay;

    /// <summary>Grows the panel and adds the two-line results text above its buttons, raised by <paramref name="lift"/>.</summary>
    static Text Block(SceneObject overlay, float lift)
    {
        var panel = Inner(overlay);
        var rect = panel.Built<UiRect>();
        rect.Size = new Vector2(Math.Max(rect.Size.X, 560), rect.Size.Y + ExtraHeight);
        var text = UiKit.Label(panel, "Results", "", 18, new Vector2(0.5f, 0), new Vector2(0, 100 + lift), new Vector2(540, 50), UiKit.TextColor);
        text.Rect.Pivot = new Vector2(0.5f, 0);
        return text;
    }
}
