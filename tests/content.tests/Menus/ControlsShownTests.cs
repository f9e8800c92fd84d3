using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Menus;

/// <summary>The on-screen controls show in play and step aside for the panels that cover it.</summary>
public class ControlsShownTests
{
    [Fact]
    public void ControlsHideWhilePausedOrWhenTheMissionEndsAndComeBackOnResume()
    {
        using var h = new GameHarness(GameContent.Catalog);
        var controls = h.Engine.Service<OnScreenControls>();
        h.Load(MenuScenes.MainMenuScene);
        h.Frame();
        Assert.False(controls.Visible);

        h.Load(Level1.SceneName);
        h.Frame();
        Assert.True(controls.Visible);
        // The mission has a gun and nothing else: only the fire button shows.
        Assert.Equal(new[] { "FIRE" }, controls.Buttons.Where(b => b.Shown).Select(b => b.Label));

        h.PressKey(KeyCode.Escape);
        Assert.False(controls.Visible);
        h.ClickButton(h.FindAny("Pause Panel")!.Transform.FindDeep("Resume")!.SceneObject.GetComponent<Button>()!);
        Assert.True(controls.Visible);

        h.FindAny("Complete Panel")!.SetActive(true);
        Assert.False(controls.Visible);

        h.Load(FlightRange.SceneName);
        h.Frame();
        Assert.True(controls.Visible);
        Assert.DoesNotContain(controls.Buttons, b => b.Shown);

        h.Load(MenuScenes.MainMenuScene);
        h.Frame();
        Assert.False(controls.Visible);
        Assert.All(controls.Buttons, b => Assert.True(b.Shown)); // given back when the scenes went
        Assert.Empty(h.Errors);
    }
}
