/*
 * Builds the objects the physics tests share and records the callbacks they receive. The Scene3D
 * methods create SceneObjects that join the scene under construction, so tests call them inside
 * GameHarness.Build or between BeginBuild and EndBuild. A Recorder is added to an object whose
 * events matter and is read after the simulation has run.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Physics;

/// <summary>Small helpers to build physics scenes in the headless harness.</summary>
static class Scene3D
{
    public static SceneObject Ground(float y = 0, string name = "ground")
    {
        var g = new SceneObject(name);
        // The box is 1 thick, so lowering its centre by 0.5 puts the top surface exactly at y.
        g.Transform.Position = new Vector3(0, y - 0.5f, 0);
        g.Layer = Layers.Ground;
        g.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        return g;
    }

    public static (SceneObject obj, RigidBody body) Box(string name, Vector3 pos, float mass = 1, Vector3? size = null, bool gravity = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return (o, rb);
    }

    /// <summary>
    /// No RigidBody is added, so collisions and ray hits against this box report a null body.
    /// </summary>
    public static SceneObject StaticBox(string name, Vector3 pos, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }
}

/// <summary>Records trigger and collision callbacks as text lines.</summary>
sealed class Recorder : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    public override void TriggerEntered(Collider other) => Events.Add("enter " + other.Name);
    public override void TriggerStaying(Collider other) => Events.Add("stay " + other.Name);
    public override void TriggerLeft(Collider other) => Events.Add("leave " + other.Name);
    /// <summary>
    /// Events mixes trigger and collision lines while Collisions holds only collisions, so their
    /// indexes match only when no trigger has fired.
    /// </summary>
    public override void Collided(Collision c) { Events.Add("hit " + c.Collider.Name); Collisions.Add(c); }
}
