/*
 * Checks scene loading, object lookup, destruction and scene events against a running harness.
 * Scenes are registered as builder functions or built on the spot, and objects made inside a
 * builder belong to the scene being built. Loads and component removal are checked after a further
 * frame, whereas tag changes and event calls are checked at once, so the place of each frame call
 * is part of what is tested.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Core;

public class SceneTests
{
    [Fact]
    public void LoadingDestroysEverythingButSurvivorsAndUnknownNamesKeepTheSceneRunning()
    {
        using var h = new GameHarness();
        Scenes.Register("scene-a-test", s => { _ = new SceneObject("inA"); new SceneObject("keeper").SurviveSceneLoads(); }); // made objects join the scene being built
        Scenes.Register("scene-b-test", s => _ = new SceneObject("inB"));
        h.Load("scene-a-test");
        h.Frame();
        Assert.Equal("scene-a-test", Scenes.ActiveName);

        // A refused load returns false and logs an error; the frame after it shows that nothing
        // was queued.
        Assert.False(Scenes.Load("no-such-scene"));
        h.Frame();
        Assert.Equal("scene-a-test", Scenes.ActiveName);
        Assert.Contains(h.Errors, e => e.Contains("'no-such-scene'", StringComparison.Ordinal) && e.Contains("does not exist", StringComparison.Ordinal));

        Assert.True(Scenes.Load("scene-b-test"));
        Assert.NotNull(h.Find("inA")); // loads happen at the start of the next frame
        h.Frame();
        Assert.Equal("scene-b-test", Scenes.ActiveName);
        Assert.Null(h.Find("inA"));
        Assert.NotNull(h.Find("keeper"));
        Assert.NotNull(h.Find("inB"));
    }

    [Fact]
    public void FindingByNameTagAndType()
    {
        using var h = new GameHarness();
        h.Build("find", s =>
        {
            var a = new SceneObject("drone") { Tag = "Player" };
            a.AddChild("drone_sound").AddComponent<Counter>();
            _ = new SceneObject("e1") { Tag = "Enemy" };
            var e2 = new SceneObject("e2") { Tag = "Enemy" };
            new SceneObject("e3") { Tag = "Enemy" }.SetActive(false);
            e2.AddComponent<Counter>();
        });
        Assert.Equal("drone", SceneObject.FindWithTag("Player")!.Name);
        // Sorted because the test does not rely on the order of the result. e3 carries the tag
        // too, but is left out for being inactive.
        Assert.Equal(new[] { "e1", "e2" }, SceneObject.FindAllWithTag("Enemy").Select(o => o.Name).OrderBy(n => n));
        Assert.Null(SceneObject.Find("e3")); // inactive objects are not found
        Assert.Empty(SceneObject.FindAllWithTag("nobody"));
        var drone = SceneObject.Find("drone")!;
        Assert.NotNull(drone.Transform.Find("drone_sound")!.SceneObject.GetComponent<Counter>());
        Assert.NotNull(drone.GetComponentInChildren<Counter>());
        // The only Counter under drone sits on its child, so GetComponent, which looks at the
        // object alone, finds none while GetComponentInChildren does.
        Assert.Null(drone.GetComponent<Counter>());
        Assert.NotNull(h.FindFirst<Counter>());
        // No frame is run after the change, so lookup by tag must follow it immediately.
        h.Find("e2")!.Tag = "Untagged";
        Assert.Equal(new[] { "e1" }, SceneObject.FindAllWithTag("Enemy").Select(o => o.Name));
    }

    [Fact]
    public void DelayedDestructionAndComponentRemoval()
    {
        using var h = new GameHarness();
        var (o, c) = h.Build("del", s => { var o = new SceneObject("o"); var c = o.AddComponent<Counter>(); new SceneObject("p").AddComponent<Counter>(); return (o, c); });
        o.Destroy(0.1f);
        // With frames of 0.02 s this is 0.08 s, before the 0.1 s delay is over; two more frames
        // make 0.12 s.
        h.Frames(4);
        Assert.False(o.IsDestroyed);
        h.Frames(2);
        Assert.True(o.IsDestroyed);

        var p = h.Find("p")!;
        var pc = p.GetComponent<Counter>()!;
        pc.DestroyComponent();
        h.Frame();
        Assert.Null(p.GetComponent<Counter>());
        // The variable still refers to the removed component, so a null check would not show its
        // end; Alive does. The object p itself stays.
        Assert.False(pc.Alive());
    }

    [Fact]
    public void SceneEventsCallInOrderAndReportMissingOperations()
    {
        using var h = new GameHarness();
        var (panel, counter) = h.Build("ev", s => { var panel = new SceneObject("panel"); var counter = new SceneObject("c").AddComponent<Counter>(); return (panel, counter); });
        var ev = new SceneEvent()
            .Add(panel, "SetActive", false)
            .Add(counter.SceneObject, "Explode")
            .Add(counter, "Frame");
        ev.Invoke();
        Assert.False(panel.ActiveSelf);
        // Invoke calls Frame directly. The test runs no frame of its own, so the count of 1 is
        // that call.
        Assert.Equal(1, counter.frames);
        Assert.Contains(h.Errors, e => e.Contains("'c'", StringComparison.Ordinal) && e.Contains("'Explode'", StringComparison.Ordinal));
    }
}
