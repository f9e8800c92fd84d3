using System.Collections;
using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A civilian walking from goal to goal (objects tagged "goal") with a walking animation
/// whose pace is its own: a factor from 0.5 to 1 of the agent's base speed.
/// </summary>
public class AIcontroler : Behaviour
{
    public SceneObject[]? goalLocations;
    public NavigationAgent? agent;
    public Animator? anim;

    /// <summary>Lowest and highest pace factor.</summary>
    protected virtual (float min, float max) Pace => (0.5f, 1f);

    public override void FirstFrame()
    {
        goalLocations = SceneObject.FindAllWithTag("goal");
        agent = GetComponent<NavigationAgent>();
        CrowdWalk.ToRandomGoal(agent, goalLocations);
        anim = GetComponent<Animator>();
        anim?.SetFloat("wOffset", Rand.Range(0f, 1f));
        anim?.SetTrigger("isWalking");
        var (lo, hi) = Pace;
        float p = Rand.Range(lo, hi);
        anim?.SetFloat("speedMukt", p);
        if (agent != null) agent.Speed = p * agent.Speed;
    }

    public override void Frame() => CrowdWalk.KeepWalking(agent, goalLocations);
}

/// <summary>
/// A civilian walking from goal to goal at a pace from 0.1 to 1.5 of its base speed, who
/// stands still while <see cref="player"/> is closer than <see cref="enemyDiatancerun"/>.
/// </summary>
public class AIcontroler2 : Behaviour
{
    public SceneObject[]? goalLocations;
    public Animator? anim;
    public float enemyDiatancerun = 4f;
    public SceneObject? player;
    public NavigationAgent? agent;

    public override void FirstFrame()
    {
        goalLocations = SceneObject.FindAllWithTag("goal");
        agent = GetComponent<NavigationAgent>();
        CrowdWalk.ToRandomGoal(agent, goalLocations);
        anim = GetComponent<Animator>();
        anim?.SetFloat("wOffset", Rand.Range(0f, 1f));
        anim?.SetTrigger("isWalking");
        float p = Rand.Range(0.1f, 1.5f);
        anim?.SetFloat("speedMukt", p);
        if (agent != null) agent.Speed = p * agent.Speed;
    }

    public override void Frame()
    {
        CrowdWalk.KeepWalking(agent, goalLocations);
        if (player.Alive() && agent != null && Vector3.Distance(Transform.Position, player.Transform.Position) < enemyDiatancerun)
            agent.SetDestination(Transform.Position);
    }
}

/// <summary>The same civilian as <see cref="AIcontroler2"/>, for a second kind of figure.</summary>
public class AIcontroler3 : AIcontroler2 { }

/// <summary>A route walker: turns to face its waypoint at once and walks straight at it, then takes the next (or a random one).</summary>
public class AI : Behaviour
{
    public SceneObject[]? waypoints;
    public int num;
    public float minDist;
    public float speed;
    public bool rand;
    public bool go = true;

    public override void Frame()
    {
        if (!go || waypoints == null || waypoints.Length == 0) return;
        if (num < 0 || num >= waypoints.Length) num = 0;
        var wp = waypoints[num];
        if (!wp.Alive()) return;
        float dist = Vector3.Distance(Transform.Position, wp.Transform.Position);
        if (dist > minDist) Move();
        else num = rand ? Rand.Range(0, waypoints.Length) : (num + 1) % waypoints.Length;
    }

    /// <summary>One frame towards the current waypoint.</summary>
    public void Move()
    {
        if (waypoints == null) return;
        Transform.LookAt(waypoints[num].Transform.Position);
        Transform.Position += Transform.Forward * speed * Time.Delta;
    }
}

/// <summary>Shared by the commanded agents: where the centre of the screen points, within 500 m.</summary>
static class ScreenCentre
{
    public const float Reach = 500f;

    public static bool Hit(out Vector3 point)
    {
        point = default;
        var cam = Camera.Main;
        if (cam == null) return false;
        var ray = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, Reach)) return false;
        point = hit.Point;
        return true;
    }
}

/// <summary>An ally sent with "AiMove" to the point at the centre of the screen.</summary>
public class NavController : Behaviour
{
    public NavigationAgent? agent;

