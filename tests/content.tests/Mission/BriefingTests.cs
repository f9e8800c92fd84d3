/*
 * Checks the briefings first as plain data from Briefings.For, then as the player sees them in a
 * running game. The tests that run the game get an engine of their own from Start, load or click
 * their way to a scene, and step frames before reading the "Briefing" card through TextOf. The
 * expected texts come from Briefings.For or are spelled out here, so rewording a mission can break
 * these tests.
 */
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Content.Tests.Menus.MenuClicks;

namespace Hoverhawk.Content.Tests.Mission;

/// <summary>The briefings: one per mission, shown on the loading scene of the level it loads.</summary>
public class BriefingTests
{
    static GameHarness Start()
    {
        var h = new GameHarness(GameContent.Catalog);
        h.Engine.MakeCurrent();
        return h;
    }

    /// <summary>
    /// A missing card, label or Text gives null instead of throwing, so the caller's Assert.Equal
    /// fails showing the text it expected.
    /// </summary>
    static string? TextOf(GameHarness h, string card, string label)
        => h.FindAny(card)?.Transform.FindDeep(label)?.SceneObject.GetComponent<Text>()?.Content;

    [Theory]
    [InlineData("l1")]
    [InlineData("l2")]
    [InlineData("l3")]
    [InlineData("l4")]
    [InlineData("l5")]
    [InlineData("l6")]
    [InlineData("l7")]
    [InlineData("MainLevel")]
    [InlineData("Level02")]
    public void Every_mission_has_a_full_briefing_whose_third_star_asks_more_than_the_second(string scene)
    {
        Assert.True(Briefings.Has(scene));
        var b = Briefings.For(scene);
        foreach (var line in new[] { b.Title, b.Objective, b.Win, b.Lose, b.Controls })
            Assert.False(string.IsNullOrWhiteSpace(line));
        Assert.DoesNotContain('\n', b.Objective); // one line
        Assert.True(b.TwoStars.IsSet && b.ThreeStars.IsSet);
        // Whatever meets the third star's rule meets the second's.
        Assert.True(b.ThreeStars.maxSeconds <= b.TwoStars.maxSeconds || b.TwoStars.maxSeconds == 0);
        // A maxSeconds of 0 means no time limit. When the third star has none, the last check
        // demands a strictly higher accuracy, so that equal rules cannot pass.
        Assert.True(b.ThreeStars.minAccuracy >= b.TwoStars.minAccuracy);
        Assert.True(b.ThreeStars.maxSeconds > 0 || b.ThreeStars.minAccuracy > b.TwoStars.minAccuracy);
    }

    [Fact]
    public void An_unknown_mission_gets_the_general_briefing_and_no_error()
    {
        var b = Briefings.For("no such level");
        Assert.Equal("MISSION", b.Title);
        Assert.Equal("MISSION", Briefings.For(null).Title);
    }

    [Fact]
    public void Play_from_the_menu_shows_the_first_missions_briefing_with_its_best_result()
    {
        using var h = Start();
        h.Load(GameContent.StartScene);
        h.Frame();
        Click(h, "Main Panel", "Play");
        Assert.True(h.RunUntil(() => Scenes.ActiveName == "load1", 3f));
        h.Frame();
        Assert.Equal("THE CAMP", TextOf(h, "Briefing", "Mission Name"));
        Assert.Equal(Briefings.For("l1").Objective, TextOf(h, "Briefing", "OBJECTIVE"));
        Assert.Equal("Best so far: not flown yet.", TextOf(h, "Briefing", "RECORD"));

        // A stored result shows on the next visit, with its stars lit.
        MissionRecords.Store("l1", true, 2, 1234, 61.5f);
        h.Load("load1");
        h.Frame();
        // 61.5 seconds is one minute and 1.5 seconds, hence 01:01.5.
        Assert.Equal("Best so far: 2 of 3 stars   score 1234   fastest win 01:01.5", TextOf(h, "Briefing", "RECORD"));
        var stars = h.FindAny("Best Stars")!.GetComponentsInChildren<Image>();
        // Unlit stars are Images too, so the lit ones are told apart by their alpha, not by the
        // number of images.
        Assert.Equal(2, stars.Count(i => i.Color.A > 0.9f));
    }

    [Fact]
    public void The_retry_scene_briefs_the_level_it_loads_again()
    {
        using var h = Start();
        h.Load("l1");
        h.Frame();
        SceneLoader.Instance.LoadLevel("l5", true, LoadingScenes.RetryScene);
        h.Frames(2);
        // The retry scene must still be active here, as its card has to name the coming level, l5,
        // and not l1, which was just left.
        Assert.Equal(LoadingScenes.RetryScene, Scenes.ActiveName);
        Assert.Equal(Briefings.For("l5").Title, TextOf(h, "Briefing", "Mission Name"));
    }

    [Fact]
    public void A_mission_without_a_loading_scene_briefs_over_its_start_until_a_key()
    {
        using var h = Start();
        h.Load(Level02.SceneName);
        h.Frames(3);
        // The card is looked up once and kept, so the same object can be asked after the key press
        // whether it is still showing.
        var card = h.FindAny("Briefing");
        Assert.NotNull(card);
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal("RECON FLIGHT", TextOf(h, "Briefing", "Mission Name"));
        h.Seconds(1f);
        h.PressKey(KeyCode.W);
        h.Frame();
        Assert.False(card.ActiveInHierarchy);
    }
}
