using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hoverhawk.Platform;

/// <summary>The physics world's queries: ray casts, sphere and box overlaps.</summary>
public sealed partial class PhysicsWorld
{
    // ---- queries ----

    int qMask;
    bool qTriggers;
    readonly DynamicTree.RayCastFilterPre rayPre, rayPreLayers;
    readonly DynamicTree.RayCastFilterPost rayPost, rayAllPost;
    readonly List<RaycastHit> allHits = new();
    Vector3 qOrigin, qDir;

    bool Accept(Collider c)
        => c.registered && (qTriggers || !c.IsTrigger) && (qMask & (1 << c.SceneObject.Layer)) != 0;

    /// <summary>Layers and triggers: the usual test of a candidate.</summary>
    bool RayPre(IDynamicTreeProxy proxy)
        => proxy is IOwnedShape s && s.Owner is var c && !c.IsTrigger && (qMask & (1 << c.SceneObject.Layer)) != 0;

    /// <summary>Layers alone: triggers are wanted, or none is registered.</summary>
    bool RayPreLayers(IDynamicTreeProxy proxy)
        => proxy is IOwnedShape s && (qMask & (1 << s.Owner.SceneObject.Layer)) != 0;

    enum RayTest { None, Layers, LayersAndTriggers }

    /// <summary>What a candidate must pass: nothing when every layer is wanted and no trigger is to be skipped.</summary>
    RayTest RayFilter()
    {
        if (!qTriggers && triggers.Count > 0) return RayTest.LayersAndTriggers;
        return qMask == LayerMask.EverythingBits ? RayTest.None : RayTest.Layers;
    }

    DynamicTree.RayCastFilterPre? RayFilterDelegate(RayTest test)
        => test switch { RayTest.None => null, RayTest.Layers => rayPreLayers, _ => rayPre };

    int[] rayNodes = new int[64];
    float[] rayEntries = new float[64];

    /// <summary>
    /// The nearest accepted shape along the prepared ray, closer than <paramref name="maxLambda"/>
    /// (the same answer as Jitter2's tree query with our filters). The tree is walked near side
    /// first and boxes that begin beyond the best hit so far are passed over, so that a ray
    /// through a crowded level tests few shapes.
    /// </summary>
    bool NearestAlongRay(float maxLambda, RayTest test, [NotNullWhen(true)] out RigidBodyShape? shape, out JVector normal, out float lambda)
    {
        shape = null; normal = default; lambda = 0;
        var tree = world.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        var nodes = tree.Nodes;
        JVector o = qOrigin, d = qDir;
        var org = qOrigin;
        var inv = new Vector3(Inverse(qDir.X), Inverse(qDir.Y), Inverse(qDir.Z));
        float best = maxLambda;
        if (!Entry(in nodes[root].ExpandedBox, org, inv, best, out float rootEntry)) return false;
        var stack = rayNodes; var entries = rayEntries;
        int sp = 0;
        stack[0] = root; entries[0] = rootEntry; sp = 1;
        bool found = false;
        while (sp > 0)
        {
            sp--;
            if (!(entries[sp] < best)) continue; // a nearer hit has been found since this box was reached
            ref readonly var n = ref nodes[stack[sp]];
            var proxy = n.Proxy;
            if (proxy != null)
            {
                if (proxy is not RigidBodyShape s || !Wanted(s, test)) continue;
                if (!s.RayCast(in o, in d, out var sn, out var sl)) continue;
                // Not closer, or the ray starts inside (Jitter2 then gives a zero normal).
                if (!(sl < best) || (sn.X == 0 && sn.Y == 0 && sn.Z == 0)) continue;
                best = sl; shape = s; normal = sn; lambda = sl; found = true;
                continue;
            }
            bool hitL = Entry(in nodes[n.Left].ExpandedBox, org, inv, best, out float tl);
            bool hitR = Entry(in nodes[n.Right].ExpandedBox, org, inv, best, out float tr);
            if (sp + 2 > stack.Length)
            {
                Array.Resize(ref rayNodes, stack.Length * 2); Array.Resize(ref rayEntries, stack.Length * 2);
                stack = rayNodes; entries = rayEntries;
            }
            // The farther child goes below the nearer one, which is taken next.
            if (hitL && hitR)
            {
                if (tl <= tr) { stack[sp] = n.Right; entries[sp++] = tr; stack[sp] = n.Left; entries[sp++] = tl; }
                else { stack[sp] = n.Left; entries[sp++] = tl; stack[sp] = n.Right; entries[sp++] = tr; }
            }
            else if (hitL) { stack[sp] = n.Left; entries[sp++] = tl; }
            else if (hitR) { stack[sp] = n.Right; entries[sp++] = tr; }
        }
        return found;
    }

