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
