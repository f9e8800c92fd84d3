using System.Collections;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The counting–spawning–waiting cycle that the pooled wave spawners share. It counts down
/// <see cref="timeBetweenWaves"/>, then spawns the current wave's enemies one by one from the
/// object pools at random spawn points (one every 1 / rate seconds of game time), waits
/// until no active scene object with its tag is left (searched once a second), and counts
/// down again. Each member gives the tag, whether a completed wave moves on to the next
/// one, and which template each spawn takes.
/// </summary>
public abstract class WaveCycle<TWave> : Behaviour where TWave : class
{
    public enum SpawnState { SPAWNING = 0, WAITING = 1, COUNTING = 2 }

    const string NoSpawnPointsText = "No spawn points referenced.";
    const string SpawningWaveText = "Spawning Wave: ";
    const string SpawningEnemyText = "Spawning Enemy: ";
    const string WaveCompletedText = "Wave Completed!";
    const string LoopingText = "ALL WAVES COMPLETE! Looping...";

    public TWave[] waves = Array.Empty<TWave>();
    [NotCopied] int nextWave;
    public Transform[] spawnPoints = Array.Empty<Transform>();
    public float timeBetweenWaves = 5;
    [NotCopied] float waveCountdown;
    [NotCopied] float searchCountdown = 1;
    [NotCopied] SpawnState state = SpawnState.COUNTING;
    [NotCopied] bool reportedNoWaves;
    // The log lines, the waits and the wave routine are kept once made: a spawner runs for the whole level.
    [NotCopied] readonly Dictionary<string, string> waveLines = new(), enemyLines = new();
    [NotCopied] readonly Dictionary<float, WaitSeconds> spawnWaits = new();
    [NotCopied] WaveRun? run;

    /// <summary>The 1-based number of the current or next wave.</summary>
    public int NextWave => nextWave + 1;
    public float WaveCountdown => waveCountdown;
    public SpawnState State => state;

    /// <summary>The tag of the enemies whose presence holds the spawner in <see cref="SpawnState.WAITING"/>.</summary>
    protected abstract string EnemyTag { get; }
    /// <summary>Whether a completed wave moves on to the next one (and loops after the last).</summary>
    protected virtual bool Advances => true;

    protected abstract string? NameOf(TWave wave);
    protected abstract int CountOf(TWave wave);
    protected abstract float RateOf(TWave wave);
    /// <summary>The template of the next spawn of the wave.</summary>
    protected abstract Transform? TemplateOf(TWave wave);

    public override void FirstFrame()
    {
        if (spawnPoints == null || spawnPoints.Length == 0) Log.Error(NoSpawnPointsText);
        waveCountdown = timeBetweenWaves;
    }

    public override void Frame()
    {
        if (state == SpawnState.WAITING)
        {
            if (EnemyIsAlive()) return;
            WaveCompleted();
        }
        if (waveCountdown > 0)
        {
            waveCountdown -= Time.FrameTime;
        }
        else if (state != SpawnState.SPAWNING)
        {
            var list = waves;
            if (list == null || list.Length == 0)
            {
                // Nothing to play: said once, and the spawner waits for waves.
                if (!reportedNoWaves) Log.Warning($"'{Name}': {GetType().Name} has no waves to spawn");
                reportedNoWaves = true;
                return;
            }
            if ((uint)nextWave >= (uint)list.Length) nextWave = 0;
            // A wave starts only once the last has finished spawning, so its routine is free to start again.
            StartRecycledRoutine((run ??= new WaveRun(this)).Begin(list[nextWave]));
        }
    }

    /// <summary>
    /// The wave routine: logs the wave, spawns its enemies at its rate, then waits for them. Written out as
    /// the iterator it is, so that the spawner keeps one and starts it again for every wave.
    /// </summary>
    sealed class WaveRun : IEnumerator
    {
        readonly WaveCycle<TWave> cycle;
        TWave wave = null!;
        int count, spawned;
        float rate;
        bool begun, done;

        public WaveRun(WaveCycle<TWave> cycle) => this.cycle = cycle;

        public object? Current { get; private set; }

