using System.Collections;

namespace Hoverhawk.Platform;

/// <summary>Wait for an amount of game time (stands still at a time scale of 0).</summary>
public sealed class WaitSeconds
{
    public readonly float Seconds;
    public WaitSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Wait for an amount of real (unscaled) time.</summary>
public sealed class WaitRealSeconds
{
    public readonly float Seconds;
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Wait until the next physics step (resumed after the behaviours' physics-step callbacks).</summary>
public sealed class WaitPhysicsStep
{
    public static readonly WaitPhysicsStep Instance = new();
    WaitPhysicsStep() { }
}

/// <summary>Wait until a condition holds, tested once a frame.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>
/// A resumable routine: a C# iterator that yields waits. <c>yield return null</c> waits
/// one frame; <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>,
/// <see cref="WaitPhysicsStep"/>, <see cref="WaitUntil"/>, another routine or an iterator
/// (run as a nested routine) wait as they say.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { Frame, Seconds, RealSeconds, Physics, Until, Routine }

    internal Behaviour? owner;
    internal string? name;
    /// <summary>The iterator running now; those it waits for as nested routines are above it in <see cref="outer"/>.</summary>
    internal IEnumerator? top;
    /// <summary>The iterators waiting for a nested one to end (made only when one nests).</summary>
    internal Stack<IEnumerator>? outer;
    /// <summary>What a timed call runs once its wait ends (instead of an iterator).</summary>
    internal Action? then;
    /// <summary>The engine owns this record and takes it back once it is finished (never handed out).</summary>
    internal bool pooled;
    internal WaitKind kind;
    internal float resumeAt;
    internal long readyFrame;
    internal Func<bool>? until;
    internal Routine? waitingFor;
    internal bool queuedPhysics;
    /// <summary>Whether the engine's list of routines holds this record (a finished one leaves it at the end of the frame's resumptions).</summary>
    internal bool listed;
    /// <summary>The next of the engine's spare records, while this one is spare too.</summary>
    internal Routine? nextSpare;

    public bool Finished { get; internal set; }
    public string? Name => name;

    internal Routine(Behaviour owner, IEnumerator it, string? name)
    {
        this.owner = owner; this.name = name; top = it;
    }

    internal Routine() { }

    /// <summary>Forgets where the routine had got to (its iterators and what it waited on), for its record to be used again.</summary>
    internal void ClearProgress()
    {
        top = null; outer?.Clear(); until = null; waitingFor = null;
    }
}

static class Routines
{
    /// <summary>The engine a routine of <paramref name="b"/> would run on, or null, with the reason logged, where
    /// none may start: on a template, on an inactive object, or once the behaviour is destroyed.</summary>
    static Engine? EngineToStartOn(Behaviour b)
    {
        var e = b.SceneObject.engine;
        if (e == null) { Log.Error($"'{b.Name}': routines cannot run on a template"); return null; }
        if (!b.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"'{b.Name}': {b.GetType().Name} cannot start a routine while its object is inactive");
            return null;
        }
        if (b.destroyed)
        {
            Log.Warning($"'{b.Name}': {b.GetType().Name} cannot start a routine once it is destroyed");
            return null;
        }
        return e;
    }

    internal static Routine? Start(Behaviour b, IEnumerator it, string? name, Routine? ended = null)
    {
        var e = EngineToStartOn(b);
        if (e == null) return null;
        Routine r;
        // A record of the behaviour's own that has ended and left the engine's list is started again.
        if (ended != null && !ended.pooled && ended.Finished && !ended.listed && ended.owner == b)
        {
            r = ended;
            r.ClearProgress();
            r.name = name; r.top = it; r.Finished = false;
        }
        else r = new Routine(b, it, name);
        Enlist(e, b, r);
        r.listed = true;
        Advance(e, r);
        return r;
    }

    /// <summary>
    /// Starts a routine just as <see cref="Start"/> does, in a record from the engine's store that goes back there
    /// once it ends: the record is never handed out, so nothing can wait for it or hold it after its end.
    /// </summary>
    internal static void StartRecycled(Behaviour b, IEnumerator it)
    {
        var e = EngineToStartOn(b);
        if (e == null) return;
        var r = TakeSpare(e);
        r.owner = b; r.top = it; r.Finished = false;
        Enlist(e, b, r);
        Advance(e, r);
    }

