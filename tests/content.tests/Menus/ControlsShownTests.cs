using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Menus;

/// <summary>The on-screen controls show in play and step aside for the panels that cover it.</summary>
[Collection("menu journey")]
public class ControlsShownTests
{
    [Fact]
    public void ControlsHideWhilePausedOrWhenTheMissionEndsAndComeBackOnResume()
    {
        GameContent.RegisterAll();
        using var h = new GameHarness();
        var controls = h.Engine.Service<OnScreenControls>();
        h.Load(MenuScenes.MainMenuScene);
        h.Frame();
        Assert.False(controls.Visible);

        h.Load(Level1.SceneName);
        h.Frame();
        Assert.True(controls.Visible);

        h.Input.SetKey(KeyCode.Escape, true);
        h.Frame();
        h.Input.SetKey(KeyCode.Escape, false);
        h.Frame();
        Assert.False(controls.Visible);
        h.FindAny("Pause Panel").Transform.FindDeep("Resume").SceneObject.GetComponent<Button>().Click();
        h.Frame();
        Assert.True(controls.Visible);

        h.FindAny("Complete Panel").SetActive(true);
        Assert.False(controls.Visible);

        h.Load(MenuScenes.MainMenuScene);
        h.Frame();
        Assert.False(controls.Visible);
        Assert.Empty(h.Errors);
    }
}
