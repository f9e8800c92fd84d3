/*
 * Makes one round trip with real button clicks, from the main menu to the flight range and back,
 * and checks that pausing stops time and leaving restarts it.
 */
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Content.Tests.Menus.MenuClicks;

namespace Hoverhawk.Content.Tests.Menus;

/// <summary>The flight range is reached from the level panel and left through its pause menu.</summary>
public class FreeFlightTests
{
    [Fact]
    public void FreeFlightOpensTheRangeAndItsPauseMenuLeadsBackToTheMenu()
    {
        using var h = new GameHarness(GameContent.Catalog);
        h.Load(MenuScenes.MainMenuScene);
        h.Frame();
        Click(h, "Main Panel", "Levels");
        Click(h, "Levels Panel", "Free Flight");
        Assert.True(h.RunUntil(() => Scenes.ActiveName == FlightRange.SceneName, 3f));
        h.Frames(5);
        Assert.NotNull(h.Find("PlayerDrone"));

        h.PressKey(KeyCode.Escape);
        var pause = h.FindFirst<PauseMenu>();
        Assert.NotNull(pause);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, Time.Scale);

        Click(h, "Pause Panels", "Menu");
        // Checked before the wait for the menu: the click itself has to lift the pause, not the
        // arrival of the next scene.
        Assert.Equal(1f, Time.Scale);
        Assert.True(h.RunUntil(() => Scenes.ActiveName == MenuScenes.MainMenuScene, 3f));
        Assert.Empty(h.Errors);
    }
}
