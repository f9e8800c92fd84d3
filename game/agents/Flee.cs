using System.Collections;
using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>What the three crowd walkers share: goal walking and the flight away from a threat point.</summary>
static class CrowdWalk
{
    /// <summary>A goal picked at random (the count excluded); false when the list holds none.</summary>
    public static bool RandomGoal(SceneObject[]? goals, out Vector3 at)
    {
        at = default;
        if (goals == null || goals.Length == 0) return false;
        var g = goals[Rand.Range(0, goals.Length)];
        if (!g.Alive()) return false;
        at = g.Transform.Position;
        return true;
    }

    /// <summary>Sends the agent to a random goal (an empty goal list leaves it standing where it is).</summary>
    public static void ToRandomGoal(NavigationAgent? agent, SceneObject[]? goals)
    {
        if (agent != null && RandomGoal(goals, out var at)) agent.SetDestination(at);
    }

    /// <summary>Every frame: within 1 (strictly) of the destination, a new random goal.</summary>
    public static void KeepWalking(NavigationAgent? agent, SceneObject[]? goals)
    {
        if (agent != null && agent.RemainingDistance < 1f) ToRandomGoal(agent, goals);
    }

    /// <summary>
    /// Steps 2–6 of a flight: the flee target straight away from <paramref name="threat"/>, the
    /// path to it, and (unless the path is invalid) the destination at its last corner.
    /// Returns the path's status.
    /// </summary>
    public static PathStatus FleeFrom(NavigationAgent agent, Vector3 threat, float fleeRadious)
    {
        var at = agent.Transform.Position;
        var away = at - threat;
        var dir = away.Length() > 0.00001f ? Vector3.Normalize(away) : Vector3.Zero;
        var target = at + dir * fleeRadious;
        var path = new NavigationPath();
        agent.CalculatePath(target, path);
        if (path.Status != PathStatus.Invalid) agent.SetDestination(path.End);
        return path.Status;
    }

}

/// <summary>
/// A walking civilian with an animator: walks from goal to goal (objects tagged "goal") at
/// a pace of its own and runs, screaming, from threats closer than <see cref="detecttonRadious"/>;
/// 3 seconds after a flight it walks again.
/// </summary>
public class Flee : Behaviour
{
    public SceneObject[]? goalLocations;
    public NavigationAgent? agent;
    public Animator? anim;
    public float speedMult;
    public float detecttonRadious = 30f;
    public float fleeRadious = 30f;
    public AudioSource? scream;

    public override void FirstFrame()
    {
        goalLocations = SceneObject.FindAllWithTag("goal");
        agent = GetComponent<NavigationAgent>();
        CrowdWalk.ToRandomGoal(agent, goalLocations);
        anim = GetComponent<Animator>();
        anim?.SetFloat("wOffset", Rand.Range(0f, 1f));
        ResetAgent();
    }

    public override void Frame() => CrowdWalk.KeepWalking(agent, goalLocations);

    public void ResetAgent()
    {
        anim?.SetTrigger("isWalking");
        speedMult = Rand.Range(0.3f, 1f);
        if (agent != null) { agent.Speed = 2 * speedMult; agent.AngularSpeed = 200; }
        anim?.SetFloat("speedMukt", speedMult);
    }

    public void DetectNewObsticle(Vector3 psoition)
    {
        if (agent == null) return;
        if (!(Vector3.Distance(Transform.Position, psoition) < detecttonRadious)) return;
        if (CrowdWalk.FleeFrom(agent, psoition, fleeRadious) == PathStatus.Invalid) return;
        anim?.SetTrigger("isRunning");
        scream?.Play();
        agent.Speed = 4;
        agent.AngularSpeed = 500;
        StartRoutine(CalmDown(3f));
    }

    IEnumerator CalmDown(float seconds)
    {
        yield return new WaitSeconds(seconds);
        ResetAgent();
    }
}

