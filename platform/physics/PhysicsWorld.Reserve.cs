using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Hoverhawk.Platform;

/// <summary>Room made up front in Jitter2's own stores of spare parts.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How many spare islands, spare contact records and free tree nodes Jitter2 can hold without growing.</summary>
    public const int ReservedSpares = 256;

    // Jitter2 keeps its spare islands, its spare contact records and the free nodes of its tree in
    // stacks that double whenever more are given back at once than ever before: a body leaving the
    // world or a resting body set moving again then allocates in the middle of play, once per new high
    // mark. The library offers no way to size them, so room is made here, through the private fields of
    // the version the game is built with; a field that a later version no longer has is skipped, and
    // ReservedStores says how many were found.
    static readonly FieldInfo? islandPool = typeof(World).GetField("islandPool", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? arbiterPool = typeof(World).GetField("arbiterPool", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? freeNodes = typeof(DynamicTree).GetField("freeNodes", BindingFlags.Instance | BindingFlags.NonPublic);

    // The colliders that exist in this world's engine, live or not, and the room kept for their shapes.
    LiveRoom colliders;
    int shapeRoom;

    /// <summary>
    /// Counts a collider in (when it is made) or out (when it is destroyed): the lists of live bodies,
    /// moving bodies and triggers and the table of shapes keep room for every collider there is, so that
    /// one joining in play (a pooled bolt fired) does not grow them; only making objects does.
    /// </summary>
    internal void CountCollider(int change)
    {
        int n = colliders.Count(change);
        links.EnsureCapacity(n);
        stepLinks.EnsureCapacity(n);
        triggers.EnsureCapacity(n);
        if (shapeRoom < n) shapeRoom = shapeById.EnsureCapacity(Math.Max(n, shapeRoom * 2));
    }

    /// <summary>How many trigger overlaps at once the world has made room and records for when it starts.</summary>
    public const int ReservedTriggerPairs = 64;

    // Our own records of trigger overlaps are kept for reuse too, but only from the first time as many
    // overlap at once: a stage whose bolts and rocks overlap a few more at a time than ever before would
    // make a record and grow the lists then. Records and room for as many as most levels ever hold are
    // made with the world instead; beyond them the lists grow as before.
    void ReserveTriggerPairs()
    {
        for (int i = 0; i < ReservedTriggerPairs; i++) sparePairs.Push(new TriggerPair());
        pairs.EnsureCapacity(ReservedTriggerPairs);
        pairList.EnsureCapacity(ReservedTriggerPairs);
        endedPairs.EnsureCapacity(ReservedTriggerPairs);
        triggerEvents.EnsureCapacity(ReservedTriggerPairs);
    }

    /// <summary>How many of Jitter2's three stores of spare parts were given room when this world was made.</summary>
    internal int ReservedStores { get; private set; }

    void ReserveSpares()
    {
        int found = 0;
        if (islandPool?.GetValue(world) is Stack<Island> islands) { islands.EnsureCapacity(ReservedSpares); found++; }
        if (arbiterPool?.GetValue(world) is Stack<Arbiter> arbiters) { arbiters.EnsureCapacity(ReservedSpares); found++; }
        if (freeNodes?.GetValue(world.DynamicTree) is Stack<int> nodes) { nodes.EnsureCapacity(ReservedSpares); found++; }
        ReservedStores = found;
    }
}
