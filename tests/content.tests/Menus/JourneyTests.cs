/*
 * Plays whole routes from the start scene: winning a mission and restarting the app, pausing and
 * retrying, running out of time, resetting progress and quitting. Start builds the harness and
 * shows the menu, the shared click helpers press buttons, and ThroughLoadingScene carries a test
 * from a loading scene into its level. That helper first asserts that the loading scene is already
 * active, so call it straight after the click that leads there. Progress outlives a harness only
 * when two of them are given the same data folder.
 */
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Content.Tests.Menus.MenuClicks;

namespace Hoverhawk.Content.Tests.Menus;

/// <summary>The player's road through the menus, the loading scenes and the first mission.</summary>
public class JourneyTests
{
    static GameHarness Start(string? dataFolder = null)
    {
        var h = new GameHarness(GameContent.Catalog, dataFolder: dataFolder);
        h.Engine.MakeCurrent();
        h.Load(GameContent.StartScene);
        h.Frame();
        return h;
    }

    /// <summary>From a loading scene into its level: waits until it is ready, then presses a key if it asks for one.</summary>
    static void ThroughLoadingScene(GameHarness h, string loading, string level)
    {
        Assert.Equal(loading, Scenes.ActiveName);
        var loader = SceneLoader.Instance;
        // Either ending is accepted: a loading scene without a key prompt may move on by itself,
        // and waiting for IsWaiting alone could then miss it.
        Assert.True(h.RunUntil(() => loader.IsWaiting || Scenes.ActiveName == level, 10f));
        if (h.FindFirst<PressAnyKeyToContinue>() is { } press)
        {
            // Idle frames before the key show that the scene holds still; without them, one that
            // moves on unasked would pass too.
            h.Frames(5);
            Assert.Equal(loading, Scenes.ActiveName); // it waits for the player
            h.PressKey(KeyCode.Space);
        }
        Assert.True(h.RunUntil(() => Scenes.ActiveName == level, 2f));
        h.Frame();
    }

    static void EnsureSecondLevel()
    {
        // The second level to continue to is the game's own.
        Assert.True(GameContent.Catalog.HasScene("l2"), "the game's catalog has the second mission");
    }