    bool Wanted(RigidBodyShape s, RayTest test)
    {
        if (s is not IOwnedShape os) return false;
        if (test == RayTest.None) return true;
        var c = os.Owner;
        if (test == RayTest.LayersAndTriggers && c.IsTrigger) return false;
        return (qMask & (1 << c.SceneObject.Layer)) != 0;
    }

    /// <summary>1/x for the slab test; an axis the ray does not move along gets a huge finite factor (no 0 × ∞).</summary>
    static float Inverse(float x) => 1f / (x == 0 ? 1e-30f : x);

    /// <summary>Boxes are widened by this much for the ray (a millimetre): a ray that grazes a face or runs
    /// along it is then kept, and the shape's own test decides.</summary>
    static readonly Vector3 RaySlack = new(1e-3f);

    /// <summary>Where the ray enters a box, if it does before <paramref name="limit"/>.</summary>
    static bool Entry(in TreeBox b, Vector3 origin, Vector3 inv, float limit, out float entry)
    {
        var t1 = ((Vector3)b.Min - RaySlack - origin) * inv;
        var t2 = ((Vector3)b.Max + RaySlack - origin) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        float tmin = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tmax = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        entry = tmin;
        return tmin <= tmax && tmin < limit;
    }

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
        Normal = (Vector3)(normal),
        Distance = lambda,
        Collider = c,
    };

    /// <summary>Maximum ray parameter for a distance: the end itself counts, so consecutive rays leave no gap.</summary>
    static float Reach(float maxDistance) => maxDistance + 1e-6f * MathF.Max(1f, maxDistance);

    bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool includeTriggers)
    {
        // A world with no bodies has nothing to strike.
        if (disposed || links.Count == 0 || !(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        qOrigin = origin;
        qDir = direction / len;
        qMask = mask;
        qTriggers = includeTriggers;
        return true;
    }

    /// <summary>The same as <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/> in this world.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = false)
        => Raycast(origin, direction, maxDistance, layerMask, includeTriggers, out hit);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool includeTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, mask, includeTriggers)) return false;
        float reach = float.IsPositiveInfinity(maxDistance) ? maxDistance : Reach(maxDistance);
        if (!NearestAlongRay(reach, RayFilter(), out var shape, out var normal, out var lambda) || shape is not IOwnedShape s) return false;
        hit = MakeHit(s.Owner, lambda, normal);
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool includeTriggers)
    {
        if (!PrepareRay(origin, direction, maxDistance, mask, includeTriggers)) return Array.Empty<RaycastHit>();
        CollectAlongRay(maxDistance);
        var result = allHits.ToArray();
        allHits.Clear();
        return result;
    }

    /// <summary>The same hits, nearest first, written into <paramref name="results"/> as far as it holds them;
    /// returns how many there were in all (more than it holds when it was too short).</summary>
    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool includeTriggers, RaycastHit[] results)
    {
        if (!PrepareRay(origin, direction, maxDistance, mask, includeTriggers)) return 0;
        CollectAlongRay(maxDistance);
        int found = allHits.Count;
        allHits.CopyTo(0, results, 0, Math.Min(found, results.Length));
        allHits.Clear();
        return found;
    }

    static readonly Comparison<RaycastHit> nearerFirst = (x, y) => x.Distance.CompareTo(y.Distance);

    // Every collider along the prepared ray into allHits, sorted nearest first.
    void CollectAlongRay(float maxDistance)
    {
        allHits.Clear();
        var pre = RayFilterDelegate(RayFilter());
        if (float.IsPositiveInfinity(maxDistance))
            world.DynamicTree.RayCast(qOrigin, qDir, pre, rayAllPost, out _, out _, out _);
        else
            world.DynamicTree.RayCast(qOrigin, qDir, Reach(maxDistance), pre, rayAllPost, out _, out _, out _);
        allHits.Sort(nearerFirst);
    }

    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!c.registered || !PrepareRay(origin, direction, maxDistance, -1, true)) return false;
        float best = float.PositiveInfinity; JVector bestN = default;
        JVector o = qOrigin; JVector d = qDir;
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
        if (disposed || !float.IsFinite(radius) || radius < 0 || !float.IsFinite(center.X + center.Y + center.Z)) return;
        radius = MathF.Max(radius, 1e-4f);
        qMask = mask; qTriggers = includeTriggers;
        var r = new JVector(radius);
        var box = new JBoundingBox((JVector)center - r, (JVector)center + r);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var sphere = new SupportPrimitives.Sphere(radius);
        var ident = JQuaternion.Identity;
        JVector jc = center;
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

    internal int OverlapSphere(Vector3 center, float radius, int mask, bool includeTriggers, Collider?[] results)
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
