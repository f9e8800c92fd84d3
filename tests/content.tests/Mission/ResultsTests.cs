using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Content.Tests.Menus.MenuClicks;

namespace Hoverhawk.Content.Tests.Mission;

/// <summary>A mission's results: counted from the guns, counters and clock, rated in stars and kept with the progress.</summary>
public class ResultsTests
{
    static GameHarness Start()
    {
        var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 30);
        h.Engine.MakeCurrent();
        return h;
    }

    [Theory]
    // won, seconds, shots, hits -> stars, by the first mission's rules (2: under 60 s; 3: under 45 s with 30% hits)
    [InlineData(false, 20f, 10, 10, 0)]
    [InlineData(true, 80f, 10, 10, 1)]
    [InlineData(true, 60f, 0, 0, 2)]
    [InlineData(true, 50f, 10, 9, 2)]
    [InlineData(true, 44f, 10, 2, 2)]
    [InlineData(true, 44f, 10, 3, 3)]
    [InlineData(true, 44f, 0, 0, 2)]
    [InlineData(true, 61f, 10, 10, 1)]
    public void Stars_follow_the_stated_rules(bool won, float seconds, int shots, int hits, int stars)
    {
        var b = Briefings.For("l1");
        Assert.Equal(stars, MissionResults.Rate(won, seconds, shots, hits, b.TwoStars, b.ThreeStars));
    }

    [Fact]
    public void Records_keep_the_best_stars_score_and_time_and_a_progress_reset_clears_them()
    {
        using var h = Start();
        h.Load(MenuScenes.MainMenuScene);
        h.Frame();
        Assert.True(MissionRecords.Store("l1", true, 2, 900, 70f));
        Assert.False(MissionRecords.Store("l1", true, 1, 800, 50f)); // fewer stars and points, but faster
        Assert.False(MissionRecords.Store("l1", false, 0, 100, 10f)); // a loss sets no time
        Assert.Equal(2, MissionRecords.Stars("l1"));
        Assert.Equal(900, MissionRecords.BestScore("l1"));
        Assert.Equal(50f, MissionRecords.BestTime("l1"), 3);

        // The level panel shows the stars; erasing the progress from the menu clears them.
        h.Load(MenuScenes.MainMenuScene);
        h.Frame();
        Assert.Equal(2, LitStars(h, "Level 1"));
        Click(h, "Main Panel", "Reset");
        Click(h, "Reset Panel", "Yes");
        Assert.True(h.RunUntil(() => h.FindAny("Level 1") != null && LitStars(h, "Level 1") == 0, 3f));
        Assert.False(MissionRecords.Any("l1"));
        Assert.True(MissionRecords.BestTime("l1") < 0);
    }

    static int LitStars(GameHarness h, string button)
        => h.FindAny("Levels Panel")!.Transform.FindDeep(button)!.FindDeep("Stars")!.SceneObject
            .GetComponentsInChildren<Image>(true).Count(i => i.Color.A > 0.9f);

    [Fact]
    public void A_won_first_mission_shows_its_shots_score_and_stars_and_the_level_panel_keeps_them()
    {
        using var h = Start();
        h.Load(Level1.SceneName);
        h.Frames(2);
        var devices = h.Devices();
        // A second of fire at the camp, out of reach: shots but no hits.
        h.Seconds(1f, i => devices.Now.SetKey(KeyCode.Space, true));
        devices.Now.SetKey(KeyCode.Space, false);
        var results = h.FindFirst<MissionResults>();
        Assert.True(results!.shots >= 5);
        Assert.Equal(0, results.hits);

        // The four terrorists fall (their score markers count them), and the completion panel shows.
        var counter = Instance_UI_Canvas.instance;
        Assert.NotNull(counter);
        for (int i = 0; i < Level1.TargetCount; i++) counter.addScore();
        h.Frames(2);
        Assert.True(results.ended && results.won);
        Assert.Equal(2, results.starsEarned); // quick, but with no hits no third star
        var text = h.FindAny("Complete Panel")!.Transform.FindDeep("Results")!.SceneObject.GetComponent<Text>()!.Content;
        Assert.Contains($"Shots {results.shots}", text, StringComparison.Ordinal);
        Assert.Contains("0 hits (0%)", text, StringComparison.Ordinal);
        Assert.Contains("Targets 4 / 4", text, StringComparison.Ordinal);
        Assert.Contains("NEW RECORD", text, StringComparison.Ordinal);
        Assert.Equal(results.score, MissionRecords.BestScore("l1"));
        var stars = h.FindAny("Complete Panel")!.Transform.FindDeep("Stars")!.SceneObject.GetComponentsInChildren<Image>();
        Assert.Equal(2, stars.Count(i => i.Color.A > 0.9f));
        // The end panel has the screen: no target markers over it.
        Assert.DoesNotContain(h.FindAny("Markers")!.Transform.Children, c => c.SceneObject.ActiveSelf);

        // Losing it afterwards changes nothing: the run is over.
        h.FindAny("Game Over Panel")!.SetActive(true);
        h.Frames(2);
        Assert.True(results.won);

        h.Load(MenuScenes.MainMenuScene);
        h.Frame();
        Assert.Equal(2, LitStars(h, "Level 1"));
    }

    [Fact]
    public void A_mission_lost_on_time_shows_its_results_and_earns_no_stars()
    {
        using var h = Start();
        h.Load(Level1.SceneName);
        h.Frames(2);
        h.FindFirst<Game.Timer>()!.timeValue = 0.5f;
        Assert.True(h.RunUntil(() => h.FindAny("Time Up Panel")!.ActiveInHierarchy, 3f));
        h.Frames(2);
        var results = h.FindFirst<MissionResults>();
        Assert.True(results!.ended);
        Assert.False(results.won);
        Assert.Equal(0, results.starsEarned);
        var text = h.FindAny("Time Up Panel")!.Transform.FindDeep("Results")!.SceneObject.GetComponent<Text>()!.Content;
        Assert.StartsWith("Time 00:0", text, StringComparison.Ordinal);
        Assert.Contains("no shots", text, StringComparison.Ordinal);
        Assert.Equal(0, MissionRecords.Stars("l1"));
        Assert.True(MissionRecords.BestTime("l1") < 0);
    }

    /// <summary>
    /// The press that starts a mission is no shot: the key that lets the level in from its
    /// loading scene (held on into the level's first frames, as a player's press is), and the
    /// key that closes the briefing of a mission reached without one. A fresh press then counts.
    /// </summary>
    [Theory]
    [InlineData("l1", KeyCode.Space)] // "load1" waits for a key
    [InlineData("l3", KeyCode.Space)]
    [InlineData("l3", KeyCode.G)] // the rocket key starts it too
    [InlineData("MainLevel", KeyCode.Space)] // closes the briefing over the start
    [InlineData("Level02", KeyCode.Space)]
    public void The_press_that_starts_a_mission_is_not_a_shot(string mission, KeyCode key)
    {
        using var h = Start();
        var devices = h.Devices();
        int n = mission.StartsWith('l') ? mission[1] - '0' : 0;
        if (n > 0)
        {
            SceneLoader.Instance.LoadLevel(mission, true, "load" + n);
            Assert.True(h.RunUntil(() => SceneLoader.Instance.IsWaiting, 10f));
            h.Frames(5);
        }
        else
        {
            h.Load(mission);
            h.Seconds(1f);
        }
        // A player's press: down for a fifth of a second.
        h.Seconds(0.2f, i => devices.Now.SetKey(key, true));
        devices.Now.SetKey(key, false);
        Assert.True(h.RunUntil(() => Scenes.ActiveName == mission, 5f));
        h.Seconds(1f);
        var results = h.FindFirst<MissionResults>();
        Assert.False(results!.ended);
        Assert.Equal(0, results.shots);
        if (n > 0) return;
        // The briefing is gone; the next press is a shot where the mission has a gun.
        Assert.False(h.FindAny("Briefing")?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void After_the_starting_press_the_players_next_press_is_a_shot()
    {
        using var h = Start();
        var devices = h.Devices();
        SceneLoader.Instance.LoadLevel("l1", true, "load1");
        Assert.True(h.RunUntil(() => SceneLoader.Instance.IsWaiting, 10f));
        h.Frames(5);
        h.Seconds(0.2f, i => devices.Now.SetKey(KeyCode.Space, true));
        devices.Now.SetKey(KeyCode.Space, false);
        Assert.True(h.RunUntil(() => Scenes.ActiveName == "l1", 5f));
        h.Seconds(0.5f);
        var results = h.FindFirst<MissionResults>();
        h.PressKey(KeyCode.Space);
        h.Frame();
        Assert.Equal(1, results!.shots);
    }

    /// <summary>A drone with its gun facing a block: one that takes damage, or a plain wall.</summary>
    static void Range(Scene s, bool receiver)
    {
        var pool = new SceneObject(ObjectPoolManager.PoolObjectName);
        WeaponsContent.AddPools(pool);
        var drone = PlayerRig.Spawn(new Vector3(0, 2, 0), 0);
        WeaponsContent.AddPlayerGun(drone);
        var block = new SceneObject("Block") { Layer = Layers.Enemy };
        block.Transform.Position = new Vector3(0, 2, 10);
        block.AddComponent<BoxCollider>().Size = new Vector3(6, 6, 1);
        if (receiver) block.AddComponent<DamageEnable>().health = 100000;
        new SceneObject("Results").AddComponent<MissionResults>().mission = "range";
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hits_count_the_players_bullets_that_strike_something_that_takes_damage(bool receiver)
    {
        using var h = Start();
        h.Build("results range", s => Range(s, receiver));
        h.Frames(2);
        var devices = h.Devices();
        h.Seconds(1.5f, i => devices.Now.SetKey(KeyCode.Space, true));
        devices.Now.SetKey(KeyCode.Space, false);
        h.Seconds(0.5f);
        var results = h.FindFirst<MissionResults>();
        Assert.True(results!.shots >= 5);
        if (receiver) Assert.InRange(results.hits, results.shots - 1, results.shots);
        else Assert.Equal(0, results.hits);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rocket_is_one_shot_and_its_strike_on_something_that_takes_damage_one_hit(bool receiver)
    {
        using var h = Start();
        h.Build("rocket range", s =>
        {
            Range(s, receiver);
            RocketsContent.AddPools(SceneObject.Find(ObjectPoolManager.PoolObjectName));
            RocketsContent.AddRocketPod(SceneObject.Find(PlayerRig.DroneName), null, pitchDown: 0);
        });
        h.Frames(2);
        var results = h.FindFirst<MissionResults>();
        h.PressKey(KeyCode.G);
        h.Seconds(0.5f);
        Assert.Equal(1, results!.shots);
        Assert.Equal(receiver ? 1 : 0, results.hits);
        // A second rocket after the pod's fire rate: two shots.
        h.Seconds(RocketsContent.FireRate);
        h.PressKey(KeyCode.G);
        h.Seconds(0.5f);
        Assert.Equal(2, results.shots);
        Assert.Equal(receiver ? 2 : 0, results.hits);
    }
}
