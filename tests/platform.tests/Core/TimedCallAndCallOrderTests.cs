/*
 * Checks that a timed call behaves like a routine that waits equally long, and that frame
 * callbacks keep a steady order while objects leave and join. DelayedMarker starts one delayed
 * mark in each physics step, in either of the two ways; RunMarkers plays the same scenario once
 * per way and the logs must match entry by entry. OrderProbe notes its turns in the frame and can
 * change the set of callbacks from inside it. Both record into static lists, which have to be
 * cleared before each run.
 */
using System.Collections;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Core;

/// <summary>Starts, every physics step, either a routine that waits and then marks, or a timed call doing the same.</summary>
public sealed class DelayedMarker : Behaviour
{
    public static readonly List<string> Log = new();
    public bool timed;
    public float delay = 0.05f;
    public bool throwOnce;
    int steps;
    System.Action? mark;

    public override void PhysicsStep()
    {
        int n = ++steps;
        // The delegate is created once and reused, so a step does not allocate a new one.
        if (timed) StartTimedCall(delay, mark ??= Mark);
        else StartRoutine(Wait(n));
    }

    IEnumerator Wait(int n)
    {
        yield return new WaitSeconds(delay);
        Mark();
    }

    void Mark()
    {
        // The flag is cleared before the throw, so only one mark is lost and later ones still get
        // logged.
        if (throwOnce) { throwOnce = false; throw new InvalidOperationException("boom"); }
        // The entry holds object and frame, so a mark that comes a frame late or in a different
        // order between a and b breaks the comparison.
        Log.Add($"{Name}@{Time.FrameCount}");
    }
}

/// <summary>Records its frame callbacks; can switch another off, or add a new one, from inside the frame.</summary>
public sealed class OrderProbe : Behaviour
{
    public static readonly List<string> Calls = new();
    public OrderProbe? switchOff;
    public bool addOne;
    public override void Frame()
    {
        Calls.Add(Name);
        if (switchOff != null) { switchOff.Enabled = false; switchOff = null; }
        if (addOne) { addOne = false; new SceneObject("late").AddComponent<OrderProbe>(); }
    }
}

public class TimedCallAndCallOrderTests
{
    static List<string> RunMarkers(bool timed, Action<GameHarness, DelayedMarker, DelayedMarker> during)
    {
        DelayedMarker.Log.Clear();
        // One frame lasts exactly one physics step, so waits begin at a steady pace and several
        // overlap at any time.
        using var h = new GameHarness(Time.FixedStep);
        var (a, b) = h.Build("m", s =>
        {
            var a = new SceneObject("a").AddComponent<DelayedMarker>();
            var b = new SceneObject("b").AddComponent<DelayedMarker>();
            a.timed = b.timed = timed;
            return (a, b);
        });
        during(h, a, b);
        // A copy is needed because the next run clears the static list. Returning the list itself
        // would make both results the same object, and the comparison would hold whatever
        // happened.
        return new List<string>(DelayedMarker.Log);
    }

    /// <summary>
    /// Each play acts on a running pair at a moment when marks are pending: after 6 frames, for
    /// example, the waits of the latest steps are still open when a is switched off or b destroyed.
    /// </summary>
    public static IEnumerable<object[]> Plays => new[]
    {
        new object[] { "steady", (Action<GameHarness, DelayedMarker, DelayedMarker>)((h, a, b) => h.Frames(30)) },
        new object[] { "one switched off", (Action<GameHarness, DelayedMarker, DelayedMarker>)((h, a, b) => { h.Frames(6); a.SceneObject.SetActive(false); h.Frames(10); a.SceneObject.SetActive(true); h.Frames(10); }) },
        new object[] { "one throws", (Action<GameHarness, DelayedMarker, DelayedMarker>)((h, a, b) => { a.throwOnce = true; h.Frames(20); }) },
        new object[] { "one destroyed", (Action<GameHarness, DelayedMarker, DelayedMarker>)((h, a, b) => { h.Frames(6); b.SceneObject.Destroy(); h.Frames(14); }) },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void ATimedCallRunsWhereAndWhenTheEqualRoutineWould(string play, Action<GameHarness, DelayedMarker, DelayedMarker> during)
    {
        var routines = RunMarkers(false, during);
        var timed = RunMarkers(true, during);
        // Two empty logs would be equal and prove nothing.
        Assert.NotEmpty(routines);
        Assert.True(routines.SequenceEqual(timed), $"{play}: routines {string.Join(",", routines)} / timed calls {string.Join(",", timed)}");
    }

    [Fact]
    public void ATimedCallOnAnInactiveObjectIsRefusedAndLogged()
    {
        DelayedMarker.Log.Clear();
        using var h = new GameHarness();
        var a = h.Build("m", s => new SceneObject("a").AddComponent<DelayedMarker>());
        h.Frame();
        a.SceneObject.SetActive(false);
        a.StartTimedCall(0, () => DelayedMarker.Log.Add("ran"));
        a.SceneObject.SetActive(true);
        h.Frames(5);
        // Looks for this one entry, not for an empty log, because the object's own physics steps
        // may add marks once it is active again.
        Assert.DoesNotContain("ran", DelayedMarker.Log);
        Assert.Contains(h.Warnings, w => w.Contains("cannot start a routine while its object is inactive", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFrameKeepsItsOrderThroughLeavingsAndAdditions()
    {
        OrderProbe.Calls.Clear();
        using var h = new GameHarness();
        var probes = new List<OrderProbe>();
        h.Build("o", s => { for (int i = 0; i < 6; i++) probes.Add(new SceneObject("p" + i).AddComponent<OrderProbe>()); });
        h.Frame();
        // p1 switches p3 off before its turn and adds one that is first called at the next frame.
        probes[1].switchOff = probes[3];
        probes[1].addOne = true;
        OrderProbe.Calls.Clear();
        h.Frame();
        // p3 loses its turn although it was enabled when the frame began, and \"late\" gets none
        // although it was added before the frame ended.
        Assert.Equal(new[] { "p0", "p1", "p2", "p4", "p5" }, OrderProbe.Calls);
        // Back on, p3 is called after those already there; the one added last frame is called too.
        probes[3].Enabled = true;
        probes[0].SceneObject.Destroy();
        // Lets the destruction and both arrivals settle; the calls of this frame are cleared and
        // not judged.
        h.Frame();
        OrderProbe.Calls.Clear();
        h.Frame();
        // p3 does not get back its old place after p2. It joins at the end, behind \"late\", which
        // arrived a frame earlier.
        Assert.Equal(new[] { "p1", "p2", "p4", "p5", "late", "p3" }, OrderProbe.Calls);
    }
}
