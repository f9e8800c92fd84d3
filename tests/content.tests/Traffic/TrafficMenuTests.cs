using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Content.Tests.Menus.MenuClicks;

namespace Hoverhawk.Content.Tests.Traffic;

/// <summary>The convoy and the armour reached the way a player reaches them: the level panel, the loading scene, and retry after a loss.</summary>
public class TrafficMenuTests
{
    [Theory]
    [InlineData(2, "l2", "load2")]
    [InlineData(6, "l6", "load6")]
    public void TheLevelPanelOpensTheMissionThroughItsLoadingSceneAndRetryBringsItBack(int n, string level, string loading)
    {
        using var h = new GameHarness(GameContent.Catalog);
        h.Engine.MakeCurrent();
        LevelProgress.Unlock(6);
        h.Load(GameContent.StartScene);
        h.Frame();
        Click(h, "Main Panel", "Levels");
        Assert.True(ButtonIn(h, "Levels Panel", "Level " + n).Interactable);
        Click(h, "Levels Panel", "Level " + n);
        Assert.True(h.RunUntil(() => Scenes.ActiveName == loading, 3));
        Assert.True(h.RunUntil(() => Scenes.ActiveName == level, 10));
        h.Frames(2);
        Assert.NotNull(h.Find(PlayerRig.DroneName));

        // Lost: the drone destroyed; the game-over panel's retry goes through "retry".
        h.Find(PlayerRig.DroneName)!.GetComponent<OnPCol>()!.Damage(1000);
        var over = h.FindAny("Game Over Panel");
        Assert.NotNull(over);
        Assert.True(h.RunUntil(() => over.ActiveInHierarchy, 5));
        Click(h, "Game Over Panel", "Retry");
        Assert.True(h.RunUntil(() => Scenes.ActiveName == LoadingScenes.RetryScene, 3));
        Assert.True(h.RunUntil(() => Scenes.ActiveName == level, 10));
        h.Frames(2);
        Assert.False(h.FindAny("Game Over Panel")!.ActiveSelf);
        Assert.Empty(h.Errors);
    }
}
