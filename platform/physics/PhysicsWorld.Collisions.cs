using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hoverhawk.Platform;

/// <summary>The physics world's collision events: contacts gathered after the step and told to the behaviours.</summary>
public sealed partial class PhysicsWorld
{
    // ---- collisions ----

    readonly Action<Arbiter> onBeginCollide;
    readonly List<ArbiterKey> newContacts = new();
    readonly HashSet<ArbiterKey> newContactSet = new();
    // The contacts begun in this step, kept as values until their callbacks are due: a side's collision
    // record (and its array of points) is made only when a behaviour there hears collisions, so that
    // crates and drums tumbling against each other and the ground make nothing.
    readonly List<NewContact> collisionEvents = new();
    // The points of those contacts as their first collider sees them, in runs of one contact each.
    readonly List<ContactPoint> contactPoints = new();

    /// <summary>A contact begun in the step: its two colliders, each one's velocity relative to the other just before they met, and its run of points.</summary>
    struct NewContact
    {
        public Collider a, b;
        public Vector3 velocityOfB, velocityOfA;
        public int first, count;
    }

    void OnBeginCollide(Arbiter arbiter)
    {
        // The lock lets callbacks on several threads share the set and the list. GatherCollisions
        // reads the list without it, so the two must not run at once.
        var key = arbiter.Handle.Data.Key;
        lock (newContactSet)
            if (newContactSet.Add(key)) newContacts.Add(key);
    }

    void GatherCollisions()
    {
        collisionEvents.Clear();
        contactPoints.Clear();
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
            var p1 = (Vector3)(arb.Body1.Position); var p2 = (Vector3)(arb.Body2.Position);
            uint mask = cd.UsageMask & 0xFu;
            int first = contactPoints.Count;
            for (int k = 0; k < 4; k++)
            {
                if ((mask & (1u << k)) == 0) continue;
                var ct = k switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
                var a = p1 + (Vector3)(ct.RelativePosition1);
                var b = p2 + (Vector3)(ct.RelativePosition2);
                var n = (Vector3)(ct.Normal);
                if (flipped) n = -n;
                var point = (a + b) * 0.5f;
                float sep = MathF.Max(0, Vector3.Dot(b - a, n));
                contactPoints.Add(new ContactPoint(point, -n, sep, ca, cb));
            }
            var va = ca.link.preVelocity; var vb = cb.link.preVelocity;
            collisionEvents.Add(new NewContact { a = ca, b = cb, velocityOfB = vb - va, velocityOfA = va - vb, first = first, count = contactPoints.Count - first });
        }
    }

    void DispatchCollisions()
    {
        for (int i = 0; i < collisionEvents.Count; i++)
        {
            var c = collisionEvents[i];
            if (!c.a.registered || !c.b.registered) continue;
            Deliver(c.a, CallbackKind.Collided, c.b, i);
            if (!c.a.registered || !c.b.registered) continue;
            Deliver(c.b, CallbackKind.Collided, c.a, i);
        }
        collisionEvents.Clear();
        contactPoints.Clear();
    }

    /// <summary>The collision record of a begun contact as the collider <paramref name="to"/> sees it.</summary>
    Collision CollisionOf(int contact, Collider to)
    {
        var c = collisionEvents[contact];
        bool seenByA = to == c.a;
        var points = c.count == 0 ? Array.Empty<ContactPoint>() : new ContactPoint[c.count];
        for (int j = 0; j < c.count; j++)
        {
            var p = contactPoints[c.first + j];
            points[j] = seenByA ? p : new ContactPoint(p.Point, -p.Normal, p.Separation, c.b, c.a);
        }
        return seenByA
            ? new Collision(c.b, c.a) { RelativeVelocity = c.velocityOfB, Contacts = points }
            : new Collision(c.a, c.b) { RelativeVelocity = c.velocityOfA, Contacts = points };
    }
}
