/*
 * Runs one theory method over a table of click paths: each row gives a start scene, steps parted
 * by semicolons, and an expected outcome. The steps run in order on a fresh harness, then the
 * outcome picks a check: quit requested, play resumed, a panel showing in the same scene, or a
 * different scene object reached under a given name. Exceptions, phase failures and logged errors
 * are checked last, so a row that arrives at the right place still fails if something broke on the
 * way.
 */
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Content.Tests.Menus.MenuClicks;

namespace Hoverhawk.Content.Tests.Menus;

/// <summary>
/// Every button of the main menu, the level panel, the pause menu and the end panels, clicked
/// with the pointer inside the frame and followed until the scene it leads to runs.
/// </summary>
public class EveryButtonTests
{
    // start scene; steps ("Panel/Button" clicks, "key:Escape", "show:Panel"); where it ends
    [Theory]
    [InlineData("MainMenu", "Main Panel/Play", "l1")]
    [InlineData("MainMenu", "Main Panel/Levels;Levels Panel/Level 1", "l1")]
    [InlineData("MainMenu", "Main Panel/Levels;Levels Panel/Free Flight", "FlightRange")]
    [InlineData("MainMenu", "Main Panel/Levels;Levels Panel/Back", "panel:Main Panel")]
    [InlineData("MainMenu", "Main Panel/Controls;Controls Panel/Back", "panel:Main Panel")]
    [InlineData("MainMenu", "Main Panel/Reset;Reset Panel/No", "panel:Main Panel")]
    [InlineData("MainMenu", "Main Panel/Reset;Reset Panel/Yes", "MainMenu")]
    [InlineData("MainMenu", "Main Panel/Quit", "quit")]
    [InlineData("MainMenu", "Main Panel/Arcade;Arcade Panel/Back", "panel:Main Panel")]
    [InlineData("MainMenu", "Main Panel/Arcade;Arcade Panel/Stage 1", "Level_1")]
    [InlineData("MainMenu", "Main Panel/Settings;Settings Panel/Back", "panel:Main Panel")]
    [InlineData("MainMenu", "key:Tab;key:Enter", "l1")]
    [InlineData("LevelSelect", "Levels Panel/Level 1", "l1")]
    [InlineData("l1", "key:Escape;Pause Panel/Resume", "playing")]
    [InlineData("l1", "key:Escape;Pause Panel/Restart", "l1 again")]
    [InlineData("l1", "key:Escape;Pause Panel/Menu", "MainMenu")]
    [InlineData("l1", "key:Escape;Pause Panel/Menu;Main Panel/Play", "l1 again")]
    [InlineData("l1", "show:Complete Panel;Complete Panel/Continue", "next")]
    [InlineData("l1", "show:Complete Panel;Complete Panel/Menu", "MainMenu")]
    [InlineData("l1", "show:Game Over Panel;Game Over Panel/Retry", "l1 again")]
    [InlineData("l1", "show:Game Over Panel;Game Over Panel/Menu", "MainMenu")]
    [InlineData("l1", "show:Time Up Panel;Time Up Panel/Retry", "l1 again")]
    [InlineData("l1", "show:Time Up Panel;Time Up Panel/Menu", "MainMenu")]
    public void EveryButtonLeadsWhereItSays(string start, string steps, string expected)
    {
        using var h = new GameHarness(GameContent.Catalog);
        int exceptions = 0;
        // Subscribed before the first load, so exceptions thrown while the start scene is built
        // count as well.
        h.Engine.ExceptionLogged += _ => exceptions++;
        h.Load(start);
        h.Frame();
        // Kept as an object because a restarted mission has the same name: only the reference
        // tells a fresh "l1" from one that was never left.
        var firstScene = h.Engine.ActiveScene;
        string next = MenuScenes.NextAfter(1);

        foreach (var step in steps.Split(';'))
        {
            // The slice drops the four characters of "key:", so "key:Escape" parses to
            // KeyCode.Escape; a name outside the enum throws and fails the row.
            if (step.StartsWith("key:", StringComparison.Ordinal)) { h.PressKey(Enum.Parse<KeyCode>(step[4..])); continue; }
            // Switches an end panel on directly, without winning or losing the mission, and runs a
            // frame so the scene reacts before the click that follows.
            if (step.StartsWith("show:", StringComparison.Ordinal)) { h.FindAny(step[5..])!.SetActive(true); h.Frame(); continue; }
            var parts = step.Split('/');
            // A click may need the scene it leads to (the menu after the pause menu): wait for the panel.
            Assert.True(h.RunUntil(() => h.FindAny(parts[0]) is { ActiveInHierarchy: true }, 5f), $"{parts[0]} never showed");
            Click(h, parts[0], parts[1]);
        }

        switch (expected)
        {
            case "quit":
                Assert.True(h.Engine.App.QuitRequested);
                break;
            case "playing":
                h.Frames(5);
                Assert.Equal(1f, Time.Scale);
                Assert.False(h.FindAny("Pause Panel")!.ActiveSelf);
                Assert.Same(firstScene, h.Engine.ActiveScene);
                break;
            case var p when p.StartsWith("panel:", StringComparison.Ordinal):
                Assert.True(h.FindAny(p[6..])!.ActiveInHierarchy);
                Assert.Same(firstScene, h.Engine.ActiveScene);
                break;
            default:
                // "l1 again" becomes "l1"; the suffix only tells the reader that it is a reload,
                // since each row in this branch has to reach a new scene object.
                string scene = expected == "next" ? next : expected.Replace(" again", "", StringComparison.Ordinal);
                Assert.True(h.RunUntil(() =>
                {
                    if (Scenes.ActiveName == scene && h.Engine.ActiveScene != firstScene) return true;
                    return false;
                }, 12f, _ =>
                {
                    // A loading scene that waits for the player gets a key once its level is ready.
                    if (SceneLoader.Instance.IsWaiting && h.FindFirst<PressAnyKeyToContinue>() is { sceneIsReady: true })
                        h.Devices().Now.Tap(KeyCode.Space);
                }), $"'{scene}' was not reached; the game is in '{Scenes.ActiveName}'");
                // A row that leaves through the pause menu would still read 0 here if the pause
                // were carried into the new scene.
                h.Frames(3);
                Assert.Equal(1f, Time.Scale);
                break;
        }
        Assert.Equal(0, exceptions);
        Assert.Equal(0, h.Engine.PhaseFailures);
        // Messages that mention ALSA, the Linux sound layer, are let through because they depend
        // on the machine running the test.
        Assert.DoesNotContain(h.Errors, e => !e.Contains("ALSA", StringComparison.Ordinal));
    }
}
