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
public sealed class PhysicsWorld : EngineService, IBroadPhaseFilter
{
    internal readonly World world;
    readonly uint[] matrix = new uint[Layers.Count];
    internal readonly List<BodyLink> links = new();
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
        rayPost = RayPost;
        rayAllPost = RayAllPost;
        wheels = new WheelSet(this);
    }

    ~PhysicsWorld()
    {
        try { world.Dispose(); } catch { }
    }

    /// <summary>The physics world of the engine a component lives in (null for template objects).</summary>
    internal static PhysicsWorld Of(Component c)
    {
        var e = c.SceneObject?.engine;
        return e == null ? null : e.physicsWorld ??= e.Service<PhysicsWorld>();
    }

    /// <summary>The Jitter2 world underneath (for tools and measurements).</summary>
    internal World JitterWorld => world;

    public Vector3 Gravity { get => Conv.V(world.Gravity); set => world.Gravity = Conv.J(value); }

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
            if (l.staticCollider == c) DestroyLink(l);
            else l.Detach(c);
        }
        c.registered = false;
    }

    /// <summary>Attaches a registered collider to the nearest live rigid body above it, or gives it a static body.</summary>
    void Home(Collider c, RigidBody exclude)
    {
        var rb = FindBodyFor(c, exclude);
        if (rb != null) rb.link.Attach(c);
        else CreateStaticLink(c);
    }

    static RigidBody FindBodyFor(Collider c, RigidBody exclude)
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
        var l = new BodyLink(this, null, c, c.Transform);
        AddLink(l);
        l.Attach(c);
    }

    internal void AddBody(RigidBody rb)
    {
        if (rb.link != null) return;
        var l = new BodyLink(this, rb, null, rb.Transform);
        rb.link = l;
        AddLink(l);
        rb.TakeStartVelocities(out var v, out var w);
        if (l.body.MotionType == MotionType.Dynamic)
        {
            if (v != Vector3.Zero) l.body.Velocity = Conv.J(v);
            if (w != Vector3.Zero) l.body.AngularVelocity = Conv.J(w);
        }
        // Colliders already live below this body move over to it.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (!c.registered || c.link == l) continue;
            if (FindBodyFor(c, null) != rb) continue;
            var old = c.link;
            if (old != null)
            {
                if (old.staticCollider == c) DestroyLink(old);
                else old.Detach(c);
            }
            l.Attach(c);
        }
        l.UpdateMass();
    }

    internal void RemoveBody(RigidBody rb)
    {
        var l = rb.link;
        if (l == null) return;
        var own = l.colliders.ToArray();
        foreach (var c in own) l.Detach(c);
        DestroyLink(l);
        rb.link = null;
        rb.ClearPending();
        // Colliders that stay live fall back to the next body up, or become static.
        foreach (var c in own)
            if (c.registered && c.SceneObject.ActiveInHierarchy && c.Enabled && !c.destroyed) Home(c, rb);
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
    }

    void DestroyLink(BodyLink l)
    {
        foreach (var c in l.colliders.ToArray()) l.Detach(c);
        int i = l.index;
        if (i >= 0)
        {
            int last = links.Count - 1;
            if (i != last) { links[i] = links[last]; links[i].index = i; }
            links.RemoveAt(last);
            l.index = -1;
        }
        l.body.BeginCollide -= onBeginCollide;
        world.Remove(l.body);
        l.removed = true;
    }

    internal void RegisterShape(RigidBodyShape s) => shapeById[s.ShapeId] = s;
    internal void UnregisterShape(RigidBodyShape s) => shapeById.Remove(s.ShapeId);
    internal Action<Arbiter> BeginCollideHandler => onBeginCollide;

    // ---- the step ----

    protected internal override void PhysicsStep(float dt)
    {
        stepTime = dt;
        wheels.Step(dt);
        for (int i = 0; i < links.Count; i++) links[i].BeforeStep(dt);
        newContacts.Clear();
        newContactSet.Clear();
        world.Step(dt, MultiThreaded);
        for (int i = 0; i < links.Count; i++) links[i].AfterStep();
        GatherCollisions();
        FindTriggerOverlaps();
        DispatchTriggers();
        DispatchCollisions();
    }

    // ---- collisions ----

    readonly Action<Arbiter> onBeginCollide;
    readonly List<ArbiterKey> newContacts = new();
    readonly HashSet<ArbiterKey> newContactSet = new();
    readonly List<(Collision toA, Collision toB)> collisionEvents = new();

    void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        lock (newContactSet)
            if (newContactSet.Add(key)) newContacts.Add(key);
    }

    void GatherCollisions()
    {
        collisionEvents.Clear();
        for (int e = 0; e < newContacts.Count; e++)
        {
            var key = newContacts[e];
            if (!world.GetArbiter(key.Key1, key.Key2, out var arb)) continue;
            if (!shapeById.TryGetValue(key.Key1, out var s1) || !shapeById.TryGetValue(key.Key2, out var s2)) continue;
            if (s1 is not IOwnedShape o1 || s2 is not IOwnedShape o2) continue;
            var ca = o1.Owner; var cb = o2.Owner;
            if (ca.link == null || cb.link == null) continue;
            ref var cd = ref arb.Handle.Data;
            // Jitter2's normal pushes the second body along it: it points from the first toward the second.
            bool flipped = arb.Body1 != s1.RigidBody;
            var p1 = Conv.V(arb.Body1.Position); var p2 = Conv.V(arb.Body2.Position);
            uint mask = cd.UsageMask & 0xFu;
            int count = System.Numerics.BitOperations.PopCount(mask);
            var toAContacts = count == 0 ? Array.Empty<ContactPoint>() : new ContactPoint[count];
            var toBContacts = count == 0 ? Array.Empty<ContactPoint>() : new ContactPoint[count];
            int j = 0;
            for (int k = 0; k < 4; k++)
            {
                if ((mask & (1u << k)) == 0) continue;
                var ct = k switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
                var a = p1 + Conv.V(ct.RelativePosition1);
                var b = p2 + Conv.V(ct.RelativePosition2);
                var n = Conv.V(ct.Normal);
                if (flipped) n = -n;
                var point = (a + b) * 0.5f;
                float sep = MathF.Max(0, Vector3.Dot(b - a, n));
                toAContacts[j] = new ContactPoint(point, -n, sep, ca, cb);
                toBContacts[j] = new ContactPoint(point, n, sep, cb, ca);
                j++;
            }
            var va = ca.link.preVelocity; var vb = cb.link.preVelocity;
            var toA = new Collision { Collider = cb, ThisCollider = ca, RelativeVelocity = vb - va, Contacts = toAContacts };
            var toB = new Collision { Collider = ca, ThisCollider = cb, RelativeVelocity = va - vb, Contacts = toBContacts };
            collisionEvents.Add((toA, toB));
        }
    }

    void DispatchCollisions()
    {
        for (int i = 0; i < collisionEvents.Count; i++)
        {
            var (toA, toB) = collisionEvents[i];
            if (!toA.ThisCollider.registered || !toB.ThisCollider.registered) continue;
            Deliver(toA.ThisCollider, CallbackKind.Collided, null, toA);
            if (!toA.ThisCollider.registered || !toB.ThisCollider.registered) continue;
            Deliver(toB.ThisCollider, CallbackKind.Collided, null, toB);
        }
        collisionEvents.Clear();
    }

    // ---- triggers ----

    sealed class TriggerPair
    {
        public Collider a, b;
        public long key;
        public int stamp;
        public bool isNew, toldA, toldB, dead;
    }

    enum CallbackKind { Entered, Staying, Left, Collided }

    readonly Dictionary<long, TriggerPair> pairs = new();
    readonly List<TriggerPair> pairList = new();
    readonly List<(TriggerPair pair, CallbackKind kind)> triggerEvents = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    // Pairs that ended wait here until the next overlap search (the events of their step may
    // still name them), then are taken again for new overlaps instead of allocating.
    readonly List<TriggerPair> endedPairs = new();
    readonly Stack<TriggerPair> sparePairs = new();
    int stamp;

    void EndPair(TriggerPair p)
    {
        p.dead = true;
        pairs.Remove(p.key);
        endedPairs.Add(p);
    }

    TriggerPair NewPair(Collider a, Collider b, long key)
    {
        if (!sparePairs.TryPop(out var p)) p = new TriggerPair();
        p.a = a; p.b = b; p.key = key; p.stamp = 0;
        p.isNew = true; p.toldA = p.toldB = p.dead = false;
        return p;
    }

    static long PairKey(Collider x, Collider y)
    {
        int lo = Math.Min(x.id, y.id), hi = Math.Max(x.id, y.id);
        return ((long)lo << 32) | (uint)hi;
    }

    void FindTriggerOverlaps()
    {
        for (int i = 0; i < endedPairs.Count; i++)
        {
            var p = endedPairs[i];
            p.a = p.b = null;
            sparePairs.Push(p);
        }
        endedPairs.Clear();
        stamp++;
        for (int t = 0; t < triggers.Count; t++)
        {
            var trig = triggers[t];
            if (trig.link == null) continue;
            for (int s = 0; s < trig.shapes.Count; s++)
            {
                var st = trig.shapes[s];
                var box = st.WorldBoundingBox;
                candidates.Clear();
                world.DynamicTree.Query(candidates, box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not IOwnedShape os) continue;
                    var other = os.Owner;
                    if (other == trig || !other.registered || other.link == null || other.link == trig.link) continue;
                    var sb = (RigidBodyShape)candidates[k];
                    if (trig.link.body.MotionType == MotionType.Static && other.link.body.MotionType == MotionType.Static) continue;
                    if ((matrix[trig.SceneObject.Layer] & (1u << other.SceneObject.Layer)) == 0) continue;
                    long key = PairKey(trig, other);
                    if (pairs.TryGetValue(key, out var p) && p.stamp == stamp) continue;
                    if (!Overlap(st, sb)) continue;
                    if (p == null)
                    {
                        p = NewPair(trig, other, key);
                        pairs.Add(key, p);
                        pairList.Add(p);
                    }
                    p.stamp = stamp;
                }
            }
        }
    }

    static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody; var bb = b.RigidBody;
        var oa = ba.Orientation; var ob = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    void DispatchTriggers()
    {
        triggerEvents.Clear();
        int w = 0;
        for (int i = 0; i < pairList.Count; i++)
        {
            var p = pairList[i];
            if (p.dead) continue;
            if (p.stamp != stamp)
            {
                EndPair(p);
                triggerEvents.Add((p, CallbackKind.Left));
                continue;
            }
            triggerEvents.Add((p, p.isNew ? CallbackKind.Entered : CallbackKind.Staying));
            p.isNew = false;
            pairList[w++] = p;
        }
        pairList.RemoveRange(w, pairList.Count - w);

        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var (p, kind) = triggerEvents[i];
            switch (kind)
            {
                case CallbackKind.Left:
                    if (p.toldA) Deliver(p.a, CallbackKind.Left, p.b, null);
                    if (p.toldB) Deliver(p.b, CallbackKind.Left, p.a, null);
                    break;
                case CallbackKind.Entered:
                    if (p.dead) break;
                    p.toldA = true;
                    Deliver(p.a, CallbackKind.Entered, p.b, null);
                    if (p.dead) break;
                    p.toldB = true;
                    Deliver(p.b, CallbackKind.Entered, p.a, null);
                    break;
                default:
                    if (p.dead) break;
                    Deliver(p.a, CallbackKind.Staying, p.b, null);
                    if (p.dead) break;
                    Deliver(p.b, CallbackKind.Staying, p.a, null);
                    break;
            }
        }
        triggerEvents.Clear();
    }

    /// <summary>A collider stops being live: it leaves every trigger pair, and the other side hears of it.</summary>
    void ReportDeparture(Collider c)
    {
        int first = endedPairs.Count;
        for (int i = 0; i < pairList.Count; i++)
        {
            var p = pairList[i];
            if (p.dead || (p.a != c && p.b != c)) continue;
            EndPair(p);
        }
        int last = endedPairs.Count;
        if (last == first) return;
        pairList.RemoveAll(p => p.dead);
        // Index range: a left callback may end more pairs, which are added after these.
        for (int i = first; i < last; i++)
        {
            var p = endedPairs[i];
            if (p.a == c) { if (p.toldB) Deliver(p.b, CallbackKind.Left, c, null); }
            else if (p.toldA) Deliver(p.a, CallbackKind.Left, c, null);
        }
    }

    /// <summary>Colliders currently overlapping a trigger collider (or the triggers a collider is in).</summary>
    public List<Collider> OverlapsOf(Collider c)
    {
        var list = new List<Collider>();
        foreach (var p in pairList)
        {
            if (p.dead) continue;
            if (p.a == c) list.Add(p.b);
            else if (p.b == c) list.Add(p.a);
        }
        return list;
    }

    readonly List<List<Component>> buffers = new();
    int depth;

    /// <summary>Calls a callback on every live behaviour of the collider's object, and of its rigid body's object when that is another.</summary>
    void Deliver(Collider to, CallbackKind kind, Collider other, Collision collision)
    {
        if (!to.SceneObject.Alive()) return;
        DeliverTo(to.SceneObject, kind, other, collision);
        var rbObj = to.link?.rigidBody?.SceneObject;
        if (rbObj != null && rbObj != to.SceneObject && rbObj.Alive()) DeliverTo(rbObj, kind, other, collision);
    }

    void DeliverTo(SceneObject o, CallbackKind kind, Collider other, Collision collision)
    {
        if (depth == buffers.Count) buffers.Add(new List<Component>());
        var buf = buffers[depth++];
        try
        {
            buf.Clear();
            buf.AddRange(o.components);
            for (int i = 0; i < buf.Count; i++)
            {
                if (buf[i] is not Behaviour b || !b.IsLive) continue;
                try
                {
                    switch (kind)
                    {
                        case CallbackKind.Entered: b.TriggerEntered(other); break;
                        case CallbackKind.Staying: b.TriggerStaying(other); break;
                        case CallbackKind.Left: b.TriggerLeft(other); break;
                        default: b.Collided(collision); break;
                    }
                }
                catch (Exception ex)
                {
                    (Engine ?? Engine.Current)?.ReportException(b, kind switch
                    {
                        CallbackKind.Entered => nameof(Behaviour.TriggerEntered),
                        CallbackKind.Staying => nameof(Behaviour.TriggerStaying),
                        CallbackKind.Left => nameof(Behaviour.TriggerLeft),
                        _ => nameof(Behaviour.Collided),
                    }, ex);
                }
            }
        }
        finally
        {
            buf.Clear();
            depth--;
        }
    }

    // ---- queries ----

    int qMask;
    bool qTriggers;
    Collider qOnly;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost, rayAllPost;
    readonly List<RaycastHit> allHits = new();
    Vector3 qOrigin, qDir;

    bool Accept(Collider c)
        => c.registered && (qTriggers || !c.IsTrigger) && (qMask & (1 << c.SceneObject.Layer)) != 0 && (qOnly == null || qOnly == c);

    bool RayPre(IDynamicTreeProxy proxy) => proxy is IOwnedShape s && Accept(s.Owner);

    // A ray that starts inside a shape does not strike it (Jitter2 reports such hits with a zero normal).
    static bool RayPost(DynamicTree.RayCastResult r) => r.Normal.X != 0 || r.Normal.Y != 0 || r.Normal.Z != 0;

    bool RayAllPost(DynamicTree.RayCastResult r)
    {
        if (!RayPost(r) || r.Entity is not IOwnedShape s) return false;
        var c = s.Owner;
        for (int i = 0; i < allHits.Count; i++)
        {
            if (allHits[i].Collider != c) continue;
            if (allHits[i].Distance > r.Lambda) allHits[i] = MakeHit(c, r.Lambda, r.Normal);
            return false;
        }
        allHits.Add(MakeHit(c, r.Lambda, r.Normal));
        return false; // keep looking: every collider along the ray is wanted
    }

    RaycastHit MakeHit(Collider c, float lambda, JVector normal) => new()
    {
        Point = qOrigin + qDir * lambda,
        Normal = Conv.V(normal),
        Distance = lambda,
        Collider = c,
    };

    /// <summary>Maximum ray parameter for a distance: the end itself counts, so consecutive rays leave no gap.</summary>
    static float Reach(float maxDistance) => maxDistance + 1e-6f * MathF.Max(1f, maxDistance);

    bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool includeTriggers)
    {
        if (!(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        qOrigin = origin;
        qDir = direction / len;
        qMask = mask;
        qTriggers = includeTriggers;
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool includeTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, mask, includeTriggers)) return false;
        bool ok;
        IDynamicTreeProxy proxy; JVector normal; float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            ok = world.DynamicTree.RayCast(Conv.J(qOrigin), Conv.J(qDir), rayPre, rayPost, out proxy, out normal, out lambda);
        else
            ok = world.DynamicTree.RayCast(Conv.J(qOrigin), Conv.J(qDir), Reach(maxDistance), rayPre, rayPost, out proxy, out normal, out lambda);
        if (!ok || proxy is not IOwnedShape s) return false;
        hit = MakeHit(s.Owner, lambda, normal);
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool includeTriggers)
    {
        if (!PrepareRay(origin, direction, maxDistance, mask, includeTriggers)) return Array.Empty<RaycastHit>();
        allHits.Clear();
        if (float.IsPositiveInfinity(maxDistance))
            world.DynamicTree.RayCast(Conv.J(qOrigin), Conv.J(qDir), rayPre, rayAllPost, out _, out _, out _);
        else
            world.DynamicTree.RayCast(Conv.J(qOrigin), Conv.J(qDir), Reach(maxDistance), rayPre, rayAllPost, out _, out _, out _);
        var result = allHits.ToArray();
        allHits.Clear();
        Array.Sort(result, (x, y) => x.Distance.CompareTo(y.Distance));
        return result;
    }

    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!c.registered || !PrepareRay(origin, direction, maxDistance, -1, true)) return false;
        float best = float.PositiveInfinity; JVector bestN = default;
        var o = Conv.J(qOrigin); var d = Conv.J(qDir);
        float reach = float.IsPositiveInfinity(maxDistance) ? maxDistance : Reach(maxDistance);
        foreach (var s in c.shapes)
        {
            if (s.RayCast(o, d, out var n, out var lambda) && lambda < best && lambda <= reach && (n.X != 0 || n.Y != 0 || n.Z != 0))
            { best = lambda; bestN = n; }
        }
        if (float.IsPositiveInfinity(best)) return false;
        hit = MakeHit(c, best, bestN);
        return true;
    }

    readonly List<Collider> overlapResult = new();

    void CollectSphere(Vector3 center, float radius, int mask, bool includeTriggers, bool firstOnly)
    {
        overlapResult.Clear();
        if (!float.IsFinite(radius) || radius < 0 || !float.IsFinite(center.X + center.Y + center.Z)) return;
        radius = MathF.Max(radius, 1e-4f);
        qMask = mask; qTriggers = includeTriggers; qOnly = null;
        var r = new JVector(radius);
        var box = new JBoundingBox(Conv.J(center) - r, Conv.J(center) + r);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var sphere = new SupportPrimitives.Sphere(radius);
        var ident = JQuaternion.Identity;
        var jc = Conv.J(center);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IOwnedShape os) continue;
            var c = os.Owner;
            if (!Accept(c) || overlapResult.Contains(c)) continue;
            var shape = (RigidBodyShape)candidates[i];
            var body = shape.RigidBody;
            var ob = body.Orientation;
            var pb = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in ident, in ob, in jc, in pb)) continue;
            overlapResult.Add(c);
            if (firstOnly) return;
        }
    }

    internal Collider[] OverlapSphere(Vector3 center, float radius, int mask, bool includeTriggers)
    {
        CollectSphere(center, radius, mask, includeTriggers, false);
        var r = overlapResult.ToArray();
        overlapResult.Clear();
        return r;
    }

    internal int OverlapSphere(Vector3 center, float radius, int mask, bool includeTriggers, Collider[] results)
    {
        if (results == null) return 0;
        CollectSphere(center, radius, mask, includeTriggers, false);
        int n = Math.Min(results.Length, overlapResult.Count);
        for (int i = 0; i < n; i++) results[i] = overlapResult[i];
        overlapResult.Clear();
        return n;
    }

    internal bool CheckSphere(Vector3 center, float radius, int mask, bool includeTriggers)
    {
        CollectSphere(center, radius, mask, includeTriggers, true);
        bool any = overlapResult.Count > 0;
        overlapResult.Clear();
        return any;
    }
}

