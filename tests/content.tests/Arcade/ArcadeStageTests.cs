/*
 * Plays the arcade through the harness, from the menu's stage buttons to the restart after a lost
 * ship. Menu starts the game; a test then either clicks its way through the loading scene with
 * ThroughLoading or loads a Level_ scene directly. In the play-throughs, RunUntil is given an
 * ArcadePilot routine that sets the ship's input from the current scene, while its condition
 * watches GameController. Outcomes are read from the controller, the HUD and the stored best
 * score, and a closing check expects the harness to have gathered no errors.
 */
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Content.Tests.Arcade.ArcadePilot;

namespace Hoverhawk.Content.Tests.Arcade;

public class ArcadeStageTests
{
    static GameHarness Menu(string? dataFolder = null)
    {
        var h = new GameHarness(GameContent.Catalog, dataFolder: dataFolder);
        h.Load(GameContent.StartScene);
        h.Seconds(1f); // the fade-in covers the menu at first
        return h;
    }

    /// <summary>From the loading scene into the stage: waits until it is ready, then presses a key.</summary>
    static void ThroughLoading(GameHarness h, string loading, string stage)
    {
        Assert.Equal(loading, Scenes.ActiveName);
        Assert.True(h.RunUntil(() => SceneLoader.Instance.IsWaiting, 10f));
        // These frames pass without input, which proves that a finished load does not leave the
        // loading scene by itself; only the key tapped below may do that.
        h.Frames(3);
        Assert.Equal(loading, Scenes.ActiveName);
        Tap(h, KeyCode.Enter);
        Assert.True(h.RunUntil(() => Scenes.ActiveName == stage, 2f));
        h.Frame();
    }

    [Theory]
    [InlineData(1, "Load1")]
    [InlineData(2, "Load2")]
    [InlineData(3, "LOAD_SCREEN")]
    [InlineData(4, "LOAD_SCREEN")]
    public void TheArcadePanelOpensEachStageThroughItsLoadingScene(int stage, string loading)
    {
        using var h = Menu();
        Click(h, "Main Panel", "Arcade");
        Assert.True(h.FindAny("Arcade Panel")!.ActiveSelf);
        Assert.False(h.FindAny("Main Panel")!.ActiveSelf);
        Click(h, "Arcade Panel", "Stage " + stage);
        h.Frame();
        Assert.Equal(loading, Scenes.ActiveName);
        // Stages 3 and 4 share LOAD_SCREEN, so the scene name cannot show which of them was
        // chosen. The title can: it must begin with STAGE 3 or STAGE 4.
        var title = h.FindAny("Loading Canvas")!.Transform.FindDeep("Title")!.SceneObject.GetComponent<Text>();
        Assert.NotNull(title);
        Assert.StartsWith($"STAGE {stage}", title.Content, StringComparison.Ordinal);
        ThroughLoading(h, loading, "Level_" + stage);
        Assert.NotNull(h.FindFirst<GameController>());
        Assert.NotNull(SceneObject.Find(ArcadeKit.PlayerName));
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Cases come from the stage table, so a stage added there is tested too, with the same goal of
    /// 150 points.
    /// </summary>
    public static IEnumerable<object[]> Goals => ArcadeStages.Stages.Select(s => new object[] { s.Number, 150 });

    [Theory]
    [MemberData(nameof(Goals))]
    public void PlayThroughAPilotReachesTheStatedScoreOnEveryStage(int stage, int goal)
    {
        using var h = Menu();
        h.Load("Level_" + stage);
        var gc = h.FindFirst<GameController>();
        // Game over also ends the wait, so a lost ship fails at once instead of after 150 seconds.
        // The assertion below must therefore rule it out as well as check that the wait succeeded.
        bool reached = h.RunUntil(() => gc!.score >= goal || gc.gameOver, 150f, _ => Good(h));
        Assert.True(reached && !gc!.gameOver, $"stage {stage}: score {gc.score}, game over {gc.gameOver}, wave {gc.wave}");
        var hud = h.FindFirst<ArcadeHud>();
        h.Frame();
        Assert.Equal("SCORE  " + gc.score, hud!.scoreText!.Content);
        Assert.Empty(h.Errors);
    }

    public static IEnumerable<object[]> EveryStage => ArcadeStages.Stages.Select(s => new object[] { s.Number });

    [Theory]
    [MemberData(nameof(EveryStage))]
    public void PlayThroughARecklessPilotEndsEveryStageInGameOver(int stage)
    {
        using var h = Menu();
        h.Load("Level_" + stage);
        var gc = h.FindFirst<GameController>();
        Assert.True(h.RunUntil(() => gc!.gameOver, 60f, _ => Reckless(h)), $"stage {stage}: still flying with score {gc!.score}, wave {gc.wave}");
        h.Frame();
        var hud = h.FindFirst<ArcadeHud>();
        Assert.True(hud!.gameOverPanel!.ActiveSelf);
        Assert.Null(SceneObject.Find(ArcadeKit.PlayerName));
        // Stage numbers count from 1 and the table from 0, so stage 3 reads Stages[2]. The table
        // has to stay in the order of its numbers.
        Assert.Equal(gc.score, StoredSettings.GetInt(ArcadeStages.Stages[stage - 1].BestKey));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void PlayThroughARecklessPilotLosesSeesTheResultsAndRestartsWithR()
    {
        using var h = Menu();
        h.Load("Level_1");
        var gc = h.FindFirst<GameController>();
        Assert.True(h.RunUntil(() => gc!.gameOver, 60f, _ => Reckless(h)));
        h.Frame();
        var hud = h.FindFirst<ArcadeHud>();
        Assert.True(hud!.gameOverPanel!.ActiveSelf);
        Assert.Contains("NEW BEST", hud.resultText!.Content, StringComparison.Ordinal);
        Assert.Equal(gc!.score, StoredSettings.GetInt(ArcadeStages.Stages[0].BestKey));
        Assert.Null(SceneObject.Find(ArcadeKit.PlayerName));   // the ship went with its explosion

        // R does nothing until the wave under way has passed.
        Tap(h, KeyCode.R);
        // The same controller object means the scene was not reloaded by the early R.
        Assert.Same(gc, h.FindFirst<GameController>());
        Assert.True(h.RunUntil(() => gc.restart, 60f));
        h.Frame();
        Assert.True(hud.restartHint!.ActiveSelf);
        // Taken before the restart, because the new scene brings its own controller with a score
        // of 0; the new HUD must still show this value as the best.
        int best = gc.score;
        Tap(h, KeyCode.R);
        h.Frame();
        var again = h.FindFirst<GameController>();
        Assert.NotNull(again);
        Assert.NotSame(gc, again);
        Assert.Equal("Level_1", Scenes.ActiveName);
        Assert.False(again.gameOver);
        Assert.Equal(0, again.score);
        Assert.NotNull(SceneObject.Find(ArcadeKit.PlayerName));
        Assert.Equal(best, h.FindFirst<ArcadeHud>()!.Best);
        Assert.Empty(h.Errors);
    }
}
