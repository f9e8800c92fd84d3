/*
 * Checks the shared catalog directly, then through two engines, one started with it and one
 * without. Layers and Scenes are static, so what they answer depends on which harness was created
 * last, and the order of the lines in the second test matters.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests;

/// <summary>The game's catalog is filled once and shared frozen; engines started with it get its rules, others do not.</summary>
public class GameCatalogTests
{
    [Fact]
    public void TheGamesCatalogHoldsEveryMissionAndItsLayerRulesAndStaysFrozen()
    {
        var game = GameContent.Catalog;
        Assert.True(game.IsFrozen);
        Assert.Same(game, GameContent.Catalog);
        foreach (var scene in new[] { GameContent.StartScene, "l1", "l2", "l3", "l4", "l5", "l6", "l7", "MainLevel", "Level02", "Level_1", "load1", "retry" })
            Assert.True(game.HasScene(scene), scene);
        Assert.Equal("Crowd", game.LayerToName(Level4People.CrowdLayer));
        Assert.True(game.LayersCollide(Level4People.CrowdLayer, Layers.Player));
        Assert.False(game.LayersCollide(Level4People.CrowdLayer, Layers.Ground));
        Assert.True(game.IsBreakScene(GameContent.StartScene));
        Assert.NotEmpty(game.HouseAds);
        // A frozen catalog refuses additions by throwing, so one test can't change what the next
        // one sees.
        Assert.Throws<InvalidOperationException>(() => game.AddScene("late", s => { }));
    }

    [Fact]
    public void AnEngineWithTheGamesCatalogHasItsRulesAndOneWithoutDoesNot()
    {
        using var withGame = new GameHarness(GameContent.Catalog);
        Assert.Equal("Crowd", Layers.LayerToName(Level4People.CrowdLayer));
        Assert.False(Layers.Collide(Level4People.CrowdLayer, Layers.Ground));
        // A scene registered while an engine runs must stay with that engine and not reach the
        // shared catalog.
        Scenes.Register("only here", s => { });
        Assert.False(GameContent.Catalog.HasScene("only here"));

        // Created while the first harness is still alive; from here the static calls answer for
        // this one.
        using var bare = new GameHarness();
        Assert.Equal("", Layers.LayerToName(Level4People.CrowdLayer));
        Assert.True(Layers.Collide(Level4People.CrowdLayer, Layers.Ground));
        Assert.False(Scenes.Exists(GameContent.StartScene));
        // Loading an unknown scene doesn't throw: it returns false and leaves an error in the
        // harness.
        Assert.False(Scenes.Load(GameContent.StartScene));
        Assert.Contains(bare.Errors, e => e.Contains($"'{GameContent.StartScene}' does not exist", StringComparison.Ordinal));
    }
}
