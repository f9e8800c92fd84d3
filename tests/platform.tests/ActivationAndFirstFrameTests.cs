/*
 * Runs small scenes in a GameHarness to pin down when behaviours get their first frame, how
 * activation spreads through a hierarchy that changes meanwhile, and that instance numbers differ.
 * Counter and Mover are the probes: one counts its callbacks, the other reparents an object from
 * inside WhenEnabled.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests;

public class ActivationAndFirstFrameTests
{
    class Counter : Behaviour
    {
        public int firstFrames, frames;
        public override void FirstFrame() => firstFrames++;
        public override void Frame() => frames++;
    }

    /// <summary>Moves a sibling under another parent when it wakes.</summary>
    class Mover : Behaviour
    {
        /// <summary>
        /// Both stay null until the test sets them, so waking during Build moves nothing; whoever
        /// sets move must set to as well.
        /// </summary>
        public SceneObject? move, to;
        public override void WhenEnabled() { if (move != null) move.Transform.SetParent(to!.Transform); }
    }

    /// <summary>
    /// Sent first, the message uses up the first frame and the engine adds none: 1. Sent after the
    /// engine's own, it still runs: 1 + 1 = 2.
    /// </summary>
    [Theory]
    // message sent before the engine's own first frame, after it
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void FirstFrameSentByMessageCountsAsTheFirstFrame(bool beforeEngine, int expected)
    {
        using var h = new GameHarness();
        var c = h.Build("s", s => new SceneObject("a").AddComponent<Counter>());
        if (!beforeEngine) h.Frame();
        c.SceneObject.SendMessage(Behaviour.FirstFrameName);
        h.Frames(3);
        Assert.Equal(expected, c.firstFrames);
        Assert.True(c.frames >= 3);
    }

    [Fact]
    public void ActivationReachesEveryChildEvenWhenACallbackReparents()
    {
        using var h = new GameHarness();
        var (root, a, b, elsewhere) = h.Build("s", s =>
        {
            var elsewhere = new SceneObject("elsewhere");
            var root = new SceneObject("root");
            SceneObject a = root.AddChild("a");
            SceneObject b = root.AddChild("b");
            a.AddComponent<Mover>();
            b.AddComponent<Counter>();
            return (root, a, b, elsewhere);
        });
        // Switched off first, so that switching it on again wakes a, whose Mover takes b out from
        // under root midway.
        root.SetActive(false);
        var m = a.GetComponent<Mover>()!;
        m.move = b; m.to = elsewhere;
        Assert.False(b.ActiveInHierarchy);
        root.SetActive(true);
        Assert.Equal(elsewhere.Transform, b.Transform.Parent);
        Assert.True(a.ActiveInHierarchy && b.ActiveInHierarchy);
        Assert.True(b.GetComponent<Counter>()!.IsLive);
        // b now hangs under elsewhere, so switching root off must not reach it.
        root.SetActive(false);
        Assert.True(b.ActiveInHierarchy);
    }

    [Fact]
    public void InstanceNumbersAreUnique()
    {
        using var h = new GameHarness();
        var t = SceneObject.CreateTemplate("t");
        var copy = Templates.Instantiate(t);
        var live = new SceneObject("x");
        Assert.Equal(3, new[] { t.InstanceId, copy.InstanceId, live.InstanceId }.Distinct().Count());
    }
}
