/*
 * Checks how routines and delayed calls behave as game time moves on: waits in seconds, for one
 * frame or for the physics step, and what ends them. Waiter and ZeroWaiter note marks, counts or
 * frame numbers; the tests start routines on them, advance the harness in frames of 0.02 s and
 * compare the notes. A routine runs up to its first yield inside the starting call, and the
 * expected values rely on that. Some methods are started by name as strings, so a rename must
 * reach those strings too.
 */
using System.Collections;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Core;

public sealed class Waiter : Behaviour
{
    public List<string> marks = new();
    public int calls;

    public IEnumerator Seconds(float s)
    {
        marks.Add("start");
        yield return new WaitSeconds(s);
        marks.Add("done@" + Time.Now.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
    }

    public IEnumerator OneFrame()
    {
        marks.Add("f" + Time.FrameCount);
        yield return null;
        marks.Add("f" + Time.FrameCount);
    }

    public IEnumerator Physics()
    {
        yield return WaitPhysicsStep.Instance;
        marks.Add("physics:" + Time.InPhysicsStep);
    }

    public IEnumerator Forever()
    {
        while (true) { marks.Add("tick"); yield return null; }
    }

    public void Ping() => calls++;
}

public class RoutineTests
{
    static Waiter Make(GameHarness h)
    {
        var w = h.Build("r", s => new SceneObject("w").AddComponent<Waiter>());
        h.Frame();
        return w;
    }

    [Fact]
    public void WaitSecondsUsesGameTimeAndFreezesAtTimeScaleZero()
    {
        using var h = new GameHarness();
        var w = Make(h);
        float start = Time.Now;
        w.StartRoutine(w.Seconds(0.1f));
        // Four frames make 0.08 s, short of the 0.1 s wait. The twenty frames at scale 0 add
        // nothing, so one more frame completes 0.1 s.
        h.Frames(4);
        Assert.Equal(new[] { "start" }, w.marks);
        Time.Scale = 0;
        h.Frames(20);
        Assert.Equal(new[] { "start" }, w.marks);
        Time.Scale = 1;
        h.Frames(1);
        Assert.Equal(2, w.marks.Count);
        Assert.True(Time.Now - start >= 0.1f - 1e-4f);
    }

    [Fact]
    public void OneFrameAndPhysicsStepWaits()
    {
        using var h = new GameHarness();
        var w = Make(h);
        long f = Time.FrameCount;
        w.StartRoutine("OneFrame");
        w.StartRoutine(w.Physics());
        h.Frame();
        // The first mark is written at the start, before the frame runs. Within the frame the
        // physics step comes before routines waiting on null resume, so the routine started second
        // marks first.
        Assert.Equal(new[] { "f" + f, "physics:True", "f" + (f + 1) }, w.marks);
    }

    [Fact]
    public void RoutinesEndOnDeactivationAndDestructionButNotOnDisabling()
    {
        using var h = new GameHarness();
        var w = Make(h);
        w.StartRoutine(w.Forever());
        h.Frames(2);
        int ticks = w.marks.Count;
        w.Enabled = false;
        h.Frames(2);
        Assert.Equal(ticks + 2, w.marks.Count); // still running while only the behaviour is disabled

        w.Enabled = true;
        // Off and on again with no frame between: the deactivation itself must end the routine,
        // and activation must not revive it.
        w.SceneObject.SetActive(false);
        w.SceneObject.SetActive(true);
        ticks = w.marks.Count;
        h.Frames(2);
        Assert.Equal(ticks, w.marks.Count); // deactivation ended it

        w.StartRoutine(w.Forever());
        w.SceneObject.Destroy();
        // Gives the destruction a frame to take effect before the count is taken.
        h.Frame();
        ticks = w.marks.Count;
        h.Frames(2);
        Assert.Equal(ticks, w.marks.Count);
    }

    [Fact]
    public void StopByNameAndDelayedCalls()
    {
        using var h = new GameHarness();
        var w = Make(h);
        w.StartRoutine("Forever");
        h.Frame();
        w.StopRoutine("Forever");
        int n = w.marks.Count;
        h.Frames(2);
        Assert.Equal(n, w.marks.Count);

        w.CallLater("Ping", 0.05f);
        // 0.04 s is short of 0.05 s; two more frames make 0.08 s.
        h.Frames(2);
        Assert.Equal(0, w.calls);
        h.Frames(2);
        Assert.Equal(1, w.calls);
        w.CallRepeating("Ping", 0, 0.1f);
        h.Frames(11); // 0.22 s: at 0, 0.1, 0.2
        Assert.Equal(4, w.calls);
        w.CancelCalls("Ping");
        // Runs on to 0.42 s, past the calls that would have come at 0.3 and 0.4.
        h.Frames(10);
        Assert.Equal(4, w.calls);
        // No frame follows, so the unknown name must be reported by CallLater itself, not when the
        // call falls due.
        w.CallLater("NoSuchOperation", 0);
        Assert.Contains(h.Errors, e => e.Contains("NoSuchOperation", StringComparison.Ordinal));
    }
}

/// <summary>Starts one wait of some seconds from the callback named in <see cref="where"/> and notes the frames.</summary>
public sealed class ZeroWaiter : Behaviour
{
    public string? where;
    public float seconds;
    public long startedAt = -1, endedAt = -1;

    IEnumerator Wait()
    {
        startedAt = Time.FrameCount;
        yield return new WaitSeconds(seconds);
        endedAt = Time.FrameCount;
    }

    /// <summary>
    /// Wait sets startedAt before StartRoutine returns, so the repeated frame and step callbacks
    /// start only one wait.
    /// </summary>
    void Go(string now) { if (now == where && startedAt < 0) StartRoutine(Wait()); }
    public override void FirstFrame() => Go("first");
    public override void Frame() => Go("frame");
    public override void PhysicsStep() => Go("step");
}

public class ZeroWaitTests
{
    [Theory]
    [InlineData("first", 0f)]
    [InlineData("frame", 0f)]
    [InlineData("step", 0f)]
    [InlineData("first", -1f)]
    [InlineData("frame", -0.5f)]
    [InlineData("step", -2f)]
    [InlineData("frame", 1e-6f)]
    public void AWaitOfNoTimeEndsAtTheNextFrame(string where, float seconds)
    {
        using var h = new GameHarness();
        var z = h.Build("zero", s => { var z = new SceneObject("z").AddComponent<ZeroWaiter>(); z.where = where; z.seconds = seconds; return z; });
        h.Frames(4);
        Assert.True(z.startedAt > 0);
        // Exactly one frame later, whichever callback began the wait: not within the same frame,
        // even from the physics step, which comes before routines resume.
        Assert.Equal(z.startedAt + 1, z.endedAt);
    }
}