    [Fact]
    public void MenuToTheFirstMissionWonThenContinueUnlocksTheSecondButtonAndProgressIsKept()
    {
        EnsureSecondLevel();
        // The random suffix keeps runs from seeing each other's progress, while both harnesses
        // below share this one folder.
        string folder = Path.Combine(Path.GetTempPath(), "hoverhawk-journey-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This harness is disposed before the second one starts, so what the second one knows
            // of the progress has to come from the folder.
            using (var h = Start(folder))
            {
                Assert.Equal("MainMenu", Scenes.ActiveName);
                Assert.Empty(h.Errors);
                Click(h, "Main Panel", "Levels");
                Assert.True(h.FindAny("Levels Panel")!.ActiveSelf);
                Assert.False(h.FindAny("Main Panel")!.ActiveSelf);
                Assert.True(ButtonIn(h, "Levels Panel", "Level 1").Interactable);
                Assert.False(ButtonIn(h, "Levels Panel", "Level 2").Interactable);
                Assert.False(ButtonIn(h, "Levels Panel", "Level 7").Interactable);

                Click(h, "Levels Panel", "Level 1");
                ThroughLoadingScene(h, "load1", "l1");

                // The mission is won: every terrorist takes bullets until the counter shows the completion panel.
                var complete = h.FindAny("Complete Panel");
                Assert.NotNull(complete);
                for (int i = 1; i <= 4; i++)
                {
                    var t = h.Find("Terrorist " + i)!.GetComponent<DamageEnable2>();
                    Assert.NotNull(t);
                    // Damage of 16 is sent again and again until the target reports that it
                    // exploded, so the test does not depend on how many hits it takes; one that
                    // never explodes fails after 5 seconds.
                    Assert.True(h.RunUntil(() => t.Exploded, 5f, _ => t.SceneObject.SendMessage("Damage", 16f)));
                }
                Assert.True(h.RunUntil(() => complete.ActiveInHierarchy, 3f));
                Click(h, "Complete Panel", "Continue");
                // Winning mission 1 and continuing stores 2, which after the restart opens the
                // Level 2 button and leaves Level 3 locked.
                Assert.Equal(2, StoredSettings.GetInt("levelReached"));
                Assert.True(h.RunUntil(() => Scenes.ActiveName == "l2", 2f));
                Assert.Equal(1f, Time.Scale);
                Assert.DoesNotContain(h.Errors, e => !e.Contains("ALSA", StringComparison.Ordinal));
            }

            // The app starts again: the progress is kept and the second button can be used.
            using (var h = Start(folder))
            {
                Assert.Equal(2, StoredSettings.GetInt("levelReached"));
                Click(h, "Main Panel", "Levels");
                Assert.True(ButtonIn(h, "Levels Panel", "Level 2").Interactable);
                Assert.False(ButtonIn(h, "Levels Panel", "Level 3").Interactable);
                Click(h, "Levels Panel", "Level 2");
                ThroughLoadingScene(h, "load2", "l2");
            }
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    [Fact]
    public void GameOverRetriesThroughTheRetrySceneAndThePauseMenuStopsTime()
    {
        using var h = Start();
        Click(h, "Main Panel", "Play");
        ThroughLoadingScene(h, "load1", "l1");

        var clock = h.Find("Time")!.GetComponent<Text>();
        Assert.NotNull(clock);
        h.PressKey(KeyCode.Escape);
        Assert.True(h.FindAny("Pause Panel")!.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        // Read after the pause has begun; the same text 30 frames later shows that the clock
        // stands still.
        string stopped = clock.Content;
        h.Frames(30);
        Assert.Equal(stopped, clock.Content);
        Click(h, "Pause Panel", "Resume");
        Assert.Equal(1f, Time.Scale);
        Assert.False(h.FindAny("Pause Panel")!.ActiveSelf);
        // The clock shows thousandses, as in "00:00:000", so two frames are enough to change its
        // text.
        h.Frames(2);
        Assert.NotEqual(stopped, clock.Content);

        h.FindAny("Game Over Panel")!.SetActive(true);
        h.Frame();
        Assert.False(h.FindAny("Clock")!.ActiveSelf); // the clock stops with the mission
        Click(h, "Game Over Panel", "Retry");
        h.Frame();
        // Retry passes through a loading scene of its own, "retry", which has to be active after
        // the single frame above.
        ThroughLoadingScene(h, "retry", "l1");
        Assert.False(h.FindAny("Game Over Panel")!.ActiveSelf);
    }

    [Fact]
    public void TheClockRunsOutIntoTheTimeUpPanelAndResetAsksFirst()
    {
        using var h = Start();
        // Seeded so that "No" has something to keep and "Yes" something to erase.
        StoredSettings.SetInt("levelReached", 3);
        StoredSettings.SetInt("Record", 50);
        Click(h, "Main Panel", "Reset");
        Assert.True(h.FindAny("Reset Panel")!.ActiveSelf);
        Click(h, "Reset Panel", "No");
        Assert.Equal(3, StoredSettings.GetInt("levelReached"));
        Click(h, "Main Panel", "Reset");
        // Held from the old menu before the click: the rebuilt menu has a panel of the same name,
        // so only this object's destruction proves the rebuild.
        var asked = h.FindAny("Reset Panel");
        Assert.NotNull(asked);
        Click(h, "Reset Panel", "Yes");
        // Looks at the whole store, so a key other than the two seeded above would also be noticed
        // if it survived.
        Assert.Empty(h.Engine.Settings.All);
        Assert.True(h.RunUntil(() => asked.IsDestroyed, 2f)); // the menu is built again
        Assert.Equal("Missions unlocked: 1 of 7", h.Find("Progress")!.GetComponent<Text>()!.Content);

        Click(h, "Main Panel", "Play");
        ThroughLoadingScene(h, "load1", "l1");
        var timer = h.FindFirst<Hoverhawk.Game.Timer>();
        Assert.NotNull(timer);
        // Cut short so that the three frames below run the clock out, instead of a whole mission's
        // time.
        timer.timeValue = 0.03f;
        h.Frames(3);
        Assert.True(h.FindAny("Time Up Panel")!.ActiveSelf);
        // The last frame can overshoot the time left, and the text still has to read exactly zero,
        // not a negative time.
        Assert.Equal("00:00:000", h.FindAny("Time")!.GetComponent<Text>()!.Content);
        Assert.False(h.FindAny("Clock")!.ActiveSelf); // the clock stops with the mission, as for the other ends
    }

    [Fact]
    public void QuitEndsTheApplication()
    {
        using var h = Start();
        Click(h, "Main Panel", "Quit");
        Assert.True(h.Engine.App.QuitRequested);
        Assert.Contains(h.Log, l => l.Text == "Exciting...");
    }
}
