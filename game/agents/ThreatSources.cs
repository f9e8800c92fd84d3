using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A pointer tool: a click drops <see cref="obsticle"/> where the ray from the main camera
/// through the pointer meets the level, and every walker of <see cref="agents"/> flees from there.
/// </summary>
public class DropCylinder : Behaviour
{
    public SceneObject? obsticle;
    public SceneObject[]? agents;

    public override void FirstFrame() => agents = SceneObject.FindAllWithTag("agents");

    public override void Frame()
    {
        if (!Input.PointerButtonPressed(0)) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit)) return;
        if (obsticle != null) Instantiate(obsticle, hit.Point, obsticle.Transform.Rotation);
        ThreatSource.Scare<Flee>(agents, hit.Point);
    }
}

static class ThreatSource
{
    /// <summary>Runs the flight of whichever crowd walker each listed object carries.</summary>
    public static void ScareAll(SceneObject[] agents, Vector3 at)
    {
        if (agents == null) return;
        foreach (var o in agents)
        {
            if (!o.Alive()) continue;
            o.GetComponent<Flee>()?.DetectNewObsticle(at);
            o.GetComponent<FleeCroud>()?.DetectNewObsticle(at);
            o.GetComponent<FleeMeshAnim>()?.DetectNewObsticle(at);
        }
    }

    /// <summary>Runs the flight on the behaviour of type T of every listed object, in order; objects without one are skipped.</summary>
    public static void Scare<T>(SceneObject[]? agents, Vector3 at) where T : class
    {
        if (agents == null) return;
        foreach (var o in agents)
        {
            if (!o.Alive()) continue;
            switch (o.GetComponent<T>())
            {
                case Flee f: f.DetectNewObsticle(at); break;
                case FleeCroud c: c.DetectNewObsticle(at); break;
                case FleeMeshAnim m: m.DetectNewObsticle(at); break;
            }
        }
    }
}

/// <summary>Each time it is switched on, every crowd member tagged "agents" flees from here.</summary>
public class fleeFromThis : Behaviour
{
    public SceneObject[]? agents;

    public override void WhenEnabled()
    {
        agents = SceneObject.FindAllWithTag("agents");
        ThreatSource.Scare<FleeMeshAnim>(agents, Transform.Position);
    }
}

/// <summary>The same as <see cref="fleeFromThis"/>, on the colliders that scare a crowd.</summary>
public class fleeFromColider : Behaviour
{
    public SceneObject[]? agents;

    public override void WhenEnabled()
    {
        agents = SceneObject.FindAllWithTag("agents");
        ThreatSource.Scare<FleeMeshAnim>(agents, Transform.Position);
    }
}

/// <summary>Each time it is switched on, the listed crowd members flee from here.</summary>
public class fleeFrom : Behaviour
{
    public FleeMeshAnim[] flee = Array.Empty<FleeMeshAnim>();

    public override void WhenEnabled()
    {
        if (flee == null) return;
        foreach (var f in flee) if (f.Alive()) f.DetectNewObsticle(Transform.Position);
    }
}

/// <summary>When a walker tagged "agents" leaves its trigger, every walker of <see cref="agents"/> flees from here.</summary>
public class fleeFromThis1 : Behaviour
{
    public SceneObject[]? agents;

    public override void FirstFrame() => agents = SceneObject.FindAllWithTag("agents");

    public override void TriggerLeft(Collider other)
    {
        if (other.SceneObject.CompareTag("agents")) ThreatSource.Scare<Flee>(agents, Transform.Position);
    }
}