    // A started routine joins its behaviour's routines and the engine's.
    static void Enlist(Engine e, Behaviour b, Routine r)
    {
        (e.records.Of(b).routines ??= new List<Routine>()).Add(r);
        e.routines.Add(r);
    }

    static Routine TakeSpare(Engine e)
    {
        var r = e.spareRoutines;
        if (r == null) return new Routine { pooled = true };
        e.spareRoutines = r.nextSpare;
        r.nextSpare = null;
        return r;
    }

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time, just as a routine
    /// started now that yields a <see cref="WaitSeconds"/> of that length and then calls it would: the same
    /// place among the routines, the same frame, stopped with the behaviour's other routines. Its record
    /// comes from the engine's store and goes back there, so that nothing is made per call.
    /// </summary>
    internal static void StartTimed(Behaviour b, float seconds, Action action)
    {
        var e = EngineToStartOn(b);
        if (e == null) return;
        var r = TakeSpare(e);
        r.owner = b; r.then = action; r.Finished = false;
        r.kind = Routine.WaitKind.Seconds; r.resumeAt = e.time + seconds; r.readyFrame = e.frameCount + 1;
        Enlist(e, b, r);
    }

    internal static void Stop(Behaviour b, Routine r)
    {
        if (r.Finished) return;
        r.Finished = true;
        RoutinesOf(b)?.Remove(r);
    }

    /// <summary>The routines a behaviour has started and not finished, or null.</summary>
    static List<Routine>? RoutinesOf(Behaviour? b) => b?.SceneObject?.engine?.records.RoutinesOf(b);

    internal static void StopByName(Behaviour b, string name)
    {
        var list = RoutinesOf(b);
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].name == name) { list[i].Finished = true; list.RemoveAt(i); }
    }

    internal static void StopAll(Behaviour b)
    {
        var list = RoutinesOf(b);
        if (list == null) return;
        foreach (var r in list) r.Finished = true;
        list.Clear();
    }

    /// <summary>Runs the routine up to its next wait and records what it waits for.</summary>
    internal static void Advance(Engine e, Routine r)
    {
        if (r.then != null)
        {
            // A timed call: its wait has ended; it runs once and is done.
            try { r.then(); }
            catch (Exception ex) { e.ReportException(r.owner, "routine " + (r.name ?? "?"), ex); }
            if (!r.Finished) Finish(r);
            return;
        }
        while (!r.Finished)
        {
            var top = r.top;
            if (top == null) { e.ReportException(r.owner, "routine " + (r.name ?? "?"), new InvalidOperationException("the routine has no iterator to run")); Finish(r); return; }
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                e.ReportException(r.owner, "routine " + (r.name ?? "?"), ex);
                Finish(r);
                return;
            }
            if (r.Finished) return; // stopped from inside
            if (!moved)
            {
                if (r.outer == null || r.outer.Count == 0) { r.top = null; Finish(r); return; }
                r.top = r.outer.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.kind = Routine.WaitKind.Frame; r.readyFrame = e.frameCount + 1; return;
                // A wait of seconds ends at the next frame at the soonest, also one of 0 seconds or less.
                case WaitSeconds w:
                    r.kind = Routine.WaitKind.Seconds; r.resumeAt = e.time + w.Seconds; r.readyFrame = e.frameCount + 1; return;
                case WaitRealSeconds w:
                    r.kind = Routine.WaitKind.RealSeconds; r.resumeAt = e.realTime + w.Seconds; r.readyFrame = e.frameCount + 1; return;
                case WaitPhysicsStep:
                    r.kind = Routine.WaitKind.Physics; r.readyFrame = e.stepCount + 1; return;
                case WaitUntil w:
                    if (SafeTest(e, r, w.Condition)) continue;
                    r.kind = Routine.WaitKind.Until; r.until = w.Condition; return;
                case Routine other:
                    if (other.Finished) continue;
                    r.kind = Routine.WaitKind.Routine; r.waitingFor = other; return;
                case IEnumerator nested:
                    (r.outer ??= new Stack<IEnumerator>()).Push(top); r.top = nested; continue;
                default:
                    r.kind = Routine.WaitKind.Frame; r.readyFrame = e.frameCount + 1; return;
            }
        }
    }

    static bool SafeTest(Engine e, Routine r, Func<bool> f)
    {
        try { return f(); }
        catch (Exception ex) { e.ReportException(r.owner, "routine condition", ex); Finish(r); return true; }
    }

    static void Finish(Routine r)
    {
        r.Finished = true;
        RoutinesOf(r.owner)?.Remove(r);
    }

    /// <summary>Resumes routines that wait for the physics step.</summary>
    internal static void ResumePhysics(Engine e)
    {
        var list = e.routines;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            if (r.Finished || r.kind != Routine.WaitKind.Physics || e.stepCount < r.readyFrame) continue;
            Advance(e, r);
        }
    }

    /// <summary>Resumes routines that wait for a frame, seconds, a condition or another routine.</summary>
    internal static void ResumeFrame(Engine e)
    {
        var list = e.routines;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            if (r.Finished) continue;
            bool ready = r.kind switch
            {
                Routine.WaitKind.Frame => e.frameCount >= r.readyFrame,
                Routine.WaitKind.Seconds => e.frameCount >= r.readyFrame && e.time >= r.resumeAt - Time.Slack,
                Routine.WaitKind.RealSeconds => e.frameCount >= r.readyFrame && e.realTime >= r.resumeAt - Time.Slack,
                Routine.WaitKind.Until => r.until == null || SafeTest(e, r, r.until),
                Routine.WaitKind.Routine => r.waitingFor == null || r.waitingFor.Finished,
                _ => false,
            };
            if (ready && !r.Finished) Advance(e, r);
        }
        // Drop finished routines without allocating; the engine's own records go back to its store.
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Finished) { list[w++] = r; continue; }
            r.listed = false;
            if (r.pooled)
            {
                r.owner = null; r.then = null; r.ClearProgress();
                r.nextSpare = e.spareRoutines; e.spareRoutines = r;
            }
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}

