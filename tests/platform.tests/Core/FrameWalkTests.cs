using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Core;

/// <summary>Notes each of its frame, physics-step and after-frame callbacks; one may throw in a chosen one,
/// after first bringing many new behaviours to life (so that the call arrays grow under the walk).</summary>
public sealed class WalkProbe : Behaviour
{
    public List<string> journal = null!; // every test hands its probes a journal before their first frame
    public string? throwIn;
    public int spawnBeforeThrow;
    void Note(string callback)
    {
        journal.Add($"{Name}.{callback}");
        if (throwIn != callback) return;
        for (int i = 0; i < spawnBeforeThrow; i++) new SceneObject("spawned" + i).AddComponent<WalkProbe>().journal = new List<string>();
        spawnBeforeThrow = 0;
        throw new InvalidOperationException("boom in " + callback);
    }
    public override void Frame() => Note("Frame");
    public override void PhysicsStep() => Note("PhysicsStep");
    public override void AfterFrame() => Note("AfterFrame");
}

public class FrameWalkTests
{
    [Theory]
    [InlineData("Frame", 0)]
    [InlineData("PhysicsStep", 0)]
    [InlineData("AfterFrame", 0)]
    [InlineData("Frame", 40)]
    [InlineData("PhysicsStep", 40)]
    [InlineData("AfterFrame", 40)]
    public void ABehaviourThrowingInAWalkIsReportedByNameAndTheRestAreCalledInOrder(string callback, int spawned)
    {
        using var h = new GameHarness(Time.FixedStep);
        var journal = new List<string>();
        var probes = new List<WalkProbe>();
        h.Build("walk", s =>
        {
            for (int i = 0; i < 6; i++)
            {
                var p = new SceneObject("p" + i).AddComponent<WalkProbe>();
                p.journal = journal;
                probes.Add(p);
            }
        });
        h.Frame();
        probes[1].throwIn = callback;
        probes[1].spawnBeforeThrow = spawned;
        probes[4].throwIn = callback;
        journal.Clear();
        h.Frame();

        var called = journal.Where(l => l.EndsWith("." + callback, StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "p0", "p1", "p2", "p3", "p4", "p5" }.Select(n => $"{n}.{callback}"), called);
        var errors = h.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains($"'p1' WalkProbe.{callback}", errors[0], StringComparison.Ordinal);
        Assert.Contains($"'p4' WalkProbe.{callback}", errors[1], StringComparison.Ordinal);
        Assert.Equal(0, h.Engine.PhaseFailures);
        // Those that came alive during the walk are called from their first frame on, after the others.
        h.Frame();
        Assert.Equal(6 + spawned, h.Engine.Objects.Count(o => o.GetComponent<WalkProbe>() != null));
        Assert.Equal(spawned, h.Engine.Objects.Count(o => o.Name.StartsWith("spawned", StringComparison.Ordinal) && o.GetComponent<WalkProbe>()!.journal.Contains($"{o.Name}.Frame")));
    }
}
