/*
 * Pins the order and timing of a behaviour's callbacks, from creation through frames, deactivation
 * and destruction. Recorder writes each callback as "label.callback" into a list that several
 * recorders may share, so one comparison shows the order both within an object and between
 * objects. The tests usually build a scene, clear the journal, run a known number of frames and
 * compare what was written. Counter and Thrower serve where only a call count or a failure
 * matters, and the last tests cover time scale and the cap on physics steps.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Core;

/// <summary>Records every lifecycle callback into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// May be null: callbacks that run before a test sets the journal are dropped without an error.
    /// That is why a copy's "created" and "enabled" never show up in the lists.
    /// </summary>
    public List<string>? journal;
    public string? label;
    public SceneObject? spawnOnFrame;   // instantiated during the first frame callback
    void Note(string what) => journal?.Add($"{label}.{what}");
    public override void Created() => Note("created");
    public override void WhenEnabled() => Note("enabled");
    public override void WhenDisabled() => Note("disabled");
    public override void FirstFrame() => Note("first");
    public override void Frame()
    {
        Note("frame");
        if (spawnOnFrame != null)
        {
            // Cleared before the copy is made, so the spawner makes a single copy and not one in
            // each frame.
            var t = spawnOnFrame; spawnOnFrame = null;
            var copy = Instantiate(t);
            var r = copy.GetComponent<Recorder>()!;
            // Instantiate has already run the copy's created and enabled callbacks by now, so its
            // first entry in the journal is "copy.first".
            r.journal = journal; r.label = "copy";
        }
    }
    public override void PhysicsStep() => Note("step");
    public override void AfterFrame() => Note("after");
    public override void WhenDestroyed() => Note("destroyed");
}

public sealed class Thrower : Behaviour
{
    public override void Frame() => throw new InvalidOperationException("boom");
}

public sealed class Counter : Behaviour
{
    /// <summary>
    /// Raised once per Frame call, so it equals the number of frames in which the behaviour was
    /// live.
    /// </summary>
    public int frames;
    public override void Frame() => frames++;
}

public class LifecycleTests
{
    [Fact]
    public void SmallTreeRunsCallbacksInOrderThroughDeactivationAndReactivation()
    {
        using var h = new GameHarness();
        var journal = new List<string>();
        var parent = h.Build("tree", s =>
        {
            SceneObject parent = new SceneObject("parent");
            var child = parent.AddChild("child");
            // Both recorders write into the same list, which makes the order between parent and
            // child part of each comparison.
            var p = parent.AddComponent<Recorder>(); p.journal = journal; p.label = "p";
            var c = child.AddComponent<Recorder>(); c.journal = journal; c.label = "c";
            return parent;
        });
        // Built scenes hold callbacks until their data is set: everything is created, then enabled.
        Assert.Equal(new[] { "p.created", "c.created", "p.enabled", "c.enabled" }, journal);

        journal.Clear();
        h.Frame(); // frame time 0.02: one physics step, but no step before the first frame
        Assert.Equal(new[] { "p.first", "c.first", "p.frame", "c.frame", "p.after", "c.after" }, journal);

        journal.Clear();
        h.Frame();
        Assert.Equal(new[] { "p.step", "c.step", "p.frame", "c.frame", "p.after", "c.after" }, journal);

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "p.disabled", "c.disabled" }, journal);
        h.Frame();
        // The journal was not cleared after SetActive, so the unchanged list shows that the frame
        // added nothing for either object.
        Assert.Equal(new[] { "p.disabled", "c.disabled" }, journal);

        journal.Clear();
        parent.SetActive(true);
        h.Frame();
        // The first frame ran once only.
        Assert.Equal(new[] { "p.enabled", "c.enabled", "p.step", "c.step", "p.frame", "c.frame", "p.after", "c.after" }, journal);

        journal.Clear();
        parent.Destroy();
        Assert.Empty(journal); // at the end of the frame
        h.Frame();
        // Destroy only marks the tree, so it still gets a whole frame of callbacks. At the end of
        // it, disabling goes from parent to child, but destroying goes from child to parent.
        Assert.Equal(new[] { "p.step", "c.step", "p.frame", "c.frame", "p.after", "c.after",
                             "p.disabled", "c.disabled", "c.destroyed", "p.destroyed" }, journal);
        Assert.True(parent.IsDestroyed);
        Assert.Null(h.Find("parent"));
    }

    [Fact]
    public void ObjectInstantiatedMidFrameGetsItsFirstFrameBeforeItsFirstFrameCallback()
    {
        using var h = new GameHarness();
        var journal = new List<string>();
        var template = SceneObject.CreateTemplate("t");
        // The template's recorder has no journal and so writes nothing itself; the spawner gives
        // each copy a journal and a new label.
        template.AddComponent<Recorder>().label = "template";
        h.Build("mid", s =>
        {
            var r = new SceneObject("spawner").AddComponent<Recorder>();
            r.journal = journal; r.label = "s"; r.spawnOnFrame = template;
        });
        h.Frame();
        // The copy was made during s.frame: it is created and enabled at once, but its first
        // frame waits for the next frame's first-frame pass, before any of its frame callbacks.
        Assert.Equal(new[] { "s.created", "s.enabled", "s.first", "s.frame", "s.after" }, journal.Where(j => j.StartsWith("s.", StringComparison.Ordinal)));
        journal.Clear();
        h.Frame();
        var copy = journal.Where(j => j.StartsWith("copy.", StringComparison.Ordinal)).ToList();
        // There is no "copy.step": as with the tree above, a behaviour gets no physics step before
        // its first frame has run.
        Assert.Equal(new[] { "copy.first", "copy.frame", "copy.after" }, copy);
    }

    [Fact]
    public void BehaviourAddedToInactiveObjectIsCreatedButNotEnabled()
    {
        using var h = new GameHarness();
        var journal = new List<string>();
        var o = new SceneObject("o");
        // Made inactive before the component is added; otherwise the recorder would be enabled at
        // once and there would be no wait to test.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.journal = journal; r.label = "r";
        // Outside a build, created runs at once (before the journal was set), enabling waits.
        Assert.True(r.Enabled);
        // Enabled is the behaviour's own switch, while IsLive also depends on the object being
        // active, so the two differ here.
        Assert.False(r.IsLive);
        h.Frames(2);
        Assert.Empty(journal);
        o.SetActive(true);
        h.Frame();
        // The two frames spent inactive did not use up the first frame: it comes now, after
        // enabling, and again no step comes before it.
        Assert.Equal(new[] { "r.enabled", "r.first", "r.frame", "r.after" }, journal);
    }

    [Fact]
    public void DisabledBehaviourGetsNoCallbacksAndItsFirstFrameWaitsForEnabling()
    {
        using var h = new GameHarness();
        // Switched off inside the build, while callbacks are still held back, so the counter never
        // becomes live before the test enables it.
        var c = h.Build("d", s => { var c = new SceneObject("o").AddComponent<Counter>(); c.Enabled = false; return c; });
        h.Frames(3);
        Assert.Equal(0, c.frames);
        c.Enabled = true;
        h.Frames(2);
        // Only the two frames after enabling count. The three missed ones are not made up for, or
        // this would be 5.
        Assert.Equal(2, c.frames);
    }

    [Fact]
    public void ExceptionInCallbackIsLoggedWithNamesAndTheFrameGoesOn()
    {
        using var h = new GameHarness();
        var after = h.Build("x", s =>
        {
            // Placed before the counter, so that its exception comes up while the counter is still
            // waiting for its call in the same walk.
            new SceneObject("bad").AddComponent<Thrower>();
            Counter after = new SceneObject("good").AddComponent<Counter>();
            return after;
        });
        h.Frames(2);
        Assert.Equal(2, after.frames);
        var errors = h.Errors.ToList();
        Assert.Single(errors); // the same error in the next frame is folded into a count
        Assert.Contains("'bad'", errors[0], StringComparison.Ordinal);
        Assert.Contains("Thrower.Frame", errors[0], StringComparison.Ordinal);
        Assert.Contains("boom", errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void TimeScaleZeroStopsGameTimeAndPhysicsSteps()
    {
        using var h = new GameHarness();
        var journal = new List<string>();
        h.Build("t", s => { var r = new SceneObject("r").AddComponent<Recorder>(); r.journal = journal; r.label = "r"; });
        h.Frames(2);
        // Taken after two normal frames, so the clock has a value to be held at while the scale is
        // zero.
        float t0 = Time.Now;
        Time.Scale = 0;
        journal.Clear();
        h.Frames(5);
        Assert.Equal(t0, Time.Now);
        Assert.DoesNotContain("r.step", journal);
        // Frame callbacks go on at scale zero, one for each of the five frames; only game time and
        // physics steps stop.
        Assert.Equal(5, journal.Count(j => j == "r.frame"));
        // The unscaled clock is the contrast: it has gone past the value at which game time stands
        // still.
        Assert.True(Time.Real > t0);
    }

    [Fact]
    public void SlowFrameRunsAtMostTheCappedNumberOfSteps()
    {
        // If a frame of 0.02 s holds one step, one of 0.25 s would be due about twelve; the cap
        // must cut that down.
        using var h = new GameHarness(frameTime: 0.25f);
        var journal = new List<string>();
        h.Build("slow", s => { var r = new SceneObject("r").AddComponent<Recorder>(); r.journal = journal; r.label = "r"; });
        // Run and then cleared away, because a recorder gets no step before its first frame and
        // the count would come out as zero.
        h.Frame();
        journal.Clear();
        h.Frame();
        Assert.Equal(h.Engine.Options.MaxStepsPerFrame, journal.Count(j => j == "r.step"));
    }
}