internal sealed class DelayedCall
{
    public required Behaviour owner;
    public required string operation;
    public float dueAt;
    public float interval; // < 0: once
    public bool cancelled;
}

static class DelayedCalls
{
    internal static void Add(Behaviour b, string op, float delay, float interval)
    {
        var e = b.SceneObject.engine;
        if (e == null || b.destroyed) return; // a destroyed behaviour's calls would never run
        if (!Messages.HasOperation(b.GetType(), op))
        {
            Log.Error($"'{b.Name}': {b.GetType().Name} has no operation named '{op}' to call later");
            return;
        }
        var c = new DelayedCall { owner = b, operation = op, dueAt = e.time + Math.Max(0, delay), interval = interval };
        (e.records.Of(b).calls ??= new List<DelayedCall>()).Add(c);
        e.calls.Add(c);
    }

    /// <summary>The delayed calls a behaviour has pending, or null.</summary>
    static List<DelayedCall>? CallsOf(Behaviour b) => b.SceneObject?.engine?.records.CallsOf(b);

    internal static void Cancel(Behaviour b, string? op)
    {
        var list = CallsOf(b);
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (op == null || list[i].operation == op) { list[i].cancelled = true; list.RemoveAt(i); }
    }

    internal static bool IsPending(Behaviour b, string? op)
    {
        var list = CallsOf(b);
        if (list == null) return false;
        foreach (var c in list) if (!c.cancelled && (op == null || c.operation == op)) return true;
        return false;
    }

    internal static void Run(Engine e)
    {
        var list = e.calls;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.cancelled || e.time < c.dueAt - Time.Slack) continue;
            if (c.owner.destroyed) { c.cancelled = true; continue; }
            if (c.interval < 0) { c.cancelled = true; CallsOf(c.owner)?.Remove(c); }
            else c.dueAt += Math.Max(c.interval, 1e-4f);
            try { Messages.InvokeByName(c.owner, c.operation); }
            catch (Exception ex) { e.ReportException(c.owner, c.operation, ex); }
        }
        int w = 0;
        for (int i = 0; i < list.Count; i++) if (!list[i].cancelled) list[w++] = list[i];
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}
