using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A wave spawner that spawns by the clock: every <see cref="Wave.spawnInterval"/> seconds
/// of game time one enemy, drawn at random from the wave's templates, comes out of the pools
/// at a random spawn point, and the wave's <see cref="Wave.noOfEnemies"/> is counted down in
/// place. When the wave is spent and no active "Enemy" is left, it shows the next wave's
/// name and sets the animator's "WaveComplete" trigger; the scene data then calls
/// <see cref="SpawnNextWave"/>. After the last wave it logs "GameFinish".
/// </summary>
public class WaveSpawnner : Behaviour
{
    public const string EnemyTag = "Enemy";
    public const string WaveCompleteTrigger = "WaveComplete";
    const string GameFinishText = "GameFinish";

    [Serializable]
    public class Wave
    {
        public string? waveName;
        /// <summary>Enemies still to spawn (counted down during play).</summary>
        public int noOfEnemies;
        public SceneObject[] typeOfEnemies = Array.Empty<SceneObject>();
        /// <summary>Seconds between two spawns.</summary>
        public float spawnInterval;
    }

    public Wave[] waves = Array.Empty<Wave>();
    public Transform[] spawnPoints = Array.Empty<Transform>();
    public Animator? animator;
    public Text? waveName;
    [NotCopied] Wave? currentWave;
    [NotCopied] int currentWaveNumber;
    [NotCopied] float nextSpawnTime;
    [NotCopied] bool canSpawn = true;
    [NotCopied] bool canAnimate;

    /// <summary>The index of the wave being played.</summary>
    public int CurrentWaveNumber => currentWaveNumber;
    public bool CanSpawn => canSpawn;

    /// <summary>The last wave is spent and no active "Enemy" is left.</summary>
    public bool Finished
    {
        get
        {
            var list = waves;
            return list != null && list.Length > 0 && currentWaveNumber + 1 >= list.Length && !canSpawn
                && Engine.Running.FindWithTag(EnemyTag) == null;
        }
    }

    public override void Frame()
    {
        var list = waves;
        if (list == null || (uint)currentWaveNumber >= (uint)list.Length) return; // no such wave
        currentWave = list[currentWaveNumber];
        if (currentWave == null) return;
        if (canSpawn && nextSpawnTime < Time.Now)
        {
            var types = currentWave.typeOfEnemies;
            var enemy = types == null || types.Length == 0 ? null : types[Rand.Range(0, types.Length)];
            var points = spawnPoints;
            var point = points == null || points.Length == 0 ? null : points[Rand.Range(0, points.Length)];
            if (enemy.Alive() && point.Alive())
                ObjectPoolManager.Instance.Acquire(enemy.Name, point.Position, point.Rotation);
            currentWave.noOfEnemies--;
            nextSpawnTime = Time.Now + currentWave.spawnInterval;
            if (currentWave.noOfEnemies == 0)
            {
                canSpawn = false;
                canAnimate = true;
            }
        }
        if (Engine.Running.FindWithTag(EnemyTag) != null) return;
        if (currentWaveNumber + 1 == list.Length)
        {
            Log.Info(GameFinishText);
            return;
        }
        if (canAnimate)
        {
            if (waveName != null) waveName.Content = list[currentWaveNumber + 1]?.waveName ?? "";
            animator?.SetTrigger(WaveCompleteTrigger);
            canAnimate = false;
        }
    }

    /// <summary>Starts the next wave (the scene data calls it when the wave-complete animation is done).</summary>
    public void SpawnNextWave()
    {
        canSpawn = true;
        currentWaveNumber++;
    }
}
