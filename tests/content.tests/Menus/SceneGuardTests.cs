/*
 * Covers scene changes that leave the usual path: a loading scene whose level is missing, one
 * opened without the menu before it, the on-screen controls while loading, and a data folder that
 * cannot be written. Each test builds its own harness, loads a scene and steps frames until the
 * expected state or a time limit is reached.
 */
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Menus;

public class SceneGuardTests
{
    [Fact]
    public void ALoadingSceneWhoseLevelIsMissingSaysSoAndGoesBackToTheLevelPanel()
    {
        // A loading scene for a mission that is not there (a level left out of a build).
        using var h = new GameHarness(GameContent.Catalog);
        Assert.False(Scenes.Exists("l99"));
        // Points the loading scene at "l99", just shown to be missing, so the loader meets a level
        // it cannot open.
        Scenes.Register("load99", s => LoadingScenes.Build("MISSION 99", "", true, "l99"));
        h.Load("load99");
        h.Frames(3);
        Assert.Equal("THIS MISSION IS NOT BUILT YET.", h.Find("Loading Text")!.GetComponent<Text>()!.Content);
        Assert.Contains(h.Warnings, w => w.Contains("'l99' does not exist", StringComparison.Ordinal));
        Assert.True(h.RunUntil(() => Scenes.ActiveName == MenuScenes.LevelSelectScene, 5f));
        Assert.True(h.FindAny("Levels Panel")!.ActiveInHierarchy);
    }

    [Fact]
    public void ALoadingSceneOpenedOnItsOwnLoadsItsLevel()
    {
        using var h = new GameHarness(GameContent.Catalog);
        h.Load("load1");
        // No menu click came before this, so the loading scene itself has to start loading its
        // level.
        Assert.True(h.RunUntil(() => SceneLoader.Instance.IsWaiting, 10f));
        Assert.Equal("load1", Scenes.ActiveName);
        h.PressKey(KeyCode.Space);
        Assert.True(h.RunUntil(() => Scenes.ActiveName == Level1.SceneName, 3f));
    }

    [Fact]
    public void TheOnScreenControlsStayHiddenOnLoadingScenesAndShowInTheLevel()
    {
        using var h = new GameHarness(GameContent.Catalog);
        var controls = h.Engine.Service<OnScreenControls>();
        h.Load(MenuScenes.MainMenuScene);
        h.Frame();
        MenuClicks.Click(h, "Main Panel", "Play");
        Assert.Equal("load1", Scenes.ActiveName);
        // The assertion sits inside the polled condition, so the controls are checked at each poll
        // and even a brief appearance during loading fails the test.
        Assert.True(h.RunUntil(() => { Assert.False(controls.Visible, "the controls show on the loading scene"); return SceneLoader.Instance.IsWaiting; }, 10f));
        h.Frames(10);
        Assert.False(controls.Visible);
        h.PressKey(KeyCode.Space);
        Assert.True(h.RunUntil(() => Scenes.ActiveName == Level1.SceneName, 3f));
        h.Frame();
        Assert.True(controls.Visible);
    }

    [Fact]
    public void TheMenuSaysSoWhenProgressCannotBeSaved()
    {
        // On Unix /dev/null is a device and not a directory, so no file can be created beneath it
        // and saving has to fail.
        using var h = new GameHarness(GameContent.Catalog, dataFolder: "/dev/null");
        h.Load(MenuScenes.MainMenuScene);
        h.Frame();
        var notice = h.Find("Save Notice")?.GetComponent<Text>();
        Assert.NotNull(notice);
        Assert.StartsWith("Progress cannot be saved in this run", notice.Content, StringComparison.Ordinal);

        // The counterpart with the default folder: without it, a notice that is shown on each
        // start would pass.
        using var fine = new GameHarness(GameContent.Catalog);
        fine.Load(MenuScenes.MainMenuScene);
        fine.Frame();
        Assert.Null(fine.Find("Save Notice"));
    }
}
