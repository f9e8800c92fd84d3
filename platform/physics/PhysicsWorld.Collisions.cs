/*
 * Turns the contacts that Jitter2 reports into two Collision objects, one seen from each collider.
 * OnBeginCollide notes the arbiter's key, GatherCollisions looks the key up again and builds both
 * views, and DispatchCollisions hands them to Deliver. Gathering has to come first, since the
 * dispatch reads and then empties the shared collisionEvents.
 */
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
    /// <summary>
    /// The list keeps keys in order of arrival; the set beside it refuses repeats.
    /// </summary>
    readonly List<ArbiterKey> newContacts = new();
    readonly HashSet<ArbiterKey> newContactSet = new();
    readonly List<(Collision toA, Collision toB)> collisionEvents = new();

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
        for (int e = 0; e < newContacts.Count; e++)
        {
            var key = newContacts[e];
            // Only the key was kept, so a contact whose arbiter is gone by now is passed over.
            if (!world.GetArbiter(key.Key1, key.Key2, out var arb)) continue;
            if (!shapeById.TryGetValue(key.Key1, out var s1) || !shapeById.TryGetValue(key.Key2, out var s2)) continue;
            if (s1 is not IOwnedShape o1 || s2 is not IOwnedShape o2) continue;
            var ca = o1.Owner; var cb = o2.Owner;
            if (ca.link == null || cb.link == null) continue;
            ref var cd = ref arb.Handle.Data;
            // Jitter2's normal pushes the second body along it: it points from the first toward the second.
            bool flipped = arb.Body1 != s1.RigidBody;
            var p1 = (Vector3)(arb.Body1.Position); var p2 = (Vector3)(arb.Body2.Position);
            // One bit for each of the four contact slots. With mask 0101 count is 2, and slots 0
            // and 2 land at indices 0 and 1.
            uint mask = cd.UsageMask & 0xFu;
            int count = System.Numerics.BitOperations.PopCount(mask);
            var toAContacts = count == 0 ? Array.Empty<ContactPoint>() : new ContactPoint[count];
            var toBContacts = count == 0 ? Array.Empty<ContactPoint>() : new ContactPoint[count];
            int j = 0;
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
                toAContacts[j] = new ContactPoint(point, -n, sep, ca, cb);
                toBContacts[j] = new ContactPoint(point, n, sep, cb, ca);
                j++;
            }
            // Each side gets the other's velocity minus its own: with va (3,0,0) and vb zero, toA
            // carries (-3,0,0) and toB (3,0,0).
            var va = ca.link.preVelocity; var vb = cb.link.preVelocity;
            var toA = new Collision(cb, ca) { RelativeVelocity = vb - va, Contacts = toAContacts };
            var toB = new Collision(ca, cb) { RelativeVelocity = va - vb, Contacts = toBContacts };
            collisionEvents.Add((toA, toB));
        }
    }

    void DispatchCollisions()
    {
        for (int i = 0; i < collisionEvents.Count; i++)
        {
            var (toA, toB) = collisionEvents[i];
            if (!toA.ThisCollider.registered || !toB.ThisCollider.registered) continue;
            Deliver(toA.ThisCollider, CallbackKind.Collided, toA.Collider, toA);
            // Tested again because the callbacks just made may have unregistered either collider.
            if (!toA.ThisCollider.registered || !toB.ThisCollider.registered) continue;
            Deliver(toB.ThisCollider, CallbackKind.Collided, toB.Collider, toB);
        }
        collisionEvents.Clear();
    }
}
