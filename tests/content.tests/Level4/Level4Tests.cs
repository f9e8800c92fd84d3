/*
 * Loads the level 4 scene in a harness at 60 simulated frames per second and checks what stands in
 * it after four seconds. Start is internal and hands over a harness already one frame in, which
 * the caller disposes.
 */
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Level4Tests;

public class Level4Tests
{
    internal static GameHarness Start()
    {
        var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 60);
        h.Load(Level4.SceneName);
        h.Frame();
        return h;
    }

    [Fact]
    public void TheTownIsBuiltWithItsCrowdTargetSoldiersAndAlly()
    {
        using var h = Start();
        var flee = h.Engine.FindAll<Flee>();
        // ToArray takes the positions now, before the four seconds run; a lazy query would read
        // the later positions and give zero for each distance below.
        var start = flee.Select(f => f.Transform.Position).ToArray();
        h.Seconds(4);
        Assert.True(flee.Count >= 15);
        Assert.Equal(Level4.Onlookers, h.Engine.FindAll<FleeMeshAnim>().Count);
        Assert.Equal(4, h.Engine.FindAll<EnemyAiTutorial>().Count);
        Assert.NotNull(h.FindFirst<NavController2>());
        Assert.NotNull(h.FindFirst<DamageAsination>());
        // People walk: most have moved a few metres, each on the walkable surface.
        var nav = h.Engine.Service<Navigation>();
        // The halving is integer division: of 15 walkers, 15 / 2 is 7, so at least 8 must have
        // moved.
        int moved = flee.Where((f, i) => Vector3.Distance(f.Transform.Position, start[i]) > 2).Count();
        Assert.True(moved > flee.Count / 2, $"only {moved} of {flee.Count} walked");
        Assert.All(flee, f => Assert.True(f.agent!.IsOnSurface));
        Assert.True(nav.Surface.IsWalkable(new Vector3(0, 0, 0)));
        var path = new NavigationPath();
        nav.FindPath(new Vector3(0, 0, 5), new Vector3(0, 0, 20), path);
        Assert.Equal(PathStatus.Partial, path.Status); // nobody walks into the fountain
        Assert.Empty(h.Errors);
        Assert.Empty(h.Warnings);
    }
}
