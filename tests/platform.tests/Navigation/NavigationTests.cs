using System.Globalization;
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests;

public class NavigationTests
{
    /// <summary>A 40 x 40 m floor with a 10 m wall across the middle (x −5..5, z −0.5..0.5), a boulder island and a walled-in pen.</summary>
    static GameHarness Yard(out Navigation nav, Action<Scene>? more = null)
    {
        var h = new GameHarness();
        h.Build("yard", s =>
        {
            var ground = new SceneObject("Ground");
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 0.2f, 40);
            ground.Transform.Position = new Vector3(0, -0.1f, 0);
            Box("Wall", new Vector3(0, 1, 0), new Vector3(10, 2, 1));
            // A raised block 3 m high: its top is an island nobody can step onto.
            Box("Block", new Vector3(14, 1.5f, 14), new Vector3(4, 3, 4));
            // A pen: four walls round a 4 x 4 m yard at (-14, -14).
            Box("Pen north", new Vector3(-14, 1, -11.5f), new Vector3(6, 2, 1));
            Box("Pen south", new Vector3(-14, 1, -16.5f), new Vector3(6, 2, 1));
            Box("Pen east", new Vector3(-11.5f, 1, -14), new Vector3(1, 2, 6));
            Box("Pen west", new Vector3(-16.5f, 1, -14), new Vector3(1, 2, 6));
            more?.Invoke(s);
        });
        nav = h.Engine.Service<Navigation>();
        return h;
    }

    static SceneObject Box(string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    [Theory]
    // from, to, status, expected end (NaN: the goal itself)
    [InlineData(-10f, -5f, 10f, 5f, PathStatus.Complete, float.NaN, float.NaN)]       // round the wall
    [InlineData(5f, 5f, -14f, -14f, PathStatus.Partial, float.NaN, float.NaN)]        // into the pen: ends outside it
    [InlineData(5f, 5f, 14f, 14f, PathStatus.Partial, float.NaN, float.NaN)]          // onto the block: ends at its foot
    [InlineData(5f, 5f, 80f, 5f, PathStatus.Invalid, float.NaN, float.NaN)]           // far off the surface
    [InlineData(90f, 5f, 5f, 5f, PathStatus.Invalid, float.NaN, float.NaN)]           // start off the surface
    public void PathStatusFollowsWhereTheGoalLies(float fx, float fz, float tx, float tz, PathStatus status, float ex, float ez)
    {
        using var h = Yard(out var nav);
        var path = new NavigationPath();
        var from = new Vector3(fx, 0, fz);
        var to = new Vector3(tx, 0, tz);
        bool ok = nav.FindPath(from, to, path);
        Assert.Equal(status, path.Status);
        Assert.Equal(status != PathStatus.Invalid, ok);
        if (status == PathStatus.Invalid) { Assert.Equal(0, path.CornerCount); return; }
        Assert.True(path.CornerCount >= 2);
        Assert.Equal(from.X, path.Corner(0).X, 3);
        Assert.Equal(from.Z, path.Corner(0).Z, 3);
        if (status == PathStatus.Complete)
        {
            Assert.Equal(to, path.End);
            // Round the wall's end: at least one corner beyond x = ±5.
            Assert.Contains(path.Corners, c => MathF.Abs(c.X) > 5);
            for (int i = 1; i < path.CornerCount; i++)
                Assert.True(nav.Surface.LineWalkable(Cell(nav, path.Corner(i - 1)), Cell(nav, path.Corner(i))), $"segment {i} crosses an obstacle");
        }
        else
        {
            // The end is the walkable point nearest to the goal: at the edge of the surface round it.
            var end = path.End;
            Assert.True(nav.Surface.IsWalkable(end));
            Assert.InRange(Vector2.Distance(new(end.X, end.Z), new(tx, tz)), 2f, 4.5f);
        }
        _ = ex; _ = ez;
    }

    [Fact]
    public void APathAskedForAgainAndAgainHoldsOnlyTheLatestCorners()
    {
        // A chaser keeps one path and asks for a new one every few frames: a shorter path after a
        // longer one, or none, must leave nothing of the earlier one behind.
        using var h = Yard(out var nav);
        var kept = new NavigationPath();
        var queries = new (Vector3 from, Vector3 to)[]
        {
            (new(-10, 0, -5), new(10, 0, 5)),     // round the wall: several corners
            (new(-10, 0, 5), new(-8, 0, 6)),      // straight across open ground: two
            (new(5, 0, 5), new(80, 0, 5)),        // off the surface: none
            (new(5, 0, 5), new(-14, 0, -14)),     // partial, to the pen's wall
            (new(-10, 0, -5), new(10, 0, 5)),
        };
        foreach (var (from, to) in queries)
        {
            var fresh = new NavigationPath();
            Assert.Equal(nav.FindPath(from, to, fresh), nav.FindPath(from, to, kept));
            Assert.Equal(fresh.Status, kept.Status);
            Assert.Equal(fresh.Corners, kept.Corners);
            Assert.Equal(fresh.CornerCount, kept.CornerCount);
            Assert.Equal(fresh.End, kept.End);
            Assert.Equal(fresh.Length, kept.Length, 4);
            Assert.Throws<IndexOutOfRangeException>(() => kept.Corner(kept.CornerCount));
            var copy = kept.Corners;
            if (copy.Length > 0) { copy[0] = new Vector3(99, 99, 99); Assert.NotEqual(copy[0], kept.Corner(0)); } // a copy the caller may keep
        }
        kept.Clear();
        Assert.Empty(kept.Corners);
        Assert.Equal(Vector3.Zero, kept.End);
    }

    static int Cell(Navigation nav, Vector3 p) { var (x, z) = nav.Surface.CellOf(p); return nav.Surface.Index(x, z); }

    [Fact]
    public void BakeCutsObstaclesWithTheWalkersRadius()
    {
        using var h = Yard(out var nav);
        var s = nav.Surface;
        Assert.True(s.IsWalkable(new Vector3(0, 0, 3)));
        Assert.False(s.IsWalkable(new Vector3(0, 0, 0)));      // under the wall
        Assert.False(s.IsWalkable(new Vector3(0, 0, 0.7f)));   // within a radius of it
        // The block's top is walkable, but an island of its own: its edges are cut and nothing steps up 3 m.
        Assert.True(s.IsWalkable(new Vector3(14, 0, 14)));
        Assert.Equal(3f, s.HeightAt(new Vector3(14, 0, 14)), 3);
        Assert.NotEqual(s.RegionAt(new Vector3(14, 0, 14)), s.RegionAt(new Vector3(8, 0, 8)));
        Assert.Equal(0f, s.HeightAt(new Vector3(8, 0, 8)), 3);
    }

    [Fact]
    public void AgentWalksRoundAWallAndStopsExactlyItsStoppingDistanceShort()
    {
        NavigationAgent? a = null;
        using var h2 = Yard(out var nav, s =>
        {
            var o = new SceneObject("Walker");
            o.Transform.Position = new Vector3(0, 0, -6);
            a = o.AddComponent<NavigationAgent>();
            a.Speed = 3; a.StoppingDistance = 1;
        });
        h2.Frame();
        Assert.NotNull(a);
        Assert.True(a.SetDestination(new Vector3(0, 0, 6)));
        Assert.Equal(PathStatus.Complete, a.PathStatus);
        float crossed = float.NaN;
        Assert.True(h2.RunUntil(() =>
        {
            var p = a.Transform.Position;
            // Never through the wall.
            Assert.False(MathF.Abs(p.X) < 5.3f && MathF.Abs(p.Z) < 0.8f, $"walked into the wall at {p}");
            if (float.IsNaN(crossed) && p.Z > 0) crossed = p.X;
            return a.Velocity == Vector3.Zero && a.RemainingDistance <= 1.0001f;
        }, 30));
        Assert.True(MathF.Abs(crossed) > 5f);
        Assert.Equal(1f, a.RemainingDistance, 3);
        Assert.True(a.HasPath);
    }

    [Fact]
    public void TwoWalkersFaceToFacePassWithoutOverlapping()
    {
        NavigationAgent? a = null, b = null;
        using var h = Yard(out var nav, s =>
        {
            a = new SceneObject("A").AddComponent<NavigationAgent>();
            a.Transform.Position = new Vector3(-8, 0, 8);
            b = new SceneObject("B").AddComponent<NavigationAgent>();
            b.Transform.Position = new Vector3(8, 0, 8);
        });
        h.Frame();
        Assert.NotNull(a); Assert.NotNull(b);
        a.SetDestination(new Vector3(8, 0, 8));
        b.SetDestination(new Vector3(-8, 0, 8));
        float closest = float.MaxValue;
        h.Seconds(12, _ => closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position)));
        Assert.True(closest >= a.Radius + b.Radius - 0.01f, $"closest {closest}");
        Assert.True(a.RemainingDistance < 0.05f, $"A still {a.RemainingDistance} away");
        Assert.True(b.RemainingDistance < 0.05f, $"B still {b.RemainingDistance} away");
    }

    [Fact]
    public void WarpAndOffSurfaceAgents()
    {
        NavigationAgent? a = null, off = null;
        using var h = Yard(out var nav, s =>
        {
            a = new SceneObject("A").AddComponent<NavigationAgent>();
            off = new SceneObject("Off").AddComponent<NavigationAgent>();
            off.Transform.Position = new Vector3(200, 0, 0);
        });
        h.Frame();
        Assert.NotNull(a); Assert.NotNull(off);
        Assert.False(off.IsOnSurface);
        Assert.False(off.SetDestination(Vector3.Zero));
        Assert.Contains(h.Warnings, w => w.Contains("'Off'", StringComparison.Ordinal));
        Assert.True(a.Warp(new Vector3(6, 3, 6)));
        Assert.Equal(new Vector3(6, 0, 6), a.Transform.Position);
        // An invalid destination keeps the path held.
        Assert.True(a.SetDestination(new Vector3(10, 0, 10)));
        Assert.False(a.SetDestination(new Vector3(500, 0, 0)));
        Assert.True(a.HasPath);
        Assert.Equal(new Vector3(10, 0, 10), a.Destination);
    }

    [Fact]
    public void BakeLogLinesWriteTheirMeasuresTheSameInEveryCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A culture with a decimal comma: the log still says 0.5 m.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            using var h = Yard(out var nav);
            nav.Settings.MaxCells = 1000; // the 40 m yard needs 6400 cells: baked round the centre, with a warning
            nav.Bake();
            Assert.Contains(h.Log, l => l.Text.StartsWith("Walkable surface baked:", StringComparison.Ordinal) && l.Text.Contains(" cells of 0.5 m,", StringComparison.Ordinal));
            Assert.Contains(h.Warnings, w => w.Contains("too large for cells of 0.5 m;", StringComparison.Ordinal));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void DebugViewFollowsItsKeyAndIsOffAtFirst()
    {
        using var h = Yard(out var nav);
        Assert.False(nav.ShowDebug);
        h.Input.SetKey(KeyCode.F3, true); h.Frame();
        h.Input.SetKey(KeyCode.F3, false); h.Frame();
        Assert.True(nav.ShowDebug);
        h.Input.SetKey(KeyCode.F3, true); h.Frame();
        h.Input.SetKey(KeyCode.F3, false); h.Frame();
        Assert.False(nav.ShowDebug);
    }
}
