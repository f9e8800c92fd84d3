using System.Collections;
using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>The rectangle of the plane y = 0 in which a ship may move.</summary>
[Serializable]
public sealed class Boundary
{
    public float xMin, xMax, zMin, zMax;

    public Boundary() { }
    public Boundary(float xMin, float xMax, float zMin, float zMax)
    {
        this.xMin = xMin; this.xMax = xMax; this.zMin = zMin; this.zMax = zMax;
    }

    /// <summary>The point on the plane y = 0 inside the rectangle nearest to <paramref name="p"/>.</summary>
    public Vector3 Clamp(Vector3 p) => new(GameMath.Clamp(p.X, xMin, xMax), 0, GameMath.Clamp(p.Z, zMin, zMax));
}

/// <summary>
/// The arcade's waves: after <see cref="startWait"/>, waves of <see cref="hazardCount"/>
/// hazards from the pools at random points of the spawn line, <see cref="spawnWait"/> apart,
/// with <see cref="waveWait"/> after each wave; the waves loop until the game is over, and the
/// wave under way is finished first. Keeps the score. Once <see cref="restart"/> is set, R
/// plays the stage again.
/// </summary>
public class GameController : Behaviour
{
    public const string ControllerTag = "GameController";

    public SceneObject[]? hazards;
    public Vector3 spawnValues;
    public int hazardCount;
    public float spawnWait;
    public float startWait;
    public float waveWait;
    public bool gameOver;
    public bool restart;
    public int score;

    /// <summary>Waves begun so far (the first is 1).</summary>
    [NotCopied] public int wave;

    public override void FirstFrame()
    {
        gameOver = false;
        restart = false;
        score = 0;
        wave = 0;
        StartRoutine(SpawnWaves());
    }

    IEnumerator SpawnWaves()
    {
        // Made once, so that the waves run without allocating.
        var spawnPause = new WaitSeconds(spawnWait);
        var wavePause = new WaitSeconds(waveWait);
        yield return new WaitSeconds(startWait);
        while (true)
        {
            wave++;
            for (int i = 0; i < hazardCount; i++)
            {
                if (hazards != null && hazards.Length > 0)
                {
                    var hazard = hazards[Rand.Range(0, hazards.Length)];
                    var at = new Vector3(Rand.Range(-spawnValues.X, spawnValues.X), spawnValues.Y, spawnValues.Z);
                    if (hazard != null) ObjectPoolManager.Instance.Acquire(hazard.Name, at, Quaternion.Identity);
                }
                yield return spawnPause;
            }
            yield return wavePause;
            if (gameOver)
            {
                restart = true;
                yield break;
            }
        }
    }

    public override void Frame()
    {
        if (restart && Input.KeyPressed(KeyCode.R)) Restart();
    }

    /// <summary>Plays the stage again from its start.</summary>
    public void Restart()
    {
        if (!restart) return;
        Log.Info($"Arcade: restarting '{Scenes.ActiveName}'");
        Scenes.Load(Scenes.ActiveName);
    }

    public void AddScore(int newScoreValue) => score += newScoreValue;

    public void GameOver() => gameOver = true;
}

/// <summary>
/// The player's ship: flies on the plane with the engine's "Horizontal" and "Vertical" axes,
/// held inside <see cref="boundary"/> and banked against its sideways motion; fires
/// <see cref="shot"/> from the pools while "Fire1" (or <see cref="altFireKey"/>) is held.
/// </summary>
public class PlayerController : Behaviour
{
    public float speed;
    public float tilt;
    public Boundary? boundary;
    public SceneObject? shot;
    public Transform? shotSpawn;
    public float fireRate;
    public float nextFire;
    /// <summary>A second key that fires like "Fire1" (the arcade puts it on Space).</summary>
    public KeyCode altFireKey = KeyCode.None;

    [NotCopied] RigidBody? body;
    [NotCopied] AudioSource? sound;

    public override void FirstFrame()
    {
        body = GetComponent<RigidBody>();
        sound = GetComponent<AudioSource>();
    }

