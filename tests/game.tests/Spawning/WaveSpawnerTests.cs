/*
 * Plays enemy waves through the wave spawners and checks their states, timing, order and log
 * lines. Build sets up a pool and three spawn points, then gives the test's callback an empty
 * object to put a spawner on. Tests advance time through Field.Frame or the helpers built on it,
 * because that is where new info lines are stamped with the game time. Those stamped lines show
 * when waves and enemies came, while the pool shows which enemies are alive. Releasing enemies
 * with KillAll is how a test ends a wave.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Spawning;

public class WaveSpawnerTests
{
    /// <summary>A level with a pool of each enemy template (tagged as given) and three spawn points.</summary>
    sealed class Field
    {
        public required GameHarness H;
        public readonly Dictionary<string, SceneObject> Templates = new();
        public Transform[] Points = [];
        public readonly List<(float time, string text)> Lines = new();
        /// <summary>
        /// Index of the first log entry not yet examined. It moves past entries of other levels
        /// too, so no entry is looked at twice.
        /// </summary>
        int seen;

        /// <summary>
        /// Lazy: each enumeration filters the pool afresh by active state.
        /// </summary>
        public IEnumerable<SceneObject> Active(string name) => ObjectPoolManager.Instance.PoolLibrary.Find(name)!.Instances!.Where(i => i.SceneObject.ActiveSelf).Select(i => i.SceneObject);
        /// <summary>
        /// ToList comes first because releasing a copy changes the state that Active filters on
        /// while it is being enumerated.
        /// </summary>
        public void KillAll(string name) { foreach (var o in Active(name).ToList()) ObjectPoolManager.Instance.Release(o); }

        /// <summary>One frame, keeping the new info lines with the game time they were written at.</summary>
        public void Frame()
        {
            // Must run before the log is read. A frame run directly on H leaves its lines unread
            // until the next call here, which then stamps them with a later time.
            H.Frame();
            var log = H.Log;
            for (; seen < log.Count; seen++)
                if (log[seen].Level == LogLevel.Info) Lines.Add((Time.Now, log[seen].Text));
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

        public bool RunUntil(Func<bool> done, float seconds)
        {
            // The condition is tested before each frame, so one that already holds costs no game
            // time; the last return covers the state after the final frame.
            for (float t = 0; t < seconds; t += H.FrameTime) { if (done()) return true; Frame(); }
            return done();
        }

        /// <summary>
        /// nth counts from zero, so 1 means the second occurrence. Without such a line the result
        /// is NaN, and since NaN &gt; 0 is false, callers can poll with that comparison until the
        /// line appears.
        /// </summary>
        public float TimeOf(string text, int nth = 0) => Lines.Where(l => l.text == text).Skip(nth).Select(l => l.time).DefaultIfEmpty(float.NaN).First();
    }

    static Field Build(Action<Field, SceneObject> place, params (string name, string tag)[] enemies)
    {
        var f = new Field { H = new GameHarness() };
        f.H.Build("waves", s =>
        {
            var pool = new SceneObject("pool");
            pool.Transform.Position = new Vector3(0, -100, 0);
            var manager = pool.AddComponent<ObjectPoolManager>();
            foreach (var (name, tag) in enemies)
            {
                var t = SceneObject.CreateTemplate(name);
                t.Tag = tag;
                f.Templates[name] = t;
                // Registered under the template's name, the key that Active and KillAll use.
                manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(16, name, t));
            }
            f.Points = Enumerable.Range(0, 3).Select(i =>
            {
                var p = new SceneObject("Spawn " + i);
                p.Transform.Position = new Vector3(i * 10, 0, 50);
                // Turned by half a circle, so a test can tell whether an enemy took over its
                // point's rotation.
                p.Transform.EulerAngles = new Vector3(0, 180, 0);
                return p.Transform;
            }).ToArray();
            // Runs last, when the templates and spawn points that the callback reads are in place.
            place(f, new SceneObject("Spawner"));
        });
        return f;
    }

    /// <summary>
    /// Reads f.Templates, so call it from inside the place callback or later; an enemy name not
    /// passed to Build throws. The rate is in spawns per second: 2 means half a second between
    /// enemies.
    /// </summary>
    static WaveSpawnerpool.Wave W(Field f, string name, string enemy, int count, float rate)
        => new() { name = name, enemy = f.Templates[enemy].Transform, count = count, rate = rate };

    [Fact]
    public void AWaveIsCountedSpawnedAtItsRateAwaitedAndLoopedInOrder()
    {
        WaveSpawnerpool? sp = null;
        var f = Build((f, o) =>
        {
            sp = o.AddComponent<WaveSpawnerpool>();
            sp.spawnPoints = f.Points;
            sp.waves = new[] { W(f, "Raiders", "Raider", 3, 2) };
        }, ("Raider", "h"));
        using var _ = f.H;
        Assert.NotNull(sp);
        f.Frame(); // the first frame
        float start = Time.Now;
        Assert.Equal(WaveSpawnerpool.SpawnState.COUNTING, sp.State);

        Assert.True(f.RunUntil(() => sp.State == WaveSpawnerpool.SpawnState.WAITING, 10));
        float waveAt = f.TimeOf("Spawning Wave: Raiders");
        // The test sets no timeBetweenWaves, so this pins the default countdown of five seconds.
        Assert.InRange(waveAt - start, 5f, 5.1f);
        var spawns = f.Lines.Where(l => l.text == "Spawning Enemy: Raider").Select(l => l.time).ToArray();
        Assert.Equal(3, spawns.Length);
        // Equal times mean the first enemy comes in the same frame as the wave's start, without
        // waiting an interval.
        Assert.Equal(waveAt, spawns[0]);
        Assert.InRange(spawns[1] - spawns[0], 0.48f, 0.52f);
        Assert.InRange(spawns[2] - spawns[1], 0.48f, 0.52f);
        // The spawner also sits out an interval after the last enemy before it turns to WAITING.
        Assert.InRange(Time.Now - spawns[2], 0.48f, 0.54f);
        // Every enemy stands at a spawn point, turned as it is.
        var raiders = f.Active("Raider").ToList();
        Assert.Equal(3, raiders.Count);
        Assert.All(raiders, r => Assert.Contains(f.Points, p => p.Position == r.Transform.Position && p.Rotation == r.Transform.Rotation));

        // Alive, they hold the spawner waiting.
        for (int i = 0; i < 150; i++) f.Frame();
        Assert.Equal(WaveSpawnerpool.SpawnState.WAITING, sp.State);
        f.KillAll("Raider");
        float gone = Time.Now;
        Assert.True(f.RunUntil(() => sp.State == WaveSpawnerpool.SpawnState.COUNTING, 2));
        // The spawner may take up to a second to notice that the last enemy is gone, so the check
        // allows that much plus a frame.
        Assert.InRange(Time.Now - gone, 0f, 1.05f);

        // The whole sequence is compared next, so the scene's own log lines have to be dropped
        // first.
        var texts = f.Lines.Select(l => l.text).Where(t => !t.StartsWith("Scene ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "Spawning Wave: Raiders", "Spawning Enemy: Raider", "Spawning Enemy: Raider", "Spawning Enemy: Raider", "Wave Completed!", "ALL WAVES COMPLETE! Looping..." }, texts);
        float done = f.TimeOf("Wave Completed!");
        Assert.True(f.RunUntil(() => f.TimeOf("Spawning Wave: Raiders", 1) > 0, 7));
        // The second countdown is measured from the completion line, not from the moment the
        // enemies were released.
        Assert.InRange(f.TimeOf("Spawning Wave: Raiders", 1) - done, 4.95f, 5.05f);
        // With a single wave the loop comes back to the first, so NextWave counts from one.
        Assert.Equal(1, sp.NextWave);
        Assert.Empty(f.H.Errors);
    }

    [Fact]
    public void TwoWavesPlayInOrderAndTheEnemySpawnerReplaysItsFirstWaveForEver()
    {
        foreach (bool enemyMember in new[] { false, true })
        {
            WaveSpawnerpool? sp = null;
            // The tag has to be the one the chosen spawner watches, or living enemies would not
            // hold its wave.
            string tag = enemyMember ? "Enemy" : "j";
            var f = Build((f, o) =>
            {
                sp = enemyMember ? o.AddComponent<WaveSpawnerpool_Enemy>() : o.AddComponent<WaveSpawnerpool_j>();
                sp.spawnPoints = f.Points;
                sp.timeBetweenWaves = 1;
                sp.waves = new[] { W(f, "One", "A", 1, 10), W(f, "Two", "B", 2, 10) };
            }, ("A", tag), ("B", tag));
            // Declared inside the loop, so the first harness is disposed before the second pass
            // builds its own.
            using var _ = f.H;
            Assert.NotNull(sp);
            // Four rounds are two full passes over two waves, hence two looping messages for one
            // spawner and four times "One" for the other.
            for (int round = 0; round < 4; round++)
            {
                Assert.True(f.RunUntil(() => sp.State == WaveSpawnerpool.SpawnState.WAITING, 5));
                f.KillAll("A"); f.KillAll("B");
                // Waiting for COUNTING matters: without it the next round would find the old
                // WAITING state still set and return at once.
                Assert.True(f.RunUntil(() => sp.State == WaveSpawnerpool.SpawnState.COUNTING, 2));
            }
            // 15 is the length of "Spawning Wave: ", leaving just the wave's name.
            var waves = f.Lines.Where(l => l.text.StartsWith("Spawning Wave: ", StringComparison.Ordinal)).Select(l => l.text[15..]).ToArray();
            Assert.Equal(enemyMember ? new[] { "One", "One", "One", "One" } : new[] { "One", "Two", "One", "Two" }, waves);
            Assert.Equal(enemyMember ? 0 : 2, f.Lines.Count(l => l.text == "ALL WAVES COMPLETE! Looping..."));
        }
    }

    [Fact]
    public void AnyActiveObjectWithTheTagHoldsTheWaveAndARateOfZeroNeverFinishesSpawning()
    {
        WaveSpawnerpool? sp = null, stuck = null;
        SceneObject? bystander = null;
        var f = Build((f, o) =>
        {
            sp = o.AddComponent<WaveSpawnerpool>();
            sp.spawnPoints = f.Points;
            sp.timeBetweenWaves = 0.5f;
            sp.waves = new[] { W(f, "Quick", "Raider", 1, 10) };
            stuck = new SceneObject("Stuck").AddComponent<WaveSpawnerpool_j>();
            stuck.spawnPoints = f.Points;
            stuck.timeBetweenWaves = 0.5f;
            // Zero spawns per second means the next one never falls due: the first Jeep appears
            // and the state stays at SPAWNING.
            stuck.waves = new[] { W(f, "Frozen", "Jeep", 3, 0) };
            // Not a pool copy, so KillAll leaves it standing; it shares nothing with the wave but
            // the tag.
            bystander = new SceneObject("Bystander") { Tag = "h" };
        }, ("Raider", "h"), ("Jeep", "j"));
        using var _ = f.H;
        Assert.NotNull(bystander);
        Assert.NotNull(sp);
        Assert.NotNull(stuck);
        Assert.True(f.RunUntil(() => sp.State == WaveSpawnerpool.SpawnState.WAITING, 3));
        f.KillAll("Raider");
        for (int i = 0; i < 300; i++) f.Frame();
        Assert.Equal(WaveSpawnerpool.SpawnState.WAITING, sp.State); // the bystander is "h" too
        // Switching it off is enough, as inactive objects do not hold a wave.
        bystander.SetActive(false);
        Assert.True(f.RunUntil(() => sp.State == WaveSpawnerpool.SpawnState.COUNTING, 1.1f));

        Assert.Equal(1, f.Lines.Count(l => l.text == "Spawning Enemy: Jeep"));
        Assert.Equal(WaveSpawnerpool.SpawnState.SPAWNING, stuck.State);
    }

    [Fact]
    public void WithoutSpawnPointsTheErrorIsLoggedOnceAndTheWavesGoOn()
    {
        WaveSpawnerpool? sp = null;
        var f = Build((f, o) =>
        {
            sp = o.AddComponent<WaveSpawnerpool>();
            sp.timeBetweenWaves = 0.2f;
            sp.waves = new[] { W(f, "Nowhere", "Raider", 2, 20) };
        }, ("Raider", "h"));
        using var _ = f.H;
        // Two completed waves of two enemies mean at least four failed placements, which gives the
        // single logged error below its meaning. With nothing alive, the waves complete by
        // themselves.
        Assert.True(f.RunUntil(() => f.Lines.Count(l => l.text == "Wave Completed!") >= 2, 6));
        Assert.Equal(new[] { "No spawn points referenced." }, f.H.Errors);
        Assert.Empty(f.Active("Raider"));
    }

    [Fact]
    public void TheListSpawnerDrawsEachEnemyFromItsWavesTemplates()
    {
        WaveSpawnerpool_jAray? sp = null;
        var f = Build((f, o) =>
        {
            sp = o.AddComponent<WaveSpawnerpool_jAray>();
            sp.spawnPoints = f.Points;
            sp.timeBetweenWaves = 0.1f;
            // Here a wave holds an array of templates and one is drawn for every enemy. If the
            // draws are even, twelve of them miss one of the two templates with a chance of 2 /
            // 4096, about 1 in 2000.
            sp.waves = new[] { new WaveSpawnerpool_jAray.Wave { name = "Mixed", enemy = new[] { f.Templates["Jeep"].Transform, f.Templates["Truck"].Transform }, count = 12, rate = 50 } };
        }, ("Jeep", "j"), ("Truck", "j"));
        using var _ = f.H;
        Assert.NotNull(sp);
        Assert.True(f.RunUntil(() => sp.State == WaveSpawnerpool_jAray.SpawnState.WAITING, 3));
        var names = f.Lines.Where(l => l.text.StartsWith("Spawning Enemy: ", StringComparison.Ordinal)).Select(l => l.text[16..]).ToList();
        Assert.Equal(12, names.Count);
        Assert.Contains("Jeep", names);
        Assert.Contains("Truck", names);
        // Ties the log to the pool: as many Jeeps stand active as were announced.
        Assert.Equal(names.Count(n => n == "Jeep"), f.Active("Jeep").Count());
    }

    [Fact]
    public void TheTimedSpawnerCountsItsWaveDownInPlaceAndHandsOverToTheAnimation()
    {
        WaveSpawnner? sp = null;
        Animator? anim = null;
        Text? label = null;
        WaveSpawnner.Wave[]? waves = null;
        var f = Build((f, o) =>
        {
            sp = o.AddComponent<WaveSpawnner>();
            sp.spawnPoints = f.Points;
            waves = new[]
            {
                new WaveSpawnner.Wave { waveName = "Wave 1", noOfEnemies = 2, typeOfEnemies = new[] { f.Templates["Tank"] }, spawnInterval = 1 },
                new WaveSpawnner.Wave { waveName = "Wave 2", noOfEnemies = 1, typeOfEnemies = new[] { f.Templates["Tank"] }, spawnInterval = 1 },
            };
            // The spawner counts down noOfEnemies in these same Wave objects, so the test can
            // follow its progress through the local array.
            sp.waves = waves;
            anim = o.AddComponent<Animator>();
            sp.animator = anim;
            label = new SceneObject("Banner").AddComponent<Text>();
            sp.waveName = label;
        }, ("Tank", "Enemy"));
        using var _ = f.H;
        Assert.NotNull(waves);
        Assert.NotNull(label);
        Assert.NotNull(anim);
        Assert.NotNull(sp);
        f.Frame();
        Assert.Single(f.Active("Tank")); // the first comes at once
        Assert.Equal(1, waves[0].noOfEnemies);
        f.RunUntil(() => f.Active("Tank").Count() == 2, 1.1f);
        // The first Tank came at the start, so the second is due after one interval of a second on
        // the game clock.
        Assert.InRange(Time.Now, 1f, 1.1f);
        Assert.Equal(0, waves[0].noOfEnemies);
        Assert.False(sp.CanSpawn);
        // With the count at zero and both Tanks alive, these frames show that neither a further
        // spawn nor the trigger comes early.
        for (int i = 0; i < 100; i++) f.Frame();
        Assert.Equal(2, f.Active("Tank").Count());
        Assert.False(anim.IsTriggerSet("WaveComplete"));

        f.KillAll("Tank");
        f.Frame();
        Assert.True(anim.IsTriggerSet("WaveComplete"));
        // The banner already names the coming wave while the trigger is set, before that wave has
        // started.
        Assert.Equal("Wave 2", label.Content);
        // Cleared by hand, so that a second setting in the next frame would be noticed.
        anim.ResetTrigger("WaveComplete");
        f.Frame();
        Assert.False(anim.IsTriggerSet("WaveComplete")); // set once per wave

        // The spawner does not move on by itself after the trigger; this call starts the next
        // wave.
        sp.SpawnNextWave();
        f.Frame();
        Assert.Single(f.Active("Tank"));
        Assert.Equal(0, waves[1].noOfEnemies);
        f.Frame();
        Assert.DoesNotContain("GameFinish", f.Lines.Select(l => l.text));
        f.KillAll("Tank");
        f.Frames(3);
        // Three frames give three lines: once the last wave is dead the message repeats each
        // frame.
        Assert.Equal(3, f.Lines.Count(l => l.text == "GameFinish"));
        Assert.Empty(f.H.Errors);
    }

    [Fact]
    public void ATimedWaveOfNoEnemiesNeverCountsDownToZeroAndKeepsSpawning()
    {
        WaveSpawnner? sp = null;
        WaveSpawnner.Wave? wave = null;
        var f = Build((f, o) =>
        {
            sp = o.AddComponent<WaveSpawnner>();
            sp.spawnPoints = f.Points;
            wave = new WaveSpawnner.Wave { waveName = "Endless", noOfEnemies = 0, typeOfEnemies = new[] { f.Templates["Heli"] }, spawnInterval = 0.5f };
            sp.waves = new[] { wave, new WaveSpawnner.Wave() };
        }, ("Heli", "Enemy"));
        using var _ = f.H;
        Assert.NotNull(wave);
        Assert.NotNull(sp);
        f.RunUntil(() => false, 2.1f);
        // The count drops with each spawn and zero is what stops a wave, but the first spawn takes
        // it from 0 to -1, past that stop. Spawns at about 0, 0.5, 1, 1.5 and 2 s give -5, or -4
        // if frame rounding delays the last.
        Assert.InRange(wave.noOfEnemies, -5, -4);
        Assert.True(sp.CanSpawn);
    }
}
