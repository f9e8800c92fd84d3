/*
 * Exercises the HUD counters for targets, terrorists and score in a running scene. Build wires the
 * three counters, their texts, panels and light onto one canvas, runs a frame and hands everything
 * back in a Hud. A test then drops copies of a marker template with Count, lets a frame pass so
 * they act on their counter, and reads texts and active states. The remaining tests cover the
 * stored record, reactivated and pooled markers, and a level that has markers but no counter.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Mission;

public class CounterTests
{
    /// <summary>
    /// The fields are filled inside the scene callback of Build, so they may only be read once
    /// Build has returned, or from the callback passed to it.
    /// </summary>
    sealed class Hud
    {
        public Instance_UI_Canvas Targets = null!;
        public Instance_UI_Canvas_Count_Up_Down Terrorists = null!;
        public Instance_UI_Canvas_Count_Up_Down1 Score = null!;
        public Text TargetText = null!, TerroristText = null!, ScoreText = null!, RecordText = null!;
        public SceneObject Complete = null!, HomeBase = null!, Light = null!, LevelComplete = null!, GameOver = null!;
        public SceneObject TargetMarker = null!, DownMarker = null!, UpMarker = null!, Up1Marker = null!, TakeMarker = null!;
    }

    /// <summary>
    /// Panels start inactive, so a later active state can only come from the counter that owns
    /// them.
    /// </summary>
    static SceneObject Off(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    static Hud Build(GameHarness h, Action<Hud>? more = null)
    {
        var hud = new Hud();
        h.Build("hud", s =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            Text Line(string name) => canvas.AddChild(name).AddComponent<Text>();
            hud.TargetText = Line("Targets");
            hud.TerroristText = Line("Terrorists");
            hud.ScoreText = Line("Score");
            hud.RecordText = Line("Record");
            hud.Complete = Off("Complete panel");
            hud.HomeBase = Off("Home base");
            hud.LevelComplete = Off("Level complete");
            hud.GameOver = Off("Game over");
            hud.Light = new SceneObject("Sun");

            hud.Targets = canvas.AddComponent<Instance_UI_Canvas>();
            hud.Targets.txtPages = hud.TargetText;
            hud.Targets.completeUi = hud.Complete;
            hud.Targets.homeBase = hud.HomeBase;
            hud.Targets.completeLevelUi = hud.LevelComplete;
            hud.Targets.gameOverUi = hud.GameOver;
            hud.Terrorists = canvas.AddComponent<Instance_UI_Canvas_Count_Up_Down>();
            hud.Terrorists.txtPages = hud.TerroristText;
            hud.Terrorists.directionalLight = hud.Light;
            hud.Score = canvas.AddComponent<Instance_UI_Canvas_Count_Up_Down1>();
            hud.Score.txtPages = hud.ScoreText;
            hud.Score.hiScoreText = hud.RecordText;

            // Markers are made as templates and do not count by themselves; only their copies do.
            // That is why the target text still reads 0 / 4 after the frame Build runs.
            hud.TargetMarker = SceneObject.CreateTemplate("Target score");
            hud.TargetMarker.AddComponent<Instance_UI_Score>();
            hud.TakeMarker = SceneObject.CreateTemplate("Lost target");
            hud.TakeMarker.AddComponent<takeScore>();
            hud.DownMarker = SceneObject.CreateTemplate("Terrorist down");
            hud.DownMarker.AddComponent<Instance_UI_Score_Down>();
            hud.UpMarker = SceneObject.CreateTemplate("Terrorist up");
            hud.UpMarker.AddComponent<Instance_UI_Score_Up>();
            hud.Up1Marker = SceneObject.CreateTemplate("Score up");
            hud.Up1Marker.AddComponent<Instance_UI_Score_Up1>();
            // Runs last inside the scene callback, when every field of the Hud is already set.
            more?.Invoke(hud);
        });
        // The counters write their starting texts during this frame; tests compare those texts
        // directly after Build.
        h.Frame();
        return hud;
    }

    /// <summary>
    /// Places all copies before the one frame, so several markers act together in it. With times at
    /// 0 nothing is placed and only a frame passes.
    /// </summary>
    static void Count(GameHarness h, SceneObject marker, int times = 1)
    {
        for (int i = 0; i < times; i++) Component.Instantiate(marker);
        h.Frame(); // markers act at their first frame
    }

    [Fact]
    public void TargetCounterCountsToItsGoalAndShowsThePanels()
    {
        using var h = new GameHarness();
        var hud = Build(h);
        // The marker numbers are steps, not totals: 0, 1, 2, 1 and 1 add up to 0, 1, 3, 4 and 5.
        // Both panels open when the count reaches 4 and stay open at 5.
        var steps = new (int markers, string text, bool complete)[]
        {
            (0, "Target : 0 / 4", false),
            (1, "Target : 1 / 4", false),
            (2, "Target : 3 / 4", false),
            (1, "Target : 4 / 4", true),
            (1, "Target : 5 / 4", true),
        };
        foreach (var (markers, text, complete) in steps)
        {
            Count(h, hud.TargetMarker, markers);
            Assert.Equal(text, hud.TargetText.Content);
            Assert.Equal(text, hud.Targets.pagesString);
            Assert.Equal(complete, hud.Complete.ActiveSelf);
            Assert.Equal(complete, hud.HomeBase.ActiveSelf);
        }
        // Even at 5 / 4 the count has not touched these two panels; they open only through the
        // direct calls below.
        Assert.False(hud.LevelComplete.ActiveSelf);
        Assert.False(hud.GameOver.ActiveSelf);
        hud.Targets.completeLevel();
        hud.Targets.gameOver();
        Assert.True(hud.LevelComplete.ActiveSelf);
        Assert.True(hud.GameOver.ActiveSelf);
    }

    /// <summary>
    /// Losing a target uses its own goal check, which passes at or below 4 and opens only the
    /// complete panel. One take from 0 gives -1, so that panel shows while the home base stays
    /// hidden.
    /// </summary>
    [Fact]
    public void TakingATargetAtTheStartGoesBelowZeroAndAlreadyMeetsTheGoal()
    {
        using var h = new GameHarness();
        var hud = Build(h);
        Count(h, hud.TakeMarker);
        Assert.Equal("Target : -1 / 4", hud.TargetText.Content);
        Assert.True(hud.Complete.ActiveSelf);   // -1 <= 4
        Assert.False(hud.HomeBase.ActiveSelf);
    }

    [Fact]
    public void TerroristCounterCountsDownFromThreeAndUpWithoutTheGoal()
    {
        using var h = new GameHarness();
        var hud = Build(h);
        Assert.Equal("Terrorist 3", hud.TerroristText.Content);
        // Three markers take the start value 3 to 6, and the direct call adds one more for 7, so
        // both ways of counting up are covered.
        Count(h, hud.UpMarker, 3);
        Assert.Equal("Terrorist 6", hud.TerroristText.Content);
        hud.Terrorists.findPage_Add();
        Assert.Equal("Terrorist 7", hud.Terrorists.pagesString);
        Assert.True(hud.Light.ActiveSelf);      // counting up never tests the goal
        // Counts 7, 6, 5, 4 within one frame. Only counting down checks the goal, and the last
        // step is the first to meet it.
        Count(h, hud.DownMarker, 3);
        Assert.Equal("Terrorist 4", hud.TerroristText.Content);
        Assert.False(hud.Light.ActiveSelf);     // 4 <= 4
    }

    /// <summary>
    /// The start value 3 is already under the goal of 4, but the light stays on until a down marker
    /// makes the check run, here with 2.
    /// </summary>
    [Fact]
    public void TheFirstFindPageFromThreeSwitchesTheLightOff()
    {
        using var h = new GameHarness();
        var hud = Build(h);
        Count(h, hud.DownMarker);
        Assert.Equal("Terrorist 2", hud.TerroristText.Content);
        Assert.False(hud.Light.ActiveSelf);
    }

    [Fact]
    public void TheRecordIsStoredOnceInTheFrameTheScorePassesIt()
    {
        using var h = new GameHarness();
        // The record has to be stored after the harness exists, whose engine owns the settings
        // file, and before Build, because the score counter shows it from its first frame.
        StoredSettings.SetInt("Record", 5);
        var hud = Build(h);
        Assert.Equal(" SCORE : 0", hud.ScoreText.Content);
        Assert.Equal(" Record : 5", hud.RecordText.Content);
        var file = h.Engine.Settings.FilePath;
        var writes = new List<int>();
        for (int score = 1; score <= 6; score++)
        {
            // Comparing the file text around each marker reveals in which step the file changed.
            // Scores 1 to 5 leave it alone, since equalling the record does not pass it; 6 is the
            // first to change it.
            var text = File.ReadAllText(file);
            Count(h, hud.Up1Marker);
            if (File.ReadAllText(file) != text) writes.Add(score);
            Assert.Equal($" SCORE : {score}", hud.ScoreText.Content);
            Assert.Equal($" Record : {Math.Max(5, score)}", hud.RecordText.Content);
            Assert.Equal(Math.Max(5, score), StoredSettings.GetInt("Record"));
        }
        Assert.Equal(new[] { 6 }, writes);
        // The score counter's pagesString carries the terrorist wording with the same number,
        // unlike its text on screen.
        Assert.Equal("Terrorist 6", hud.Score.pagesString);
        h.Frames(3);
        Assert.Equal(new[] { 6 }, writes);

        // A restart of the game reads the record back.
        using var again = new GameHarness(dataFolder: h.DataFolder);
        // Both harnesses live until the method ends, so the first is still open here. The 6 must
        // therefore have been saved during play and not at shutdown.
        var next = Build(again);
        Assert.Equal(6, next.Score.hiScoreCount);
        Assert.Equal(" Record : 6", next.RecordText.Content);
    }

    [Fact]
    public void MarkersCountOncePerFirstFrameAndNothingWithoutACounter()
    {
        using var h = new GameHarness();
        var hud = Build(h);
        // Keeps the copy, so that the same object can be switched off and on again after it has
        // counted.
        var placed = Component.Instantiate(hud.TargetMarker);
        h.Frame();
        Assert.Equal(1, hud.Targets.pagesFound);
        placed.SetActive(false);
        h.Frame();
        placed.SetActive(true);
        h.Frames(2);
        Assert.Equal(1, hud.Targets.pagesFound);    // reactivated: no second count
        Assert.True(placed.ActiveSelf);             // the marker leaves its object alone

        // A pooled marker counts again at every hand-out.
        var pool = new SceneObject("pool");
        var manager = pool.AddComponent<ObjectPoolManager>();
        // The pool holds one copy, and each round releases it before the next Acquire, so the same
        // object goes out three times.
        manager.PoolLibrary.Nodes.Add(new Murmur.PoolLibraryNode(1, "Target score", hud.TargetMarker));
        h.Frame();
        for (int i = 0; i < 3; i++)
        {
            var copy = manager.Acquire("Target score", default, System.Numerics.Quaternion.Identity);
            // The marker needs this frame while it is handed out; released at once, it would have
            // had no frame in which to count.
            h.Frame();
            manager.Release(copy!);
            h.Frame();
        }
        // One from the marker placed by hand plus three hand-outs. Filling the pool adds nothing.
        Assert.Equal(4, hud.Targets.pagesFound);
    }

    [Fact]
    public void MarkersOfALevelWithoutCountersNeitherCountNorFail()
    {
        using var bare = new GameHarness();
        bare.Build("bare", s =>
        {
            // These are live objects and not templates, so they run their first frame in a scene
            // without any canvas. With no counter to read, the error list is what the test checks.
            new SceneObject("marker").AddComponent<Instance_UI_Score>();
            new SceneObject("down").AddComponent<Instance_UI_Score_Down>();
        });
        bare.Frames(2);
        Assert.Empty(bare.Errors);
    }
}