    public override void Frame()
    {
        bool fire = Input.Button("Fire1") || (altFireKey != KeyCode.None && Input.Key(altFireKey));
        if (fire && Time.Now > nextFire)
        {
            nextFire = Time.Now + fireRate;
            if (shot != null && shotSpawn != null) ObjectPoolManager.Instance.Acquire(shot.Name, shotSpawn.Position, shotSpawn.Rotation);
            sound?.Play();
        }
    }

    public override void PhysicsStep()
    {
        var velocity = new Vector3(Input.Axis("Horizontal") * speed, 0, Input.Axis("Vertical") * speed);
        var at = boundary != null ? boundary.Clamp(Transform.Position) : Transform.Position with { Y = 0 };
        var turn = GameMath.FromEuler(0, 0, velocity.X * -tilt);
        if (body != null)
        {
            body.Velocity = velocity;
            body.Position = at;
            body.Rotation = turn;
        }
        else
        {
            Transform.Position = at;
            Transform.Rotation = turn;
        }
    }
}

/// <summary>An enemy ship's gun: fires <see cref="shot"/> from the pools every <see cref="fireRate"/> seconds.</summary>
public class WeaponController : Behaviour
{
    public SceneObject? shot;
    public Transform? shotSpawn;
    public float fireRate;
    public float m_timer;

    [NotCopied] AudioSource? sound;

    public override void FirstFrame() => sound = GetComponent<AudioSource>();

    public override void Frame()
    {
        m_timer += Time.FrameTime;
        if (m_timer >= fireRate)
        {
            Fire();
            m_timer = 0;
        }
    }

    public void Fire()
    {
        if (shot != null && shotSpawn != null) ObjectPoolManager.Instance.Acquire(shot.Name, shotSpawn.Position, shotSpawn.Rotation);
        (sound ?? GetComponent<AudioSource>())?.Play();
    }
}

/// <summary>
/// An enemy ship's swerve: after a random start wait it swerves towards the middle of the
/// play area at a random sideways speed up to <see cref="dodge"/> for a random time, flies
/// straight for a random time, and again, for as long as it flies. Its forward speed is the
/// one it had at the hand-out. The waits are timed in the frame callback, so that a ship
/// from the pools starts its sequence again at each hand-out without allocating.
/// </summary>
public class EvasiveManeuver : Behaviour
{
    public Boundary? boundary;
    public float tilt;
    public float dodge;
    public float smoothing;
    public Vector2 startWait;
    public Vector2 maneuverTime;
    public Vector2 maneuverWait;
    public float currentSpeed;
    public float targetManeuver;

    enum Step { StartWait, Swerving, Straight }
    [NotCopied] Step step;
    [NotCopied] float stepEnds;
    [NotCopied] RigidBody? body;

    public override void FirstFrame()
    {
        body = GetComponent<RigidBody>();
        currentSpeed = body != null ? body.Velocity.Z : 0;
        targetManeuver = 0;
        step = Step.StartWait;
        stepEnds = Time.Now + Rand.Range(startWait.X, startWait.Y);
    }

    /// <summary>The sideways speed a swerve from <paramref name="x"/> aims at: towards the middle (negative at x ≥ 0).</summary>
    public static float SwerveTowardsMiddle(float x, float speed) => x >= 0 ? -speed : speed;

    public override void Frame()
    {
        if (Time.Now + Time.Slack < stepEnds) return;
        if (step == Step.Swerving)
        {
            targetManeuver = 0;
            step = Step.Straight;
            stepEnds = Time.Now + Rand.Range(maneuverWait.X, maneuverWait.Y);
        }
        else
        {
            targetManeuver = SwerveTowardsMiddle(Transform.Position.X, Rand.Range(1f, dodge));
            step = Step.Swerving;
            stepEnds = Time.Now + Rand.Range(maneuverTime.X, maneuverTime.Y);
        }
    }