/// <summary>
/// One Jitter2 body and the scene object it stands for: a rigid body with its colliders,
/// or a single static collider. The Jitter2 body's origin is the centre of mass.
/// </summary>
internal sealed class BodyLink
{
    readonly PhysicsWorld owner;
    public readonly JBody body;
    public readonly RigidBody rigidBody;
    public readonly Collider staticCollider;
    public readonly Transform frame;
    public readonly List<Collider> colliders = new(1);
    public int index = -1;
    public bool removed;
    int seenVersion;
    Vector3 seenScale;
    bool hasTarget;
    Vector3 targetPos;
    Quaternion targetRot;
    /// <summary>Linear velocity just before the last step (what an impact is measured with).</summary>
    public Vector3 preVelocity;

    /// <summary>Farther than this in one step, a followed transform is jumped to rather than swept.</summary>
    const float JumpDistance = 5f;

    public BodyLink(PhysicsWorld owner, RigidBody rb, Collider staticCollider, Transform frame)
    {
        this.owner = owner;
        rigidBody = rb;
        this.staticCollider = staticCollider;
        this.frame = frame;
        body = owner.world.CreateRigidBody();
        body.Tag = this;
        body.Damping = (0f, 0f);
        body.BeginCollide += owner.BeginCollideHandler;
        body.Position = Conv.J(FramePosition());
        body.Orientation = Conv.J(frame.Rotation);
        seenVersion = frame.Version;
        seenScale = frame.LossyScale;
        if (rb != null)
        {
            body.AffectedByGravity = rb.UseGravity;
            body.EnableCcd = rb.ContinuousCollision;
            UpdateMotionType();
            UpdateAllowedMotion();
        }
        else body.MotionType = MotionType.Static;
    }

