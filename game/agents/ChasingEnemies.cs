using System.Collections;
using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// What the chasers share: a speed drawn when enabled, given to the agent of their own object
/// and then to the agent they steer; and the delayed step: every physics step starts a routine
/// that waits one second of game time and then acts once on the state of that moment.
/// </summary>
public abstract class DelayedChaser : Behaviour
{
    /// <summary>Seconds between a physics step and the step routine it starts.</summary>
    public const float StepDelay = 1f;

    protected static void GiveSpeed(Component self, NavigationAgent? steered, float speed)
    {
        var own = self.GetComponent<NavigationAgent>();
        if (own != null) own.Speed = speed;
        if (steered != null) steered.Speed = speed;
    }

    protected static Transform? FindTarget(string tag, string who)
    {
        var o = SceneObject.FindWithTag(tag);
        if (o == null) Log.Warning($"'{who}' found nothing tagged \"{tag}\" to chase");
        return o?.Transform;
    }

    // A timed call in the routines' place: the engine keeps its records, so no step makes anything.
    public override void PhysicsStep() => StartTimedCall(StepDelay, act ??= Act);

    [NotCopied] Action? act;

    /// <summary>What one delayed step does.</summary>
    protected abstract void Act();
}

/// <summary>Chases the first chase spot ("jspot"); switches <see cref="myScript"/> on within 10 and off beyond 15.</summary>
public class aiFollow : DelayedChaser
{
    public NavigationAgent? myAgent;
    public Transform? target;
    public Behaviour? myScript;

    public override void WhenEnabled()
    {
        GiveSpeed(this, myAgent, Rand.Range(8f, 12f));
        target = FindTarget("jspot", Name);
    }

    protected override void Act() => turnO();

    /// <summary>The delayed step.</summary>
    public void turnO()
    {
        if (!target.Alive()) return;
        myAgent?.SetDestination(target.Position);
        float d = Vector3.Distance(Transform.Position, target.Position);
        if (d > 15) turnOff();
        else if (d < 10) turnOn();
    }

    public void turnOff() { if (myScript != null) myScript.Enabled = false; }
    public void turnOn() { if (myScript != null) myScript.Enabled = true; }
}

/// <summary>Chases the first object tagged <see cref="TargetTag"/> at 10 m/s.</summary>
public class aiFollow1 : DelayedChaser
{
    public string TargetTag = "Enemy";
    public NavigationAgent? myAgent;
    public Transform? target;

    public override void WhenEnabled()
    {
        GiveSpeed(this, myAgent, 10);
        target = FindTarget(TargetTag, Name);
    }

    protected override void Act() => turnOn();

    /// <summary>The delayed step.</summary>
    public void turnOn() { if (target.Alive()) myAgent?.SetDestination(target.Position); }
}

/// <summary>Chases the target set in the scene at 8 m/s.</summary>
public class aiFollow2 : DelayedChaser
{
    public NavigationAgent? myAgent;
    public Transform? target;

    public override void WhenEnabled() => GiveSpeed(this, myAgent, 8);

    protected override void Act() => turnOn();

    /// <summary>The delayed step.</summary>
    public void turnOn() { if (target.Alive()) myAgent?.SetDestination(target.Position); }
}

/// <summary>Chases the first object tagged <see cref="TargetTag"/> at 20 m/s.</summary>
public class aiFollow3 : DelayedChaser
{
    public string TargetTag = "Enemy";
    public NavigationAgent? myAgent;
    public Transform? target;

    public override void WhenEnabled()
    {
        GiveSpeed(this, myAgent, 20);
        target = FindTarget(TargetTag, Name);
    }

    protected override void Act() => turnOn();

    /// <summary>The delayed step.</summary>
    public void turnOn() { if (target.Alive()) myAgent?.SetDestination(target.Position); }
}

/// <summary>
/// A soldier that patrols to random walk points, chases its target once it is within sight
/// range and, within attack range, stops, turns to it and fires its muzzle effect with a
/// sound every <see cref="timeBetweenAttacks"/> seconds. The shot is the muzzle's particles:
/// the soldier deals no damage itself.
/// </summary>
public class EnemyAiTutorial : DelayedChaser
{
    public Animator? myan;
    public NavigationAgent? agent;
    public Transform? player;
    public LayerMask whatIsPlayer;
    public Vector3 walkPoint;
    public bool walkPointSet;
    public float walkPointRange;
    public float timeBetweenAttacks;
    public bool alreadyAttacked;
    public ParticleSystem? fireMuzzle;
    public AudioSource? shootAudio;
    public float sightRange, attackRange;
    public bool playerInSightRange, playerInAttackRange;
    public string TargetTag = "Enemy";

    public override void WhenEnabled()
    {
        GiveSpeed(this, agent, Rand.Range(5f, 7f));
        player = FindTarget(TargetTag, Name);
    }

    protected override void Act() => updateAfrettime();

    /// <summary>The delayed step: the two range tests, then patrol, chase or attack.</summary>
    public void updateAfrettime()
    {
        if (!player.Alive()) return;
        playerInSightRange = Physics.CheckSphere(Transform.Position, sightRange, whatIsPlayer);
        playerInAttackRange = Physics.CheckSphere(Transform.Position, attackRange, whatIsPlayer);
        if (!playerInSightRange && !playerInAttackRange) Patroling();
        if (playerInSightRange && !playerInAttackRange) ChasePlayer();
        if (playerInAttackRange && playerInSightRange) AttackPlayer();
    }

    public void Patroling()
    {
        if (!walkPointSet) SearchWalkPoint();
        if (walkPointSet) agent?.SetDestination(walkPoint);
        if ((Transform.Position - walkPoint).Length() < 1f) walkPointSet = false;
    }

    public void SearchWalkPoint()
    {
        float dz = Rand.Range(-walkPointRange, walkPointRange);
        float dx = Rand.Range(-walkPointRange, walkPointRange);
        var p = Transform.Position;
        walkPoint = new Vector3(p.X + dx, p.Y, p.Z + dz);
        if (Physics.Raycast(walkPoint, -Transform.Up, 2f)) walkPointSet = true;
    }

    public void ChasePlayer()
    {
        myan?.SetBool("run", true);
        if (player != null) agent?.SetDestination(player.Position);
    }

    public void AttackPlayer()
    {
        if (player == null) return;
        myan?.SetBool("run", false);
        agent?.SetDestination(Transform.Position);
        var at = player.Position;
        Transform.LookAt(new Vector3(at.X, Transform.Position.Y, at.Z));
        fireMuzzle?.Transform.LookAt(player);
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

/// <summary>Heads for the scene object named "PlayerDrone" every frame.</summary>
public class EnemyAiTutorial1 : Behaviour
{
    public const string PlayerName = "PlayerDrone";

    public NavigationAgent? agent;
    public Transform? player;

    public override void Created()
    {
        player = SceneObject.Find(PlayerName)?.Transform;
        if (player == null) Log.Warning($"'{Name}' found no \"{PlayerName}\" to head for");
    }

    public override void Frame() => ChasePlayer();

    public void ChasePlayer() { if (player.Alive()) agent?.SetDestination(player.Position); }
}