        public WaveRun Begin(TWave next)
        {
            wave = next; begun = false; done = false; Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (done) return false;
            if (!begun)
            {
                begun = true;
                Log.Info(cycle.Line(SpawningWaveText, cycle.NameOf(wave)));
                cycle.state = SpawnState.SPAWNING;
                count = cycle.CountOf(wave);
                rate = cycle.RateOf(wave);
                spawned = 0;
            }
            else spawned++; // the wait after the last spawn is over
            if (spawned < count)
            {
                cycle.SpawnEnemy(cycle.TemplateOf(wave));
                // A rate of 0 waits for ever: the wave never finishes spawning.
                Current = cycle.SpawnWait(1f / rate);
                return true;
            }
            cycle.state = SpawnState.WAITING;
            done = true;
            Current = null;
            return false;
        }

        public void Reset() => begun = done = false;
    }

    /// <summary>The wait between two spawns of that many seconds, made once per length.</summary>
    WaitSeconds SpawnWait(float pause)
    {
        if (!spawnWaits.TryGetValue(pause, out var wait))
        {
            if (spawnWaits.Count > 64) spawnWaits.Clear();
            spawnWaits[pause] = wait = new WaitSeconds(pause);
        }
        return wait;
    }

    void SpawnEnemy(Transform? enemy)
    {
        Log.Info(Line(SpawningEnemyText, enemy.Alive() ? enemy.Name : "(none)"));
        var points = spawnPoints;
        // Without spawn points or a template nothing can be placed; the enemy counts as spawned.
        if (points == null || points.Length == 0 || !enemy.Alive()) return;
        var point = points[Rand.Range(0, points.Length)];
        if (!point.Alive()) return;
        ObjectPoolManager.Instance.Acquire(enemy.Name, point.Position, point.Rotation);
    }

    /// <summary>The log line of a head and a name, made once per name.</summary>
    string Line(string head, string? name)
    {
        name ??= "";
        var cache = head == SpawningWaveText ? waveLines : enemyLines;
        if (!cache.TryGetValue(name, out var line))
        {
            if (cache.Count > 64) cache.Clear();
            cache[name] = line = head + name;
        }
        return line;
    }

    bool EnemyIsAlive()
    {
        searchCountdown -= Time.FrameTime;
        if (searchCountdown <= 0)
        {
            searchCountdown = 1;
            if (Engine.Running.FindWithTag(EnemyTag) == null) return false;
        }
        return true;
    }

    void WaveCompleted()
    {
        Log.Info(WaveCompletedText);
        state = SpawnState.COUNTING;
        waveCountdown = timeBetweenWaves;
        if (!Advances) return;
        if (nextWave + 1 > waves.Length - 1)
        {
            nextWave = 0;
            Log.Info(LoopingText);
        }
        else nextWave++;
    }
}

/// <summary>A wave spawner of enemies tagged "h" that plays its waves in order and loops.</summary>
public class WaveSpawnerpool : WaveCycle<WaveSpawnerpool.Wave>
{
    /// <summary>One wave: its name in the log, the enemy template (its name is the pool), how many and how fast.</summary>
    [Serializable]
    public class Wave
    {
        public string? name;
        public Transform? enemy;
        public int count;
        /// <summary>Enemies per second.</summary>
        public float rate;
    }

    protected override string EnemyTag => "h";
    protected override string? NameOf(Wave wave) => wave.name;
    protected override int CountOf(Wave wave) => wave.count;
    protected override float RateOf(Wave wave) => wave.rate;
    protected override Transform? TemplateOf(Wave wave) => wave.enemy;
}

/// <summary>A wave spawner of enemies tagged "Enemy" that plays its first wave again and again.</summary>
public class WaveSpawnerpool_Enemy : WaveSpawnerpool
{
    protected override string EnemyTag => "Enemy";
    protected override bool Advances => false;
}

/// <summary>A wave spawner of enemies tagged "j" (the jeeps) that plays its waves in order and loops.</summary>
public class WaveSpawnerpool_j : WaveSpawnerpool
{
    protected override string EnemyTag => "j";
}

/// <summary>A wave spawner of enemies tagged "j" whose waves draw each enemy at random from a list of templates.</summary>
public class WaveSpawnerpool_jAray : WaveCycle<WaveSpawnerpool_jAray.Wave>
{
    [Serializable]
    public class Wave
    {
        public string? name;
        public Transform[] enemy = Array.Empty<Transform>();
        public int count;
        public float rate;
    }

    protected override string EnemyTag => "j";
    protected override string? NameOf(Wave wave) => wave.name;
    protected override int CountOf(Wave wave) => wave.count;
    protected override float RateOf(Wave wave) => wave.rate;

    protected override Transform? TemplateOf(Wave wave)
    {
        var list = wave.enemy;
        return list == null || list.Length == 0 ? null : list[Rand.Range(0, list.Length)];
    }
}