/// <summary>
/// A crowd member without animation control: walks between the traffic points (objects
/// tagged "trafic"), flees fast from threats closer than <see cref="detecttonRadious"/> and
/// from anything tagged "flee" that enters its trigger; 6 seconds later it walks again.
/// </summary>
public class FleeCroud : Behaviour
{
    public SceneObject[]? goalLocations;
    public NavigationAgent? agent;
    public float detecttonRadious = 30f;
    public float fleeRadious = 30f;
    public AudioSource? scream;

    public override void FirstFrame()
    {
        goalLocations = SceneObject.FindAllWithTag("trafic");
        agent = GetComponent<NavigationAgent>();
        CrowdWalk.ToRandomGoal(agent, goalLocations);
        ResetAgent();
    }

    public override void Frame() => CrowdWalk.KeepWalking(agent, goalLocations);

    public void ResetAgent()
    {
        if (agent == null) return;
        agent.Speed = Rand.Range(5, 7);
        agent.AngularSpeed = 500;
    }

    public void DetectNewObsticle(Vector3 psoition)
    {
        if (agent == null) return;
        if (!(Vector3.Distance(Transform.Position, psoition) < detecttonRadious)) return;
        if (CrowdWalk.FleeFrom(agent, psoition, fleeRadious) == PathStatus.Invalid) return;
        scream?.Play();
        agent.AngularSpeed = 2000;
        agent.Speed = 20;
        StartRoutine(CalmDown(6f));
    }

    IEnumerator CalmDown(float seconds)
    {
        yield return new WaitSeconds(seconds);
        ResetAgent();
    }

    public override void TriggerEntered(Collider other)
    {
        if (other.SceneObject.CompareTag("flee")) DetectNewObsticle(Transform.Position);
    }
}

/// <summary>
/// A crowd member played by the mesh-animation player: a runner walks between its goals from
/// the start, the others stand idle until a flight. Every threat is fled from, however far.
/// While <see cref="croudLoose"/> is set, anything entering its trigger brings up
/// <see cref="gameOver"/>.
/// </summary>
public class FleeMeshAnim : Behaviour
{
    public SceneObject[]? goalLocations;
    public NavigationAgent? agent;
    public MeshAnimationPlayer? myan;
    public float fleeRadious = 50f;
    public AudioSource? scream;
    public bool runner;
    public bool croudLoose;
    public SceneObject? gameOver;

    public override void FirstFrame()
    {
        if (runner)
        {
            croudLoose = false;
            agent = GetComponent<NavigationAgent>();
            CrowdWalk.ToRandomGoal(agent, goalLocations);
            ResetAgent();
        }
        else
        {
            agent = GetComponent<NavigationAgent>();
            CrowdWalk.ToRandomGoal(agent, goalLocations);
            idle();
        }
    }

    public override void Frame() => CrowdWalk.KeepWalking(agent, goalLocations);

    public void ResetAgent()
    {
        myan?.Play("Walking", -1);
        if (agent == null) return;
        agent.Speed = Rand.Range(2f, 3f);
        agent.AngularSpeed = 500;
    }

    public void idle()
    {
        myan?.Play("idle", -1);
        if (agent != null) agent.Speed = 0;
    }

    public void DetectNewObsticle(Vector3 psoition)
    {
        if (agent == null) return;
        // No distance test; an invalid path keeps the current destination but the member still runs.
        CrowdWalk.FleeFrom(agent, psoition, fleeRadious);
        myan?.Play("Running", -1);
        scream?.Play();
        agent.Speed = 15;
        agent.AngularSpeed = 5000;
    }

    /// <summary>Walking pace again after 8 seconds; the class holds it, but no flight starts it.</summary>
    IEnumerator CalmDown()
    {
        yield return new WaitSeconds(8f);
        ResetAgent();
    }

    public override void TriggerEntered(Collider other)
    {
        if (other.SceneObject.CompareTag("flee")) DetectNewObsticle(Transform.Position);
        if (croudLoose) Detonation.Activate(gameOver);
    }
}