    Vector3 CenterOfMass => rigidBody?.CenterOfMass ?? Vector3.Zero;

    Vector3 FramePosition() => frame.Position + Vector3.Transform(CenterOfMass, frame.Rotation);

    bool IsDynamic => body.MotionType == MotionType.Dynamic;

    public void Attach(Collider c)
    {
        c.link = this;
        if (!colliders.Contains(c)) colliders.Add(c);
        c.shapes.Clear();
        var f = new ShapeFrame(c.Transform, Conv.V(body.Position), Conv.Q(body.Orientation));
        c.BuildShapes(f, c.shapes);
        foreach (var s in c.shapes)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            owner.RegisterShape(s);
        }
        UpdateMaterial();
        if (rigidBody != null) UpdateMass();
    }

    public void Detach(Collider c)
    {
        foreach (var s in c.shapes)
        {
            owner.UnregisterShape(s);
            if (!removed) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
        colliders.Remove(c);
        if (c.link == this) c.link = null;
        if (rigidBody != null && !removed) UpdateMass();
    }

    public void UpdateMaterial()
    {
        if (colliders.Count == 0) return;
        float f = 0, b = 0;
        foreach (var c in colliders) { f += c.Friction; b = MathF.Max(b, c.Bounciness); }
        body.Friction = f / colliders.Count;
        body.Restitution = b;
    }

    /// <summary>Mass from the rigid body, inertia from its convex shapes (meshes add none).</summary>
    public void UpdateMass()
    {
        if (rigidBody == null || removed) return;
        float m = rigidBody.Mass;
        JSymmetricMatrix sum = default;
        float total = 0;
        foreach (var c in colliders)
            foreach (var s in c.shapes)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out var inertia, out _, out var sm);
                if (!(sm > 0)) continue;
                sum = JSymmetricMatrix.Add(sum, inertia);
                total += sm;
            }
        JSymmetricMatrix result;
        if (total > 0) result = JSymmetricMatrix.Multiply(sum, m / total);
        else result = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, m * 0.1f);
        try { body.SetMassInertia(result, m, false); }
        catch (Exception) { body.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, m * 0.1f), m, false); }
    }

    public void UpdateMotionType()
    {
        if (rigidBody == null) return;
        var want = rigidBody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType == want) return;
        body.MotionType = want;
        if (want == MotionType.Kinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
        else { body.AffectedByGravity = rigidBody.UseGravity; UpdateMass(); }
        UpdateAllowedMotion();
    }

    public void UpdateAllowedMotion()
    {
        if (rigidBody == null) return;
        var k = rigidBody.Constraints;
        var axes = MotionAxes.All;
        if ((k & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((k & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((k & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((k & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((k & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((k & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (body.AllowedMotion != axes) body.AllowedMotion = axes;
    }

    public void CenterOfMassChanged()
    {
        // The body's origin is the centre of mass: move it and rebuild the shapes around it.
        body.Position = Conv.J(FramePosition());
        foreach (var c in colliders.ToArray()) { Detach(c); Attach(c); }
        UpdateMass();
        seenVersion = frame.Version;
    }

    /// <summary>Inertia (world) times a vector: the torque that gives that angular acceleration.</summary>
    public Vector3 InertiaTimes(Vector3 v)
    {
        ref var d = ref body.Data;
        var inv = d.InverseInertiaWorld;
        if (!JSymmetricMatrix.Inverse(inv, out var inertia)) return v * rigidBody.Mass;
        return Conv.V(JVector.Transform(Conv.J(v), inertia));
    }

    /// <summary>Code moved the transform: place the body there now (dynamic, or asked to jump),
    /// or let a kinematic or static body sweep there during the next step.</summary>
    public void SyncFromTransform(bool teleport)
    {
        if (removed) return;
        var scale = frame.LossyScale;
        if (scale != seenScale)
        {
            seenScale = scale;
            foreach (var c in colliders.ToArray()) { Detach(c); Attach(c); }
        }
        var pos = FramePosition();
        var rot = frame.Rotation;
        if (IsDynamic || teleport)
        {
            body.Position = Conv.J(pos);
            body.Orientation = Conv.J(rot);
            hasTarget = false;
            if (!IsDynamic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
        }
        else
        {
            targetPos = pos;
            targetRot = rot;
            hasTarget = true;
            if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
            var cur = Conv.V(body.Position);
            if (Vector3.Distance(cur, pos) > JumpDistance)
            {
                body.Position = Conv.J(pos);
                body.Orientation = Conv.J(rot);
                body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero;
                hasTarget = false;
            }
            else
            {
                float dt = owner.stepTime;
                body.Velocity = Conv.J((pos - cur) / dt);
                var curRot = Conv.Q(body.Orientation);
                var delta = Quaternion.Normalize(rot * Quaternion.Inverse(curRot));
                if (delta.W < 0) delta = -delta;
                float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
                if (sinHalf > 1e-7f)
                {
                    float angle = 2f * MathF.Atan2(sinHalf, delta.W);
                    var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
                    body.AngularVelocity = Conv.J(axis * (angle / dt));
                }
                else body.AngularVelocity = JVector.Zero;
            }
        }
        seenVersion = frame.Version;
    }

    public void BeforeStep(float dt)
    {
        var rb = rigidBody;
        ref var data = ref body.Data;
        // Resting and untouched: nothing to do (most bodies of a settled level).
        if (!data.IsActive && !hasTarget && frame.Version == seenVersion && (rb == null || !rb.hasPending))
        {
            preVelocity = Vector3.Zero;
            return;
        }
        if (frame.Version != seenVersion) SyncFromTransform(teleport: false);
        else if (hasTarget)
        {
            // The followed transform stood still this step: stop.
            hasTarget = false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        if (rb == null || !IsDynamic)
        {
            preVelocity = body.MotionType == MotionType.Static ? Vector3.Zero : Conv.V(body.Data.Velocity);
            rb?.ClearPending();
            return;
        }
        bool forces = rb.hasPending;
        ref var d = ref body.Data;
        if (!forces && !d.IsActive) { preVelocity = Vector3.Zero; return; }
        var v = Conv.V(d.Velocity);
        var w = Conv.V(d.AngularVelocity);
        if (forces)
        {
            float invMass = 1f / rb.Mass;
            v += (rb.pendingForce * dt + rb.pendingImpulse) * invMass;
            var ang = Conv.J(rb.pendingTorque * dt + rb.pendingAngularImpulse);
            w += Conv.V(JVector.Transform(ang, d.InverseInertiaWorld));
            rb.ClearPending();
        }
        if (rb.Drag > 0)
        {
            // Drag acts on the whole velocity of the step, gravity included (Jitter2 adds the
            // gravity in its step): a body whose forces balance its weight then holds still,
            // instead of sinking because only the forces' share was damped.
            var g = body.AffectedByGravity ? Conv.V(owner.world.Gravity) * dt : Vector3.Zero;
            v = (v + g) * Math.Clamp(1f - rb.Drag * dt, 0f, 1f) - g;
        }
        if (rb.AngularDrag > 0) w *= Math.Clamp(1f - rb.AngularDrag * dt, 0f, 1f);
        if (forces || rb.Drag > 0) body.Velocity = Conv.J(v);
        if (forces || rb.AngularDrag > 0) body.AngularVelocity = Conv.J(w);
        preVelocity = Conv.V(body.Data.Velocity);
    }

    public void AfterStep()
    {
        if (!hasTarget && !body.Data.IsActive) return;
        if (hasTarget)
        {
            // Land exactly where the transform is.
            var p = Conv.V(body.Position);
            if (Vector3.DistanceSquared(p, targetPos) > 1e-8f) body.Position = Conv.J(targetPos);
            var q = Conv.Q(body.Orientation);
            if (MathF.Abs(Quaternion.Dot(q, targetRot)) < 0.9999999f) body.Orientation = Conv.J(targetRot);
            return;
        }
        if (rigidBody == null || !IsDynamic) return;
        ref var d = ref body.Data;
        if (!d.IsActive) return;
        var rot = Conv.Q(d.Orientation);
        var pos = Conv.V(d.Position) - Vector3.Transform(CenterOfMass, rot);
        frame.SetPositionAndRotation(pos, rot);
        seenVersion = frame.Version;
    }
}
