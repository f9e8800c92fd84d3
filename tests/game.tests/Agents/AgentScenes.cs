using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Agents;

/// <summary>Small walking grounds for the agent behaviours.</summary>
static class AgentScenes
{
    /// <summary>A flat floor of <paramref name="size"/> metres centred on the origin.</summary>
    public static SceneObject Floor(float size = 100)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.1f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 0.2f, size);
        return ground;
    }

    public static SceneObject Marker(string name, Vector3 at, string? tag = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        if (tag != null) o.Tag = tag;
        return o;
    }

    /// <summary>A walker with a navigation agent, an animator and a scream with a clip.</summary>
    public static SceneObject Walker(string name, Vector3 at, string? tag = "agents")
    {
        var o = Marker(name, at, tag);
        o.AddComponent<NavigationAgent>();
        o.AddComponent<Animator>();
        return o;
    }

    public static AudioSource Scream(SceneObject on)
    {
        var s = on.AddComponent<AudioSource>();
        s.Clip = new AudioClip("scream", new float[44100]);
        return s;
    }

    /// <summary>A trigger sphere on a kinematic-free object (moved by code).</summary>
    public static SphereCollider Trigger(SceneObject on, float radius)
    {
        var c = on.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        return c;
    }
}
