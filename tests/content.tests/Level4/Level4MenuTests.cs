using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Content.Tests.Menus.MenuClicks;

namespace Hoverhawk.Content.Tests.Level4Tests;

/// <summary>The road to the fourth mission through the level panel, and back into it after a loss.</summary>
public class Level4MenuTests
{
    [Fact]
    public void TheLevelPanelOpensTheCrowdMissionThroughLoad4AndRetryBringsItBack()
    {
        using var h = new GameHarness(GameContent.Catalog);
        h.Engine.MakeCurrent();
        StoredSettings.SetInt("levelReached", 4);
        h.Load(GameContent.StartScene);
        h.Frame();
        Click(h, "Main Panel", "Levels");
        Assert.True(ButtonIn(h, "Levels Panel", "Level 4").Interactable);
        Click(h, "Levels Panel", "Level 4");
        Assert.True(h.RunUntil(() => Scenes.ActiveName == "load4", 3f));
        Assert.True(h.RunUntil(() => Scenes.ActiveName == Level4.SceneName, 12f)); // load4 goes on by itself
        h.Frame();

        // A bullet's worth of damage at a time into a civilian: the mission is lost a moment later.
        var civilian = h.FindFirst<Flee>()!.SceneObject;
        Assert.True(h.RunUntil(() => !civilian.ActiveSelf, 3f, _ => civilian.SendMessage("Damage", 16f)));
        var over = h.FindAny("Game Over Panel");
        Assert.NotNull(over);
        Assert.True(h.RunUntil(() => over.ActiveInHierarchy, Level4People.LossDelay + 0.5f));
        Click(h, "Game Over Panel", "Retry");
        Assert.True(h.RunUntil(() => Scenes.ActiveName == "retry", 3f));
        Assert.True(h.RunUntil(() => Scenes.ActiveName == Level4.SceneName, 12f));
        h.Frame();
        Assert.False(h.FindAny("Game Over Panel")!.ActiveSelf);
        Assert.Empty(h.Errors);
    }
}
