/*
 * Runs several engines in one process and checks that nothing leaks between them. Static classes
 * such as Scenes, Layers, Screen and Log act on the engine that is current on the calling thread;
 * creating a harness, stepping it or calling MakeCurrent chooses that engine. The order of those
 * calls therefore decides which engine a static line speaks to. The tests cover two engines on two
 * threads as well as two taking turns on one.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Core;

/// <summary>Everything an engine runs on is its own: its catalog's copy, its screen, its log, its simulated network.</summary>
public class EngineStateTests
{
    /// <summary>
    /// Carries the name of the side that made it; elsewhere it is just a component to add.
    /// </summary>
    sealed class Marker : Behaviour
    {
        public string? side;
    }

    /// <summary>A catalog of one side: an arena scene that makes a ground and a box falling on it, a "Shot" template
    /// named after the side, and, on one side only, boxes passing through each other.</summary>
    static Catalog Side(string side, bool boxesPass)
    {
        var c = new Catalog();
        c.AddScene("arena", s =>
        {
            // One unit thick and centred at -0.5, so the top of the ground is at height 0 and the
            // box starts 2 above it.
            var ground = new SceneObject("ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            ground.Layer = Layers.Ground;
            var box = new SceneObject("box");
            box.Layer = Layers.Ground;
            box.Transform.Position = new Vector3(0, 2, 0);
            box.AddComponent<BoxCollider>();
            box.AddComponent<RigidBody>();
            box.AddComponent<Marker>().side = side;
        });
        c.AddTemplate("Shot", () =>
        {
            var t = SceneObject.CreateTemplate("shot of " + side);
            t.AddComponent<Marker>().side = side;
            return t;
        });
        c.SetLayerName(20, "Side " + side);
        // The box and the ground share the Ground layer, so ignoring that layer against itself
        // lets the box fall through.
        if (boxesPass) c.IgnoreCollision(Layers.Ground, Layers.Ground);
        return c.Freeze();
    }

    /// <summary>
    /// What one engine saw, copied into plain values on its own thread, so the test can compare
    /// both sides after the harnesses are disposed.
    /// </summary>
    sealed record Seen(string Side, string Scene, string Shot, string LayerName, bool GroundCollides, float BoxHeight,
        int ScreenWidth, NetworkReachability? Network, bool LoggedOwnLine, bool LoggedOtherLine, int Written, bool OtherSceneExists);

    /// <summary>
    /// Plays one side from start to end on the calling thread. Both sides must signal the barrier
    /// the same number of times, or one would wait for a partner that never comes: once after
    /// loading, twelve times in the 120 frames (at 0, 10, ... 110) and once after the template is
    /// made.
    /// </summary>
    static Seen Play(string side, string other, bool boxesPass, int width, NetworkReachability network, Barrier together)
    {
        using var h = new GameHarness(Side(side, boxesPass));
        int written = 0;
        h.Engine.LogSinks.Written += _ => written++;
        Screen.Width = width;
        Device.SimulatedReachability = network;
        Scenes.Register("only " + side, s => { });
        h.Load("arena");
        // Neither side goes on until both have done their setup, so a setting shared between
        // engines would be overwritten before it is read.
        together.SignalAndWait();
        for (int i = 0; i < 120; i++)
        {
            h.Frame();
            if (i % 10 == 0) { Log.Info("frame of " + side); together.SignalAndWait(); }
        }
        var shot = Templates.Instantiate(TemplateStore.Load("Shot")!);
        together.SignalAndWait();
        return new Seen(side, Scenes.ActiveName, shot.Name, Layers.LayerToName(20), Layers.Collide(Layers.Ground, Layers.Ground),
            h.Find("box")!.Transform.Position.Y, Screen.Width, Device.SimulatedReachability,
            h.Log.Any(l => l.Text == "frame of " + side), h.Log.Any(l => l.Text == "frame of " + other), written,
            Scenes.Exists("only " + other));
    }

    [Fact]
    public void TwoEnginesOnTwoThreadsSeeOnlyTheirOwnScenesTemplatesLayersScreenLogAndNetwork()
    {
        using var together = new Barrier(2);
        Seen? a = null, b = null;
        Exception? failed = null;
        // An exception on a bare thread would end the process, so it is kept for the test to
        // check. Leaving the barrier frees the other thread, which would otherwise wait for this
        // one.
        var ta = new Thread(() => { try { a = Play("A", "B", true, 800, NetworkReachability.None, together); } catch (Exception ex) { failed = ex; together.RemoveParticipant(); } });
        var tb = new Thread(() => { try { b = Play("B", "A", false, 1920, NetworkReachability.LocalArea, together); } catch (Exception ex) { failed = ex; together.RemoveParticipant(); } });
        ta.Start(); tb.Start();
        // The time limit turns a deadlock into a failed test instead of a hang.
        Assert.True(ta.Join(TimeSpan.FromSeconds(60)) && tb.Join(TimeSpan.FromSeconds(60)), "the two engines finished");
        Assert.Null(failed);

        Assert.NotNull(a); Assert.NotNull(b);
        Assert.Equal(("arena", "shot of A (copy)", "Side A", false, 800, NetworkReachability.None),
            (a.Scene, a.Shot, a.LayerName, a.GroundCollides, a.ScreenWidth, a.Network));
        Assert.Equal(("arena", "shot of B (copy)", "Side B", true, 1920, NetworkReachability.LocalArea),
            (b.Scene, b.Shot, b.LayerName, b.GroundCollides, b.ScreenWidth, b.Network));
        // The same scene gives opposite results: only A's catalog lets the layer pass through
        // itself, so a shared collision table would make one of these two checks fail.
        Assert.True(a.BoxHeight < -1, $"A's box falls through A's ground (at {a.BoxHeight})");
        Assert.True(b.BoxHeight > 0.3f, $"B's box rests on B's ground (at {b.BoxHeight})");
        Assert.True(a.LoggedOwnLine && b.LoggedOwnLine);
        Assert.False(a.LoggedOtherLine || b.LoggedOtherLine);
        Assert.False(a.OtherSceneExists || b.OtherSceneExists);
        Assert.True(a.Written > 0 && b.Written > 0);
    }

    [Fact]
    public void AnEngineKeepsItsOwnCopyOfTheCatalogItStartedWith()
    {
        var shared = new Catalog();
        shared.AddScene("start", s => _ = new SceneObject("started")); // made objects join the scene being built
        shared.AddTemplate("Part", () => SceneObject.CreateTemplate("part"));
        shared.Freeze();
        // A frozen catalog refuses additions, yet an engine started from it still takes new
        // scenes, because they go into its own copy.
        Assert.Throws<InvalidOperationException>(() => shared.AddScene("late", s => { }));

        using var one = new GameHarness(shared);
        Scenes.Register("one's own", s => { });
        Layers.IgnoreCollision(Layers.Player, Layers.Enemy);
        var partOfOne = TemplateStore.Load("Part");
        Assert.Same(partOfOne, TemplateStore.Load("Part")); // built once per engine

        // Creating the second harness makes its engine current, so the static calls below speak to
        // it until MakeCurrent switches back.
        using var two = new GameHarness(shared);
        Assert.False(Scenes.Exists("one's own"));
        Assert.False(shared.HasScene("one's own"));
        Assert.True(Layers.Collide(Layers.Player, Layers.Enemy));
        Assert.NotSame(partOfOne, TemplateStore.Load("Part"));
        two.Load("start");
        Assert.NotNull(two.Find("started"));

        // The first engine's changes were kept while the other was current.
        one.Engine.MakeCurrent();
        Assert.True(Scenes.Exists("one's own"));
        Assert.False(Layers.Collide(Layers.Player, Layers.Enemy));
    }

    /// <summary>
    /// Four bad requests, an unknown template, a layer number out of range, an unknown layer name
    /// and an unknown scene, each log one error and return without throwing.
    /// </summary>
    [Fact]
    public void BadNamesInTheCatalogAreLoggedAndTheGameGoesOn()
    {
        using var h = new GameHarness();
        Assert.Null(TemplateStore.Load("No/Such"));
        Assert.False(Layers.SetName(40, "Far"));
        Layers.IgnoreCollision("Nope", "Player");
        Assert.False(Scenes.Load("nowhere"));
        Assert.Equal(4, h.Errors.Count());
        Assert.Contains(h.Errors, e => e.Contains("'No/Such'", StringComparison.Ordinal));
        h.Frame();
        Assert.Equal(0, h.Engine.PhaseFailures);
    }

    [Fact]
    public void QuietAndLoudEnginesAndTheirListenersAreTheirOwn()
    {
        using var quiet = new GameHarness();
        using var loud = new GameHarness(quietLog: false);
        Assert.False(quiet.Engine.LogSinks.ToConsole);
        Assert.True(loud.Engine.LogSinks.ToConsole);
        var heard = new List<string>();
        loud.Engine.LogSinks.Written += l => heard.Add(l.Text);
        // Log writes to the current engine, so each line must be preceded by the switch to the
        // engine meant to get it.
        quiet.Engine.MakeCurrent();
        Log.Warning("only the quiet one");
        loud.Engine.MakeCurrent();
        Log.Warning("only the loud one");
        Assert.Equal(new[] { "only the loud one" }, heard);
        Assert.Contains("only the quiet one", quiet.Warnings);
        Assert.DoesNotContain("only the quiet one", loud.Warnings);
    }

    [Fact]
    public void ScreenshotRequestsWaitOnTheirOwnEnginesScreen()
    {
        using var one = new GameHarness();
        // Asked before the second harness exists, so the request belongs to the first engine's
        // screen.
        ScreenCapture.Request("one.png", 2);
        using var two = new GameHarness();
        Assert.Equal(0, ScreenCapture.PendingCount);
        Assert.Equal(1, one.Engine.Screen.PendingCaptures);
        // Taking the captures hands them over and empties the queue, as the next check shows.
        Assert.Equal(new[] { new CaptureRequest("one.png", 2) }, one.Engine.Screen.TakeCaptures());
        Assert.Equal(0, one.Engine.Screen.PendingCaptures);
    }

    [Fact]
    public void BuildHandsBackWhatTheBuilderMadeAndKeepsTheSceneInTheHarness()
    {
        using var h = new GameHarness();
        var (marker, name) = h.Build(s =>
        {
            var o = new SceneObject("marked");
            return (o.AddComponent<Marker>(), s.Name);
        });
        Assert.Equal("test", name);
        Assert.Same(h.Engine, marker.Engine);
        Assert.Same(h.Engine, marker.SceneObject.Engine);
        Assert.True(h.Catalog.HasScene("test"));
        // A template belongs to no engine, even when it is made while one is current.
        Assert.Null(SceneObject.CreateTemplate("t").Engine);

        // A builder that fails makes Build throw, with the builder's own message kept in the text.
        var ex = Assert.Throws<InvalidOperationException>(() => h.Build<int>("broken", s => throw new InvalidOperationException("no ground")));
        Assert.Contains("no ground", ex.Message, StringComparison.Ordinal);
    }
}

/// <summary>
/// Checks the single-instance pattern, a static property naming the one object of a class, when its
/// value is kept for each engine and not in a static field.
/// </summary>
public class ClassInstanceTests
{
    sealed class Hud : Behaviour
    {
        public static Hud? instance { get => ClassInstances.Current<Hud>(); set => ClassInstances.SetCurrent(value); }
        public override void Created() => instance = this;
    }

    [Fact]
    public void EachEngineKnowsItsOwnInstanceOfAClassEvenOnOneThread()
    {
        using var one = new GameHarness();
        var first = one.Build(s => new SceneObject("hud").AddComponent<Hud>());
        using var two = new GameHarness();
        // The new engine is current and has no Hud yet, although the first one still has its own.
        Assert.Null(Hud.instance);
        var second = two.Build(s => new SceneObject("hud").AddComponent<Hud>());
        Assert.Same(second, Hud.instance);
        // Stepping an engine makes it current, so the same property now gives the first Hud.
        one.Frame();
        Assert.Same(first, Hud.instance);
        // Clears the entry of the current engine alone; the second engine is then asked directly,
        // without being made current.
        Hud.instance = null;
        Assert.Null(Hud.instance);
        Assert.Same(second, two.Engine.Instances.Get<Hud>());
    }
}
