using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hoverhawk.Platform;

/// <summary>
/// The rigid-body world of one engine, on Jitter2. Rigid bodies and colliders register
/// with it while they are live. Every physics step it
/// <list type="number">
/// <item>moves bodies whose transforms code has moved (static colliders that move become
/// kinematic so that they push and trigger), and turns the forces, impulses and drag of
/// the step into velocities;</item>
/// <item>runs one Jitter2 step (single-threaded unless <see cref="MultiThreaded"/>);</item>
/// <item>writes the pose of every moving dynamic body to its transform;</item>
/// <item>finds the overlaps of every trigger collider and calls the trigger callbacks
/// (entered, staying, left), then the collision callbacks of contacts that began.</item>
/// </list>
/// A collider that stops being live (disabled, deactivated, destroyed) leaves every trigger
/// it was in at once: the other side is told <see cref="Behaviour.TriggerLeft"/>.
/// </summary>
public sealed partial class PhysicsWorld : EngineService, IBroadPhaseFilter, IDisposable
{
    internal readonly World world;
    readonly uint[] matrix = new uint[Layers.Count];
    internal readonly List<BodyLink> links = new();
    /// <summary>The links each physics step visits: rigid bodies, and static colliders once code has moved them.
    /// Static colliders at rest are left out; their transforms tell them when they move.</summary>
    internal readonly List<BodyLink> stepLinks = new();
    readonly Dictionary<ulong, RigidBodyShape> shapeById = new();
    readonly List<Collider> triggers = new();
    int nextColliderId;
    internal float stepTime = Time.FixedStep;
    /// <summary>The live wheel colliders; they push on their cars before the bodies are stepped.</summary>
    internal readonly WheelSet wheels;

    /// <summary>Steps Jitter2 on several threads. Off by default so that runs repeat exactly.</summary>
    public bool MultiThreaded;

    public PhysicsWorld()
    {
        world = new World();
        world.Gravity = new JVector(0, -9.81f, 0);
        world.BroadPhaseFilter = this;
        Layers.CopyDefaultMatrix(matrix);
        onBeginCollide = OnBeginCollide;
        rayPre = RayPre;
        rayPreLayers = RayPreLayers;
        rayPost = RayPost;
        rayAllPost = RayAllPost;
        wheels = new WheelSet(this);
        ReserveSpares();
        ReserveTriggerPairs();
    }

    bool disposed;

