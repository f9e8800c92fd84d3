using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hoverhawk.Platform;

/// <summary>The physics world's triggers: overlaps found after the step, enter, stay and exit told to the behaviours.</summary>
public sealed partial class PhysicsWorld
{
    // ---- triggers ----

    sealed class TriggerPair
    {
        // Set by NewPair before the pair is listed; cleared only while it waits among the spare pairs.
        public Collider a = null!, b = null!;
        public long key;
        /// <summary>
        /// The search that last found this pair overlapping; a value behind the world's stamp means
        /// the overlap is over.
        /// </summary>
        public int stamp;
        /// <summary>
        /// toldA and toldB record which sides were sent Entered, so that Left goes only to a side
        /// that heard the beginning.
        /// </summary>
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

    /// <summary>
    /// Takes the pair out of the dictionary, so a later overlap of the same two colliders starts
    /// afresh with Entered. It stays in pairList, and each caller removes it from there.
    /// </summary>
    void EndPair(TriggerPair p)
    {
        p.dead = true;
        pairs.Remove(p.key);
        endedPairs.Add(p);
    }

    TriggerPair NewPair(Collider a, Collider b, long key)
    {
        if (!sparePairs.TryPop(out var p)) p = new TriggerPair();
        // Stamp 0 is below that of any search, as the counter is raised before pairs are made; the
        // caller then sets the current one.
        p.a = a; p.b = b; p.key = key; p.stamp = 0;
        p.isNew = true; p.toldA = p.toldB = p.dead = false;
        return p;
    }

    /// <summary>
    /// The smaller id fills the high half, so both orders give one key: ids 7 and 3 give (3
    /// &lt;&lt; 32) | 7 = 12884901895. The uint cast keeps a negative id from spreading its sign
    /// bits over the high half.
    /// </summary>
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
            p.a = p.b = null!; // spare: not read until NewPair sets them again
            sparePairs.Push(p);
        }
        endedPairs.Clear();
        // Raising the counter makes all existing pairs stale in one step; those found below are
        // stamped again.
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
                    // Skips the trigger itself and colliders sharing its link, so the parts of one
                    // body do not trigger each other.
                    if (other == trig || !other.registered || other.link == null || other.link == trig.link) continue;
                    var sb = (RigidBodyShape)candidates[k];
                    if (trig.link.body.MotionType == MotionType.Static && other.link.body.MotionType == MotionType.Static) continue;
                    if ((matrix[trig.SceneObject.Layer] & (1u << other.SceneObject.Layer)) == 0) continue;
                    long key = PairKey(trig, other);
                    // This search may already have met the pair, through another shape or from the
                    // other collider when both are triggers. A pair with an older stamp goes on to
                    // the exact test.
                    if (pairs.TryGetValue(key, out var p) && p.stamp == stamp) continue;
                    // The tree compared boxes only; this tests the shapes themselves. A failure
                    // leaves the old stamp, so an existing pair ends in the dispatch.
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
        // Events are listed in full before any callback runs, because a callback can reach
        // ReportDeparture, which alters pairList.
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
            // Surviving pairs move down over ended ones, keeping their order: if the second of
            // three ends, w finishes at 2 and RemoveRange drops one entry.
            pairList[w++] = p;
        }
        pairList.RemoveRange(w, pairList.Count - w);

        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var (p, kind) = triggerEvents[i];
            switch (kind)
            {
                case CallbackKind.Left:
                    // No test of dead here, since EndPair has already set it. The colliders are
                    // still readable because pairs are not emptied until the next search.
                    if (p.toldA) Deliver(p.a, CallbackKind.Left, p.b);
                    if (p.toldB) Deliver(p.b, CallbackKind.Left, p.a);
                    break;
                case CallbackKind.Entered:
                    if (p.dead) break;
                    // Set before the call: if the callback makes b depart, ReportDeparture sees
                    // toldA and sends Left to a. The pair is then dead, and b is not told of an
                    // entry.
                    p.toldA = true;
                    Deliver(p.a, CallbackKind.Entered, p.b);
                    if (p.dead) break;
                    p.toldB = true;
                    Deliver(p.b, CallbackKind.Entered, p.a);
                    break;
                default:
                    if (p.dead) break;
                    Deliver(p.a, CallbackKind.Staying, p.b);
                    if (p.dead) break;
                    Deliver(p.b, CallbackKind.Staying, p.a);
                    break;
            }
        }
        triggerEvents.Clear();
    }

    /// <summary>A collider stops being live: it leaves every trigger pair, and the other side hears of it.</summary>
    void ReportDeparture(Collider c)
    {
        // Pairs ended earlier lie below this index and get their Left from the dispatch, so only
        // those added from here on are reported below.
        int first = endedPairs.Count;
        for (int i = 0; i < pairList.Count; i++)
        {
            var p = pairList[i];
            if (p.dead || (p.a != c && p.b != c)) continue;
            EndPair(p);
        }
        int last = endedPairs.Count;
        if (last == first) return;
        // The list is cleaned before any callback, so code that calls OverlapsOf from one no
        // longer finds c.
        pairList.RemoveAll(p => p.dead);
        // Index range: a left callback may end more pairs, which are added after these.
        for (int i = first; i < last; i++)
        {
            var p = endedPairs[i];
            // Only the partner is told, and only if it had been sent Entered; c itself gets no
            // call.
            if (p.a == c) { if (p.toldB) Deliver(p.b, CallbackKind.Left, c); }
            else if (p.toldA) Deliver(p.a, CallbackKind.Left, c);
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

    /// <summary>
    /// One buffer for each level of nesting: a callback that causes another delivery uses the next
    /// list, leaving the outer loop's copy intact.
    /// </summary>
    readonly List<List<Component>> buffers = new();
    int depth;

    /// <summary>Calls a callback on every live behaviour of the collider's object, and of its rigid body's object when that is another.
    /// <paramref name="other"/> is the collider met; a collision callback also carries the begun <paramref name="contact"/>, whose
    /// record for this side is made once, when the first behaviour that hears collisions is reached.</summary>
    void Deliver(Collider to, CallbackKind kind, Collider other, int contact = -1)
    {
        if (!to.SceneObject.Alive()) return;
        Collision? collision = null;
        DeliverTo(to.SceneObject, kind, to, other, contact, ref collision);
        var rbObj = to.link?.rigidBody?.SceneObject;
        if (rbObj != null && rbObj != to.SceneObject && rbObj.Alive()) DeliverTo(rbObj, kind, to, other, contact, ref collision);
    }

    /// <summary>Whether a live behaviour of the object has a collision callback of its own (the others' would do nothing).</summary>
    static bool HearsCollisions(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.IsLive && (Engine.HooksOf(b) & HookSet.Collided) != 0) return true;
        return false;
    }

    void DeliverTo(SceneObject o, CallbackKind kind, Collider to, Collider other, int contact, ref Collision? collision)
    {
        if (kind == CallbackKind.Collided && !HearsCollisions(o)) return;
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
                        default:
                            // A behaviour without a collision callback of its own would be called for nothing.
                            if ((Engine.HooksOf(b) & HookSet.Collided) == 0) break;
                            b.Collided(collision ??= CollisionOf(contact, to));
                            break;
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
}