    public override void PhysicsStep()
    {
        if (body == null) return;
        float sideways = GameMath.MoveTowards(body.Velocity.X, targetManeuver, smoothing * Time.Delta);
        var velocity = new Vector3(sideways, 0, currentSpeed);
        body.Velocity = velocity;
        if (boundary != null) body.Position = boundary.Clamp(Transform.Position);
        body.Rotation = GameMath.FromEuler(0, 0, velocity.X * -tilt);
    }
}

/// <summary>Sets its rigid body flying forward at <see cref="speed"/> at each hand-out.</summary>
public class Mover : Behaviour
{
    public float speed;

    public override void FirstFrame()
    {
        var body = GetComponent<RigidBody>();
        if (body != null) body.Velocity = Transform.Forward * speed;
    }
}

/// <summary>Sets its rigid body tumbling at random at each hand-out.</summary>
public class RandomRotator : Behaviour
{
    public float tumble;

    public override void FirstFrame()
    {
        var body = GetComponent<RigidBody>();
        if (body != null) body.AngularVelocity = Rand.InsideUnitSphere * tumble;
    }
}

/// <summary>The scrolling background: moves along z with game time, repeating every <see cref="tileSizeZ"/>.</summary>
public class BGScroller : Behaviour
{
    public float scrollSpeed;
    public float tileSizeZ;
    public Vector3 startPosition;

    public override void FirstFrame() => startPosition = Transform.Position;

    /// <summary>How far along z the background is at <paramref name="time"/>: in 0..tileSizeZ, also for a negative speed.</summary>
    public static float Offset(float time, float scrollSpeed, float tileSizeZ)
        => tileSizeZ > 0 ? GameMath.Repeat(time * scrollSpeed, tileSizeZ) : 0;

    public override void Frame()
        => Transform.Position = startPosition + Vector3.UnitZ * Offset(Time.Now, scrollSpeed, tileSizeZ);
}

/// <summary>
/// On hazards, enemy ships and their shots: whatever enters the trigger, except the play
/// area ("Boundary") and its own side ("Enemy"), is destroyed with it: an explosion, the
/// player's explosion and game over when it is the player, the score, and both go back to
/// the pools.
/// </summary>
public class DestroyByContact : Behaviour
{
    public SceneObject? explosion;
    public SceneObject? playerExplosion;
    public int scoreValue;
    public GameController? gameController;

    public override void FirstFrame()
    {
        if (gameController.Alive()) return;
        var holder = SceneObject.FindWithTag(GameController.ControllerTag);
        gameController = holder?.GetComponent<GameController>();
        if (gameController == null) Log.Info("Cannot find 'GameController' script");
    }

    public override void TriggerEntered(Collider other)
    {
        var them = other.AttachedRigidBody?.SceneObject ?? other.SceneObject;
        if (them.CompareTag("Boundary") || them.CompareTag("Enemy")) return;
        // Already given back by another contact of the same step.
        if (!SceneObject.ActiveInHierarchy || !them.ActiveInHierarchy) return;
        var pool = ObjectPoolManager.Instance;
        if (explosion != null) pool.Acquire(explosion.Name, Transform.Position, Transform.Rotation);
        if (them.CompareTag("Player"))
        {
            if (playerExplosion != null) pool.Acquire(playerExplosion.Name, them.Transform.Position, them.Transform.Rotation);
            if (gameController != null) gameController.gameOver = true;
        }
        if (gameController != null) gameController.AddScore(scoreValue);
        pool.Release(them);
        pool.Release(SceneObject);
    }
}

/// <summary>On the play area: whatever leaves it goes back to the pools (unless a contact has given it back already).</summary>
public class DestroyByBoundary : Behaviour
{
    public override void TriggerLeft(Collider other)
    {
        var them = other.AttachedRigidBody?.SceneObject ?? other.SceneObject;
        // The physics layer reports "left" when a contact deactivates the object: it is back in its pool.
        if (!them.Alive() || !them.ActiveInHierarchy) return;
        ObjectPoolManager.Instance.Release(them);
    }
}
