/*
 * Runs the timed, streaming and one-shot spawners in a simulated scene and checks when, where and
 * how many copies appear. Build creates the harness, the object pool, optional ground and three
 * points, then calls the test's own callback to add the spawner under test. The test then advances
 * the game clock frame by frame and reads the results from the spawner's list, the pool or the
 * engine's object list. Pool lookups go through the static ObjectPoolManager.Instance, so they
 * belong to whichever scene is current, not to a particular Field.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Spawning;

public class TimedSpawnerTests
{
    sealed class Field
    {
        public required GameHarness H;
        public readonly Dictionary<string, SceneObject> T = new();
        public Transform[] Points = [];
        /// <summary>
        /// The query is lazy and looks at the pool again on every enumeration, so take a ToList
        /// before releasing copies. The name must be one passed to Build as a template, since a
        /// failed lookup is not handled here.
        /// </summary>
        public IEnumerable<SceneObject> Out(string name) => ObjectPoolManager.Instance.PoolLibrary.Find(name)!.Instances!.Where(i => i.Acquired).Select(i => i.SceneObject);
    }

    static Field Build(Action<Field> place, bool ground = true, params (string name, string tag)[] templates)
    {
        var f = new Field { H = new GameHarness() };
        f.H.Build("spawners", s =>
        {
            var pool = new SceneObject("pool");
            pool.Transform.Position = new Vector3(0, -500, 0);
            var manager = pool.AddComponent<ObjectPoolManager>();
            manager.EnforcePooling = true;
            foreach (var (name, tag) in templates)
            {
                var t = SceneObject.CreateTemplate(name);
                t.Tag = tag;
                f.T[name] = t;
                // The node is registered under the template's name, which is the key Out searches
                // by.
                manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(20, name, t));
            }
            if (ground)
            {
                var g = new SceneObject("Ground");
                g.Transform.Position = new Vector3(0, -2, 0);
                // The box is 1 high and centred at y -2, so its top lies at -2 + 0.5 = -1.5, the
                // height the area test expects of dropped copies.
                g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            }
            f.Points = Enumerable.Range(0, 3).Select(i =>
            {
                var p = new SceneObject("Point " + i);
                p.Transform.Position = new Vector3(i * 5, 0, 30);
                // The quarter turn makes a copied rotation visible: a spawner that took over the
                // point's rotation could not pass a check for identity.
                p.Transform.EulerAngles = new Vector3(0, 90, 0);
                return p.Transform;
            }).ToArray();
            // Runs last, so the callback can already read the templates in f.T and the transforms
            // in f.Points.
            place(f);
        });
        return f;
    }

    /// <summary>
    /// Ten spawns three seconds apart take about 30 seconds. The run lasts 40, so the remaining
    /// time would reveal an eleventh.
    /// </summary>
    [Fact]
    public void TheAreaSpawnerSpawnsEveryIntervalOnTheGroundNearThePlayerUpToItsCap()
    {
        EnemySpawner_pool? sp = null;
        SceneObject? player = null;
        var f = Build(f =>
        {
            var o = new SceneObject("Area");
            o.Transform.Position = new Vector3(0, 5, 0);
            o.Transform.LocalScale = new Vector3(4, 1, 6);
            sp = o.AddComponent<EnemySpawner_pool>();
            sp.Objectman = new[] { f.T["Soldier"] };
            player = new SceneObject("Drone") { Tag = "Player" };
            player.Transform.Position = new Vector3(1, 5, 1);
        }, true, ("Soldier", "Enemy"));
        // Build hands the harness over undisposed; the test owns it and releases it on leaving the
        // method.
        using var _ = f.H;
        Assert.NotNull(sp);
        f.H.Frame();
        float start = Time.Now;
        var times = new List<float>();
        int seen = 0;
        // The condition is never true, so this runs the full 40 seconds and uses the callback as a
        // probe. A time is noted whenever the list has grown since the last look.
        f.H.RunUntil(() => false, 40, _ => { if (sp.SpawnList.Count > seen) { seen = sp.SpawnList.Count; times.Add(Time.Now); } });
        Assert.Equal(10, sp.SpawnList.Count);
        Assert.InRange(times[0] - start, 3f, 3.1f);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 3f, 3.1f);
        Assert.True(sp.OnActive);
        foreach (var o in sp.SpawnList)
        {
            var p = o.Transform.Position;
            Assert.Equal(-1.5f, p.Y, 3);                    // dropped onto the ground's top
            // Half of scale 4 gives whole offsets from -2 up to 2 with the upper end excluded,
            // which is why 2 is not accepted.
            Assert.Contains((int)MathF.Round(p.X), new[] { -2, -1, 0, 1 }); // x scale 4
            Assert.InRange(p.Z, -3f, 2f);                   // z scale 6: -3 .. 2
        }
        // Released copies still count: no place is freed.
        foreach (var o in sp.SpawnList.ToList()) ObjectPoolManager.Instance.Release(o);
        // Seven seconds is more than two intervals, enough for a replacement to show up if
        // releasing had freed a place.
        f.H.Seconds(7);
        Assert.Equal(10, sp.SpawnList.Count);
        Assert.Empty(f.H.Errors);
    }

    [Fact]
    public void TheAreaSpawnerWaitsForThePlayerAndSpawnsAtOnceWhenItComes()
    {
        EnemySpawner_pool? sp = null;
        SceneObject? player = null;
        var f = Build(f =>
        {
            var o = new SceneObject("Area");
            o.Transform.Position = new Vector3(0, 5, 0);
            o.Transform.LocalScale = new Vector3(1.5f, 1, 1);
            sp = o.AddComponent<EnemySpawner_pool>();
            sp.Objectman = new[] { f.T["Soldier"] };
            player = new SceneObject("Drone") { Tag = "Player" };
            player.Transform.Position = new Vector3(50, 5, 0);
        }, false, ("Soldier", "Enemy"));
        using var _ = f.H;
        Assert.NotNull(sp);
        Assert.NotNull(player);
        // Longer than the three-second interval, so the wait has already run out when the player
        // arrives and one frame is enough for the spawn.
        f.H.Seconds(5);
        Assert.False(sp.OnActive);
        Assert.Empty(sp.SpawnList);
        player.Transform.Position = new Vector3(0.5f, 5, 0);
        f.H.Frame();
        Assert.Single(sp.SpawnList);
        // Over empty space it spawns at its own height; x scale 1.5 leaves dx at 0.
        Assert.Equal(new Vector3(0, 5, 0), sp.SpawnList[0].Transform.Position);
    }

    /// <summary>
    /// The limit of 2 covers the three templates together: six seconds at one spawn a second would
    /// otherwise give about six copies.
    /// </summary>
    [Fact]
    public void TheListSpawnerKeepsItsTagBelowTheCountAndSpawnsUpright()
    {
        SpawnerAray1? sp = null;
        var f = Build(f =>
        {
            sp = new SceneObject("Roadside").AddComponent<SpawnerAray1>();
            sp.Objectman = new[] { f.T["Mine"], f.T["Barrel"], f.T["Crate"] };
            sp.enemyCount = 2;
            sp.timeSpawn = 1;
            sp.spawnPoints = f.Points;
        }, true, ("Mine", "hazard"), ("Barrel", "hazard"), ("Crate", "hazard"));
        using var _ = f.H;
        f.H.Seconds(6);
        // The list is a snapshot, so all[0] still names the same copy after it has been released.
        var all = new[] { "Mine", "Barrel", "Crate" }.SelectMany(f.Out).ToList();
        Assert.Equal(2, all.Count);
        Assert.All(all, o => Assert.Equal(Quaternion.Identity, o.Transform.Rotation));
        Assert.All(all, o => Assert.Contains(f.Points, p => p.Position == o.Transform.Position));
        // One gone: another comes within the interval.
        ObjectPoolManager.Instance.Release(all[0]);
        // One full interval of a second plus some slack for frame rounding.
        f.H.Seconds(1.2f);
        Assert.Equal(2, new[] { "Mine", "Barrel", "Crate" }.SelectMany(f.Out).Count());
    }

    [Fact]
    public void TheStreamStartsAfterItsDelayAndRunsOnePerWaitWithoutABreakBetweenGroups()
    {
        var f = Build(f =>
        {
            var sp = new SceneObject("Rockfall").AddComponent<spawn_obj>();
            sp.hazards = new[] { f.T["Rock"] };
            sp.hazardCount = 5;
            sp.spawnWait = 1;
            sp.startWait = 2;
            // Long enough to expose a pause between groups: the fifth rock comes at about 6 s, so
            // a ten-second break would push the sixth beyond the 10.5 s window and leave five.
            sp.waveWait = 10;
            sp.spawnValues = new Vector3(6, 20, 40);
        }, true, ("Rock", "hazard"));
        using var _ = f.H;
        f.H.Frame();
        var times = new List<float>();
        f.H.RunUntil(() => false, 10.5f, _ => { if (f.Out("Rock").Count() > times.Count) times.Add(Time.Now); });
        Assert.InRange(times[0], 2f, 2.1f);
        Assert.Equal(9, times.Count); // 2 s, then one a second: no pause after the fifth
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.98f, 1.04f);
        Assert.All(f.Out("Rock"), r =>
        {
            Assert.InRange(r.Transform.Position.X, -6f, 6f);
            // The spawn values act differently by axis: x is a half-width to spread over, while y
            // and z are exact coordinates.
            Assert.Equal(new Vector2(20, 40), new Vector2(r.Transform.Position.Y, r.Transform.Position.Z));
        });
    }

    [Fact]
    public void AStreamWithoutAGroupSizeStaysOffWithAWarningInsteadOfSpinning()
    {
        var f = Build(f =>
        {
            var sp = new SceneObject("Rockfall").AddComponent<spawn_obj>();
            sp.hazards = new[] { f.T["Rock"] };
            sp.hazardCount = 0;
            sp.spawnWait = 1;
            sp.startWait = 0.5f;
        }, true, ("Rock", "hazard"));
        using var _ = f.H;
        // Well past the half-second start delay, so an empty pool cannot be explained by the
        // stream not having started yet.
        f.H.Seconds(3);
        Assert.Empty(f.Out("Rock"));
        Assert.Single(f.H.Warnings, w => w.Contains("spawn_obj has no hazards to stream", StringComparison.Ordinal));
    }

    [Fact]
    public void TheOneShotSpawnersEachPlaceOneCopyAtTheirFirstFrame()
    {
        SceneObject? tree = null, rock = null;
        SceneObject? at = null;
        // No templates are passed, so the pool library stays empty and the copies must be found by
        // name among the engine's objects, not through Out.
        var f = Build(f =>
        {
            tree = SceneObject.CreateTemplate("Tree");
            rock = SceneObject.CreateTemplate("Rock");
            at = new SceneObject("Here");
            at.Transform.Position = new Vector3(3, 0, 7);
            at.Transform.EulerAngles = new Vector3(0, 45, 0);
            at.AddComponent<spawnStart>().spawn = tree;
            var r = new SceneObject("Random").AddComponent<RandomSpawner>();
            r.spawnees = new[] { rock };
            r.spawnPos = at.Transform;
            var s = new SceneObject("Super").AddComponent<SuperRandomSpawner>();
            s.spawnees = new[] { tree, rock };
            s.spawnPoints = new[] { at };
        });
        using var _ = f.H;
        Assert.NotNull(at);
        f.H.Frames(3);
        // A prefix match accepts copies whose names carry a suffix, and the IsTemplate filter
        // keeps the two templates out of the count.
        var copies = f.H.Engine.Objects.Where(o => o.Name.StartsWith("Tree", StringComparison.Ordinal) || o.Name.StartsWith("Rock", StringComparison.Ordinal)).Where(o => !o.IsTemplate).ToList();
        Assert.Equal(3, copies.Count);
        // The spawners share one place, so a single check fits the three copies: up to two units
        // of offset, plus a little for rounding.
        Assert.All(copies, c => Assert.True(Vector3.Distance(c.Transform.Position, at.Transform.Position) <= 2.001f));
        Assert.All(copies, c => Assert.Equal(45f, c.Transform.EulerAngles.Y, 2));
    }
}
