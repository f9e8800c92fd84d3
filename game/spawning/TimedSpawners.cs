using System.Collections;
using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// An area spawner that works while the player is near: when an object tagged
/// <see cref="PlayerTag"/> is closer than the spawner's x scale (or always, without
/// <see cref="PlayerEnter"/>), it acquires one of its templates every <see cref="TimeSpawn"/>
/// seconds at a random point of its area (x and z scale), dropped onto the ground below.
/// It remembers every object it got and stops at <see cref="MaxObject"/>: released pool
/// copies still count, so it spawns at most that many in its life.
/// </summary>
public class EnemySpawner_pool : Behaviour
{
    /// <summary>How far below a spawn point the ground is looked for.</summary>
    public const float GroundSearch = 1000f;

    public SceneObject[] Objectman = Array.Empty<SceneObject>();
    public float TimeSpawn = 3;
    public int MaxObject = 10;
    public string PlayerTag = "Player";
    public bool PlayerEnter = true;
    [NotCopied] float timetemp;
    [NotCopied] int indexSpawn;
    [NotCopied] readonly List<SceneObject> spawnList = new();
    public bool OnActive;
    [NotCopied] int ObjectsNumber;

    /// <summary>The objects acquired so far, in order.</summary>
    public IReadOnlyList<SceneObject> SpawnList => spawnList;
    public int Remembered => ObjectsNumber;

    int Count => Objectman?.Length ?? 0;

    public override void FirstFrame()
    {
        indexSpawn = Rand.Range(0, Count);
        timetemp = Time.Now;
    }

    public override void Frame()
    {
        OnActive = false;
        var scale = Transform.LocalScale;
        if (PlayerEnter)
        {
            var me = Transform.Position;
            foreach (var p in SceneObject.FindAllWithTag(PlayerTag))
                if (Vector3.Distance(me, p.Transform.Position) < scale.X) OnActive = true;
            if (!OnActive) return;
        }
        else OnActive = true;

        int alive = 0;
        for (int i = 0; i < spawnList.Count; i++) if (!spawnList[i].IsDestroyed) alive++;
        ObjectsNumber = alive;

        if ((uint)indexSpawn >= (uint)Count || Objectman[indexSpawn] == null || ObjectsNumber >= MaxObject) return;
        if (!(Time.Now > timetemp + TimeSpawn)) return;
        timetemp = Time.Now;

        int h = (int)(scale.X * 0.5f);
        int dx = Rand.Range(-h, h);
        int dz = Rand.Range((int)(scale.Z * -0.5f), (int)(scale.Z * 0.5f));
        var point = Transform.Position + new Vector3(dx, 0, dz);
        if (Physics.Raycast(point, -Vector3.UnitY, out var hit, GroundSearch, Physics.AllLayers)) point = hit.Point;

        var got = ObjectPoolManager.Instance.Acquire(Objectman[indexSpawn].Name, point, Transform.Rotation);
        if (got != null) spawnList.Add(got);
        indexSpawn = Rand.Range(0, Count);
    }
}

/// <summary>
/// Keeps up to <see cref="enemyCount"/> active objects of a tag in the level from a list of
/// templates: while there are fewer, one template drawn at random is acquired every
/// <see cref="timeSpawn"/> seconds at a random spawn point, upright (the identity rotation).
/// The tag counted is that of the template at index <see cref="enemyCount"/> (the last
/// template's when the list is shorter).
/// </summary>
public class SpawnerAray1 : Behaviour
{
    public SceneObject[] Objectman = Array.Empty<SceneObject>();
    [NotCopied] int rand;
    [NotCopied] float timetemp;
    public float timeSpawn = 3;
    public int enemyCount;
    public Transform[] spawnPoints = Array.Empty<Transform>();

    public override void FirstFrame() => timetemp = Time.Now;