    public override void FirstFrame() => agent = GetComponent<NavigationAgent>();

    public override void Frame()
    {
        if (!TouchControls.ButtonPressed("AiMove")) return;
        if (ScreenCentre.Hit(out var p)) agent?.SetDestination(p);
    }
}

/// <summary>
/// An ally sent with "AiMove" to the point at the centre of the screen, who stops and fires
/// at targets (<see cref="TargetTag"/>) within <see cref="attackRange"/>.
/// </summary>
public class NavController2 : Behaviour
{
    public Animator? myan;
    public NavigationAgent? agent;
    public Transform? player;
    public LayerMask whatIsPlayer;
    public float timeBetweenAttacks;
    public bool alreadyAttacked;
    public ParticleSystem? fireMuzzle;
    public AudioSource? shootAudio;
    public float attackRange;
    public bool playerInAttackRange;
    public string TargetTag = "Enemy";

    public override void WhenEnabled()
    {
        agent = GetComponent<NavigationAgent>();
        player = SceneObject.FindWithTag(TargetTag)?.Transform;
    }

    public override void PhysicsStep()
    {
        if (player.Alive())
        {
            playerInAttackRange = Physics.CheckSphere(Transform.Position, attackRange, whatIsPlayer);
            if (playerInAttackRange) AttackPlayer();
        }
        if (agent != null && agent.RemainingDistance <= agent.StoppingDistance) myan?.SetBool("run", false);
        if (TouchControls.ButtonPressed("AiMove") && ScreenCentre.Hit(out var p))
        {
            myan?.SetBool("run", true);
            agent?.SetDestination(p);
        }
    }

    public void AttackPlayer()
    {
        if (player == null) return;
        myan?.SetBool("run", false);
        agent?.SetDestination(Transform.Position);
        var at = player.Position;
        Transform.LookAt(new Vector3(at.X, Transform.Position.Y, at.Z));
        if (!alreadyAttacked)
        {
            fireMuzzle?.Play();
            alreadyAttacked = true;
            CallLater(nameof(ResetAttack), timeBetweenAttacks);
            shootAudio?.Play();
        }
    }

    public void ResetAttack() => alreadyAttacked = false;
}

/// <summary>Travels a loop of four legs for ever: to B, C and D in 12 seconds each, and back to where it started in 3.</summary>
public class MoveFromToPoint : Behaviour
{
    public Vector3 pointB, pointC, pointD;

    public override void FirstFrame() => StartRoutine(Loop());

    // Each leg runs as a routine of its own that the loop waits for; its record and its iterator are
    // kept and started again for the next leg, so that travelling makes nothing.
    [NotCopied] Routine? legRoutine;
    [NotCopied] Leg? leg;

    IEnumerator Loop()
    {
        var a = Transform.Position;
        while (true)
        {
            yield return NextLeg(a, pointB, 12f);
            yield return NextLeg(pointB, pointC, 12f);
            yield return NextLeg(pointC, pointD, 12f);
            yield return NextLeg(pointD, a, 3f);
        }
    }

    Routine? NextLeg(Vector3 from, Vector3 to, float time)
        => legRoutine = RestartRoutine(legRoutine, (leg ??= new Leg()).Begin(Transform, from, to, time));

    /// <summary>Moves <paramref name="thisTransform"/> from one position to another in <paramref name="time"/> seconds.</summary>
    public IEnumerator MoveObject(Transform thisTransform, Vector3 startPos, Vector3 endPos, float time)
        => new Leg().Begin(thisTransform, startPos, endPos, time);

    /// <summary>The move of one leg, a step each frame until it arrives, written out as the iterator it is so that it can be kept.</summary>
    sealed class Leg : IEnumerator
    {
        Transform transform = null!;
        Vector3 from, to;
        float time, i, rate;
        bool begun;

        public Leg Begin(Transform thisTransform, Vector3 startPos, Vector3 endPos, float seconds)
        {
            transform = thisTransform; from = startPos; to = endPos; time = seconds; begun = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (!begun) { begun = true; i = 0f; rate = 1f / time; }
            if (!(i < 1f)) return false;
            i += Time.Delta * rate;
            transform.Position = GameMath.Lerp(from, to, i);
            return true;
        }

        public void Reset() => begun = false;
    }
}
