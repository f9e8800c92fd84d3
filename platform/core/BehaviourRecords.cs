namespace Hoverhawk.Platform;

/// <summary>
/// What the engine keeps about one behaviour for its own bookkeeping: which callbacks its class
/// overrides, its places in the call arrays, whether its first frame is done or waiting, and its
/// routines and delayed calls. It is kept beside the behaviour, not in it, so that a behaviour is
/// small and a walk of the frame touches little more than the behaviours' own fields.
/// </summary>
internal struct BehaviourRecord
{
    internal HookSet hooks;
    internal int frameIndex, stepIndex, afterIndex;
    internal bool firstFrameDone, firstFrameQueued;
    internal List<Routine>? routines;
    internal List<DelayedCall>? calls;
}

/// <summary>
/// An engine's behaviour records, side by side in one array. A behaviour is given one when the
/// engine first keeps something about it (it comes alive, starts a routine or a delayed call) and
/// gives it back when it is destroyed; number 0 is nobody's, so a behaviour's number is 0 until then.
/// A reference into the array holds only until the next record is given out (the array may grow).
/// </summary>
internal sealed class BehaviourRecords
{
    internal BehaviourRecord[] items = new BehaviourRecord[64];
    int used = 1;
    int[] free = new int[16];
    int freeCount;

    /// <summary>The behaviour's record, given out now if it has none.</summary>
    internal ref BehaviourRecord Of(Behaviour b)
    {
        if (b.record == 0) b.record = Take();
        return ref items[b.record];
    }

    /// <summary>The behaviour's routines, or null (none started, or it has no record).</summary>
    internal List<Routine>? RoutinesOf(Behaviour b) => b.record == 0 ? null : items[b.record].routines;

    /// <summary>The behaviour's delayed calls, or null.</summary>
    internal List<DelayedCall>? CallsOf(Behaviour b) => b.record == 0 ? null : items[b.record].calls;

    int Take()
    {
        int n;
        if (freeCount > 0) n = free[--freeCount];
        else
        {
            if (used == items.Length) Array.Resize(ref items, used * 2);
            n = used++;
        }
        items[n] = new BehaviourRecord { frameIndex = -1, stepIndex = -1, afterIndex = -1 };
        return n;
    }

    /// <summary>Takes the behaviour's record back (it is destroyed and has left every call array).</summary>
    internal void GiveBack(Behaviour b)
    {
        int n = b.record;
        if (n == 0) return;
        b.record = 0;
        items[n] = default;
        if (freeCount == free.Length) Array.Resize(ref free, freeCount * 2);
        free[freeCount++] = n;
    }

    /// <summary>Records in use (for tests: destroyed behaviours give theirs back).</summary>
    internal int InUse => used - 1 - freeCount;
}
