/*
 * Checks the engine's pool of behaviour records, which goes with a behaviour's routines and
 * delayed calls. A probe keeps a routine and a repeating call busy, and the tests compare the
 * pool's InUse count and the probe's counters before and after destruction. Templates are covered
 * too: their copies hold records, while the template itself holds none.
 */
using System.Collections;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Core;

/// <summary>Counts its frames, keeps a routine and a repeating call going, and tries to start both again
/// once it is destroyed.</summary>
public sealed class BusyProbe : Behaviour
{
    // each probe counts its own, so tests running side by side never share a count
    public int ticks, calls, lateRuns;
    public int frames;
    public override void FirstFrame()
    {
        StartRoutine(Tick());
        CallRepeating(nameof(Ping), 0.02f, 0.02f);
    }
    public override void Frame() => frames++;
    IEnumerator Tick() { while (true) { ticks++; yield return null; } }
    void Ping() => calls++;
    IEnumerator Late() { lateRuns++; yield break; }
    /// <summary>
    /// Both starts come too late and must be refused: lateRuns or calls would rise if either still
    /// ran.
    /// </summary>
    public override void WhenDestroyed()
    {
        StartRoutine(Late());
        CallLater(nameof(Ping), 0);
    }
}

public class BehaviourRecordTests
{
    [Fact]
    public void DestroyedBehavioursGiveTheirRecordsBackAndTheirRoutinesAndCallsEndWithThem()
    {
        using var h = new GameHarness();
        h.Build("records", s => { });
        var e = h.Engine;
        // The scene may hold records of its own, so later counts are compared with this one and
        // not with zero.
        int before = e.records.InUse;
        for (int round = 0; round < 5; round++)
        {
            var made = new List<BusyProbe>();
            e.BeginBuild();
            for (int i = 0; i < 50; i++) made.Add(new SceneObject("busy" + i).AddComponent<BusyProbe>());
            e.EndBuild();
            h.Frames(3);
            Assert.All(made, b => Assert.True(b.frames > 0));
            Assert.Equal(before + 50, e.records.InUse);
            // Half go with their objects, half alone; the records of both come back.
            for (int i = 0; i < made.Count; i++)
                if (i % 2 == 0) made[i].SceneObject.Destroy(); else made[i].DestroyComponent();
            // The records are counted only after a frame, by which time the destroyed probes have
            // given theirs up.
            h.Frame();
            Assert.Equal(before, e.records.InUse);
            // Counting starts again from zero, so anything found after the next five frames was
            // run by a probe already destroyed.
            foreach (var b in made) b.ticks = b.calls = b.lateRuns = 0;
            h.Frames(5);
            Assert.Equal(0, made.Sum(b => b.ticks));
            Assert.Equal(0, made.Sum(b => b.calls));
            Assert.Equal(0, made.Sum(b => b.lateRuns));
            Assert.All(made, b => Assert.False(b.IsCallPending()));
        }
        Assert.Contains(h.Warnings, w => w.Contains("cannot start a routine once it is destroyed", StringComparison.Ordinal));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ACopyOfATemplateKeepsItsOwnRecordAndTheTemplateNone()
    {
        using var h = new GameHarness();
        h.Build("records", s => { });
        var template = SceneObject.CreateTemplate("busy");
        var kept = template.AddComponent<BusyProbe>();
        var a = Component.Instantiate(template).GetComponent<BusyProbe>()!;
        var b = Component.Instantiate(template).GetComponent<BusyProbe>()!;
        h.Frames(3);
        // Record 0 means that a behaviour has none.
        Assert.Equal(0, kept.record);
        Assert.NotEqual(0, a.record);
        Assert.NotEqual(a.record, b.record);
        // Both copies have a repeating call pending since their first frame; cancelling on one
        // must leave the other's alone, which would fail if they shared a record.
        a.CancelCalls();
        Assert.False(a.IsCallPending());
        Assert.True(b.IsCallPending());
        Assert.False(kept.IsCallPending());
        Assert.Equal(0, kept.frames);
        Assert.Equal(a.frames, b.frames);
    }
}