    public override void Frame()
    {
        var list = Objectman;
        if (list == null || list.Length == 0) return;
        var counted = list[Math.Clamp(enemyCount, 0, list.Length - 1)];
        int n = counted.Alive() ? Engine.Running.CountWithTag(counted.Tag) : 0;
        rand = Rand.Range(0, list.Length);
        if (n >= enemyCount) return;
        if (!(Time.Now > timetemp + timeSpawn)) return;
        timetemp = Time.Now;
        if (spawnPoints == null || spawnPoints.Length == 0) return;
        var point = spawnPoints[Rand.Range(0, spawnPoints.Length)];
        var template = list[rand];
        if (!point.Alive() || !template.Alive()) return;
        ObjectPoolManager.Instance.Acquire(template.Name, point.Position, Quaternion.Identity);
    }
}

/// <summary>
/// A stream of hazards: after <see cref="startWait"/> seconds, one hazard drawn at random
/// every <see cref="spawnWait"/> seconds at a random x in ±<see cref="spawnValues"/>.x, at
/// its y and z, upright; counted in groups of <see cref="hazardCount"/> with no pause between.
/// </summary>
public class spawn_obj : Behaviour
{
    public SceneObject[] hazards = Array.Empty<SceneObject>();
    public Vector3 spawnValues;
    public int hazardCount;
    public float spawnWait;
    public float startWait;
    public float waveWait;

    public override void FirstFrame() => StartRoutine(SpawnWaves());

    IEnumerator SpawnWaves()
    {
        yield return new WaitSeconds(startWait);
        if (hazardCount < 1 || hazards == null || hazards.Length == 0)
        {
            // A group of no hazards would never wait: the stream stays off instead.
            Log.Warning($"'{Name}': spawn_obj has no hazards to stream (hazardCount {hazardCount}, {hazards?.Length ?? 0} templates)");
            yield break;
        }
        var wait = new WaitSeconds(spawnWait);
        while (true)
        {
            for (int i = 0; i < hazardCount; i++)
            {
                var hazard = hazards[Rand.Range(0, hazards.Length)];
                var at = new Vector3(Rand.Range(-spawnValues.X, spawnValues.X), spawnValues.Y, spawnValues.Z);
                if (hazard.Alive()) ObjectPoolManager.Instance.Acquire(hazard.Name, at, Quaternion.Identity);
                yield return wait;
            }
        }
    }
}

/// <summary>Instantiates <see cref="spawn"/> once, at its first frame, where the spawner stands.</summary>
public class spawnStart : Behaviour
{
    public SceneObject? spawn;

    public override void FirstFrame()
    {
        if (spawn.Alive()) Instantiate(spawn, Transform.Position, Transform.Rotation);
    }
}

/// <summary>Instantiates one of <see cref="spawnees"/>, drawn at random, at <see cref="spawnPos"/> at its first frame.</summary>
public class RandomSpawner : Behaviour
{
    public SceneObject[] spawnees = Array.Empty<SceneObject>();
    public Transform? spawnPos;
    [NotCopied] int randomInt;

    public override void FirstFrame()
    {
        if (spawnees == null || spawnees.Length == 0) return;
        randomInt = Rand.Range(0, spawnees.Length);
        var at = spawnPos.Alive() ? spawnPos : Transform;
        if (spawnees[randomInt].Alive()) Instantiate(spawnees[randomInt], at.Position, at.Rotation);
    }
}

/// <summary>
/// Instantiates one of <see cref="spawnees"/> at one of <see cref="spawnPoints"/>, both drawn
/// at random, somewhere within <see cref="radius"/> of the point, at its first frame.
/// </summary>
public class SuperRandomSpawner : Behaviour
{
    public SceneObject[] spawnees = Array.Empty<SceneObject>();
    public SceneObject[] spawnPoints = Array.Empty<SceneObject>();
    public float radius = 2;
    [NotCopied] int randomInt;
    [NotCopied] int randomIntTwo;
    [NotCopied] Vector3 randomVec;

    public override void FirstFrame()
    {
        if (spawnees == null || spawnees.Length == 0 || spawnPoints == null || spawnPoints.Length == 0) return;
        randomInt = Rand.Range(0, spawnees.Length);
        randomIntTwo = Rand.Range(0, spawnPoints.Length);
        var point = spawnPoints[randomIntTwo];
        if (!point.Alive() || !spawnees[randomInt].Alive()) return;
        randomVec = point.Transform.Position + Rand.InsideUnitSphere * radius;
        Instantiate(spawnees[randomInt], randomVec, point.Transform.Rotation);
    }
}
