using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Keeps up to <see cref="enemyCount"/> active objects of its template's tag in the level:
/// while there are fewer, it acquires one from the object pool manager every
/// <see cref="timeSpawn"/> seconds at a spawn point picked at random.
/// </summary>
public class Spawner2pool : Behaviour
{
    public SceneObject? Objectman;
    public Transform[] spawnPoints = Array.Empty<Transform>();
    float timetemp;
    public float timeSpawn = 3;
    public int enemyCount;
    public int radiun;

    public override void FirstFrame()
    {
        var marker = GetComponent<Renderer>();
        if (marker != null) marker.Enabled = false;
        timetemp = Time.Now;
    }

    public override void Frame()
    {
        if (Objectman == null) return;
        if (Engine.Running.CountWithTag(Objectman.Tag) >= enemyCount) return;
        if (!(Time.Now > timetemp + timeSpawn)) return;
        timetemp = Time.Now;
        if (spawnPoints == null || spawnPoints.Length == 0) return;
        var point = spawnPoints[Rand.Range(0, spawnPoints.Length)];
        if (!point.Alive()) return;
        ObjectPoolManager.Instance.Acquire(Objectman.Name, point.Position, point.Rotation);
    }
}