    /// <summary>Frees the Jitter2 world (the engine does so at shutdown); the world steps no more after it.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { world.Dispose(); } catch (Exception ex) { Log.Warning($"The physics world could not be freed: {ex.Message}"); }
        GC.SuppressFinalize(this);
    }

    ~PhysicsWorld()
    {
        try { world.Dispose(); } catch { }
    }

    /// <summary>The physics world of the engine a component lives in (null for template objects).</summary>
    internal static PhysicsWorld? Of(Component c)
    {
        var e = c.SceneObject?.engine;
        return e == null ? null : e.physicsWorld ??= e.Service<PhysicsWorld>();
    }

    /// <summary>The Jitter2 world underneath (for tools and measurements).</summary>
    internal World JitterWorld => world;

    public Vector3 Gravity { get => (Vector3)(world.Gravity); set => world.Gravity = (value); }

    /// <summary>Sub-steps of each physics step (1 by default).</summary>
    public int SubstepCount { get => world.SubstepCount; set => world.SubstepCount = Math.Max(1, value); }

    /// <summary>Bodies in the world: one per live rigid body and one per live static collider.</summary>
    public int BodyCount => links.Count;

    // ---- layers ----

    internal void SetLayerCollision(int a, int b, bool collide) => Layers.SetBit(matrix, a, b, collide);
    internal bool LayersCollide(int a, int b) => (matrix[a] & (1u << b)) != 0;

    /// <summary>Broad phase: triggers never make contacts (their overlaps are found by us); layers follow the matrix.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b) return true;
        var ca = a.Owner; var cb = b.Owner;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        return (matrix[ca.SceneObject.Layer] & (1u << cb.SceneObject.Layer)) != 0;
    }

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        if (c.registered) return;
        c.world = this;
        c.id = ++nextColliderId;
        c.registered = true;
        if (c.IsTrigger) triggers.Add(c);
        Home(c, null);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        ReportDeparture(c);
        if (c.IsTrigger) triggers.Remove(c);
        var l = c.link;
        if (l != null)
        {
            if (l.staticCollider == c) ParkLink(l);
            else l.Detach(c, keep: true);
        }
        c.registered = false;
    }

    /// <summary>The collider is gone for good: its kept body, if any, is freed.</summary>
    internal void ForgetCollider(Collider c)
    {
        RemoveCollider(c);
        var p = c.parkedLink;
        c.parkedLink = null;
        if (p != null && !p.removed) DestroyLink(p);
        c.shapes.Clear();
        c.shapesLink = null;
    }

    /// <summary>Attaches a registered collider to the nearest live rigid body above it, or gives it a static body.</summary>
    void Home(Collider c, RigidBody? exclude)
    {
        var rb = FindBodyFor(c, exclude);
        if (rb?.link != null) rb.link.Attach(c);
        else CreateStaticLink(c);
    }

    /// <summary>The nearest live rigid body at or above the collider, other than <paramref name="exclude"/>.</summary>
    static RigidBody? FindBodyFor(Collider c, RigidBody? exclude)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb != exclude && rb.link != null) return rb;
        }
        return null;
    }

    void CreateStaticLink(Collider c)
    {
        var l = c.parkedLink;
        if (l != null && !l.removed) l.Revive();
        else c.parkedLink = l = new BodyLink(this, null, c, c.Transform);
        AddLink(l);
        l.Attach(c);
    }

    internal void AddBody(RigidBody rb)
    {
        if (rb.link != null) return;
        var l = rb.parkedLink;
        if (l != null && !l.removed) l.Revive();
        else rb.parkedLink = l = new BodyLink(this, rb, null, rb.Transform);
        rb.link = l;
        AddLink(l);
        rb.TakeStartVelocities(out var v, out var w);
        if (l.body.MotionType == MotionType.Dynamic)
        {
            if (v != Vector3.Zero) l.body.Velocity = (v);
            if (w != Vector3.Zero) l.body.AngularVelocity = (w);
        }
        // Colliders already live below this body move over to it.
        AdoptColliders(rb.Transform, rb, l);
        l.UpdateMass();
    }

    void AdoptColliders(Transform t, RigidBody rb, BodyLink l)
    {
        var comps = t.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || !c.registered || c.link == l) continue;
            if (FindBodyFor(c, null) != rb) continue;
            var old = c.link;
            if (old != null)
            {
                if (old.staticCollider == c) ParkLink(old);
                else old.Detach(c);
            }
            l.Attach(c);
        }
        for (int i = 0; i < t.ChildCount; i++) AdoptColliders(t.GetChild(i), rb, l);
    }

    internal void RemoveBody(RigidBody rb)
    {
        var l = rb.link;
        if (l == null) return;
        // Colliders that stay live fall back to the next body up, or become static.
        while (l.colliders.Count > 0)
        {
            var c = l.colliders[l.colliders.Count - 1];
            l.Detach(c, keep: true);
            if (c.registered && c.SceneObject.ActiveInHierarchy && c.Enabled && !c.destroyed) rehome.Add(c);
        }
        ParkLink(l);
        rb.link = null;
        rb.ClearPending();
        for (int i = 0; i < rehome.Count; i++) Home(rehome[i], rb);
        rehome.Clear();
    }

    readonly List<Collider> rehome = new();

    /// <summary>The rigid body is gone for good: its kept body is freed.</summary>
    internal void ForgetBody(RigidBody rb)
    {
        RemoveBody(rb);
        var p = rb.parkedLink;
        rb.parkedLink = null;
        if (p != null && !p.removed) DestroyLink(p);
    }

    internal void RebuildCollider(Collider c)
    {
        var l = c.link;
        if (l == null) return;
        l.Detach(c);
        l.Attach(c);
        if (l.rigidBody != null) l.UpdateMass();
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger) { if (!triggers.Contains(c)) triggers.Add(c); }
        else triggers.Remove(c);
        // Drop contacts made under the old flag.
        RebuildCollider(c);
    }

    void AddLink(BodyLink l)
    {
        l.index = links.Count;
        links.Add(l);
        if (l.rigidBody != null || l.body.MotionType != MotionType.Static) AddStepLink(l);
        else l.Rest();
    }

    /// <summary>Bodies Jitter2 has woken (a push, a contact, a velocity set) are stepped again.</summary>
    void TakeUpAwakeBodies()
    {
        var awake = world.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++)
            if (awake[i].Tag is BodyLink l && l.stepIndex < 0 && l.index >= 0) { l.StopResting(); AddStepLink(l); }
    }

    internal void AddStepLink(BodyLink l)
    {
        if (l.stepIndex >= 0 || l.index < 0) return;
        l.stepIndex = stepLinks.Count;
        stepLinks.Add(l);
    }

    void RemoveStepLink(BodyLink l)
    {
        l.StopResting();
        int i = l.stepIndex;
        if (i < 0) return;
        int last = stepLinks.Count - 1;
        if (i != last) { stepLinks[i] = stepLinks[last]; stepLinks[i].stepIndex = i; }
        stepLinks.RemoveAt(last);
        l.stepIndex = -1;
    }

    /// <summary>Takes a link out of the step and its body out of the simulation, keeping both for reuse.</summary>
    void ParkLink(BodyLink l)
    {
        while (l.colliders.Count > 0) l.Detach(l.colliders[l.colliders.Count - 1], keep: true);
        UnlistLink(l);
        l.Park();
    }

    void UnlistLink(BodyLink l)
    {
        RemoveStepLink(l);
        int i = l.index;
        if (i >= 0)
        {
            int last = links.Count - 1;
            if (i != last) { links[i] = links[last]; links[i].index = i; }
            links.RemoveAt(last);
            l.index = -1;
        }
    }

    void DestroyLink(BodyLink l)
    {
        while (l.colliders.Count > 0) l.Detach(l.colliders[l.colliders.Count - 1]);
        UnlistLink(l);
        l.body.BeginCollide -= onBeginCollide;
        world.Remove(l.body);
        l.removed = true;
    }

    internal void RegisterShape(RigidBodyShape s) => shapeById[s.ShapeId] = s;
    internal void UnregisterShape(RigidBodyShape s) => shapeById.Remove(s.ShapeId);
    internal Action<Arbiter> BeginCollideHandler => onBeginCollide;

    // ---- the step ----

    bool HoldsNoBody()
    {
        var bodies = world.RigidBodies;
        return bodies.Count == 0 || (bodies.Count == 1 && bodies[0] == world.NullBody);
    }

    protected internal override void PhysicsStep(float dt)
    {
        if (disposed) return;
        stepTime = dt;
        wheels.Step(dt);
        TakeUpAwakeBodies();
        for (int i = 0; i < stepLinks.Count; i++) stepLinks[i].BeforeStep(dt);
        newContacts.Clear();
        newContactSet.Clear();
        // A world that holds no body at all (not even a kept one) has nothing to step.
        if (links.Count > 0 || !HoldsNoBody()) world.Step(dt, MultiThreaded);
        TakeUpAwakeBodies();
        // Bodies left idle by the step rest until something wakes them; the others keep their order.
        int kept = 0;
        for (int i = 0; i < stepLinks.Count; i++)
        {
            var l = stepLinks[i];
            l.AfterStep();
            if (l.Idle)
            {
                l.preVelocity = Vector3.Zero;
                l.stepIndex = -1;
                l.Rest();
                continue;
            }
            l.stepIndex = kept;
            stepLinks[kept++] = l;
        }
        stepLinks.RemoveRange(kept, stepLinks.Count - kept);
        GatherCollisions();
        FindTriggerOverlaps();
        DispatchTriggers();
        DispatchCollisions();
    }
}
