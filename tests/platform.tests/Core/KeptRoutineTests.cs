using System.Collections;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Core;

/// <summary>A routine of a few frames written out as an iterator object, so that it can be kept and started again.</summary>
sealed class Steps : IEnumerator
{
    readonly Behaviour owner;
    readonly List<string> log;
    int left, leg;

    public Steps(Behaviour owner, List<string> log) { this.owner = owner; this.log = log; }

    public Steps Begin(int leg, int count) { this.leg = leg; left = count; return this; }

    public object? Current => null;

    public bool MoveNext()
    {
        if (left == 0) return false;
        left--;
        log.Add($"{owner.Name} {leg}.{left}@{Time.FrameCount}");
        return true;
    }

    public void Reset() { }
}

/// <summary>Walks legs for ever, waiting for each: every leg a new routine, or the last one's record and iterator started again.</summary>
public sealed class LegWalker : Behaviour
{
    public static readonly List<string> Log = new();
    public bool restart;
    public readonly HashSet<Routine> records = new();
    Routine? kept;
    Steps? steps;

    public override void WhenEnabled() => StartRoutine(Loop());

    IEnumerator Loop()
    {
        for (int leg = 0; ; leg++)
        {
            var r = restart ? kept = RestartRoutine(kept, (steps ??= new Steps(this, Log)).Begin(leg, 3)) : StartRoutine(new Steps(this, Log).Begin(leg, 3));
            if (r != null) records.Add(r);
            yield return r;
        }
    }
}

/// <summary>Every fourth frame starts a routine of three frames that nobody waits for: a new one, or one kept and recycled.</summary>
public sealed class StepStarter : Behaviour
{
    public bool recycle;
    int frames;
    Steps? steps;

    public override void Frame()
    {
        if (frames++ % 4 != 0) return;
        if (recycle) StartRecycledRoutine((steps ??= new Steps(this, LegWalker.Log)).Begin(frames, 3));
        else StartRoutine(new Steps(this, LegWalker.Log).Begin(frames, 3));
    }
}

public class KeptRoutineTests
{
    static (List<string> log, int records) Run(bool kept, Action<GameHarness, SceneObject, SceneObject> during)
    {
        LegWalker.Log.Clear();
        using var h = new GameHarness(Time.FixedStep);
        var (walker, starter) = h.Build("legs", s =>
        {
            var w = new SceneObject("walker").AddComponent<LegWalker>();
            w.restart = kept;
            var other = new SceneObject("other walker").AddComponent<LegWalker>();
            other.restart = kept;
            var st = new SceneObject("starter").AddComponent<StepStarter>();
            st.recycle = kept;
            return (w, st);
        });
        during(h, walker.SceneObject, starter.SceneObject);
        return (new List<string>(LegWalker.Log), walker.records.Count);
    }

    public static IEnumerable<object[]> Plays => new[]
    {
        new object[] { "steady", (Action<GameHarness, SceneObject, SceneObject>)((h, w, s) => h.Frames(40)) },
        new object[] { "switched off and on", (Action<GameHarness, SceneObject, SceneObject>)((h, w, s) => { h.Frames(5); w.SetActive(false); s.SetActive(false); h.Frames(6); w.SetActive(true); s.SetActive(true); h.Frames(20); }) },
        new object[] { "switched off and on at once", (Action<GameHarness, SceneObject, SceneObject>)((h, w, s) => { h.Frames(5); w.SetActive(false); w.SetActive(true); s.SetActive(false); s.SetActive(true); h.Frames(20); }) },
        new object[] { "destroyed", (Action<GameHarness, SceneObject, SceneObject>)((h, w, s) => { h.Frames(7); w.Destroy(); s.Destroy(); h.Frames(10); }) },
    };

    // A routine started again in its old record, or in a record from the engine's store, runs its steps in
    // the same frames and in the same order among the others as a routine started anew.
    [Theory]
    [MemberData(nameof(Plays))]
    public void AKeptRoutineRunsWhereAndWhenANewOneWould(string play, Action<GameHarness, SceneObject, SceneObject> during)
    {
        var (fresh, _) = Run(false, during);
        var (kept, records) = Run(true, during);
        Assert.NotEmpty(fresh);
        Assert.True(fresh.SequenceEqual(kept), $"{play}: new routines {string.Join(",", fresh)} / kept {string.Join(",", kept)}");
        // Every leg but one that begins while the last is still held by the engine runs in the same record.
        if (play == "steady") Assert.Equal(1, records);
        else Assert.InRange(records, 1, 2);
    }
}
