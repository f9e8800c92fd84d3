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
        Normal = (Vector3)(normal),
        Distance = lambda,
        Collider = c,
    };

    /// <summary>Maximum ray parameter for a distance: the end itself counts, so consecutive rays leave no gap.</summary>
    static float Reach(float maxDistance) => maxDistance + 1e-6f * MathF.Max(1f, maxDistance);

    bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool includeTriggers)
    {
        if (disposed || !(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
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
            ok = world.DynamicTree.RayCast((qOrigin), (qDir), rayPre, rayPost, out proxy, out normal, out lambda);
        else
            ok = world.DynamicTree.RayCast((qOrigin), (qDir), Reach(maxDistance), rayPre, rayPost, out proxy, out normal, out lambda);
        if (!ok || proxy is not IOwnedShape s) return false;
        hit = MakeHit(s.Owner, lambda, normal);
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool includeTriggers)
    {
        if (!PrepareRay(origin, direction, maxDistance, mask, includeTriggers)) return Array.Empty<RaycastHit>();
        allHits.Clear();
        if (float.IsPositiveInfinity(maxDistance))
            world.DynamicTree.RayCast((qOrigin), (qDir), rayPre, rayAllPost, out _, out _, out _);
        else
            world.DynamicTree.RayCast((qOrigin), (qDir), Reach(maxDistance), rayPre, rayAllPost, out _, out _, out _);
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
        qMask = mask; qTriggers = includeTriggers; qOnly = null;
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
