/*
 * Checks when trigger volumes report that something enters, stays or leaves, and which layers may
 * meet at all. Most tests place a static trigger at the origin, bring boxes into it by velocity or
 * by setting their position, and compare the text log of a Recorder with the exact events
 * expected. One physics step runs per frame here, so a box that is inside for three frames gives
 * one enter and two stays. Several tests also ask the world for its current overlaps, which must
 * agree with the events already sent. The last test covers layer names and masks without a scene.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>Builds a static trigger volume at the origin and a body flying through it along +X.</summary>
    static (Recorder volume, Recorder mover, RigidBody body) FlyThrough(GameHarness h, float speed = 5f, bool kinematic = false)
    {
        // The mover starts at x = -3, outside the volume. It overlaps from x = -1.25 to 1.25,
        // because the volume reaches 1 and the mover 0.25 from their centres. With speed 0 it
        // waits outside until the test places it, which makes the event counts exact.
        var (vol, mov, rb) = h.Build("trigger", s =>
        {
            var v = Scene3D.StaticBox("volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            var vol = v.AddComponent<Recorder>();
            var (m, body) = Scene3D.Box("mover", new Vector3(-3, 0, 0), gravity: false, size: new Vector3(0.5f, 0.5f, 0.5f));
            body.IsKinematic = kinematic;
            body.Velocity = new Vector3(speed, 0, 0);
            var mov = m.AddComponent<Recorder>();
            RigidBody rb = body;
            return (vol, mov, rb);
        });
        return (vol, mov, rb);
    }

    /// <summary>
    /// Makes event logs comparable when the number of stays depends on timing: "enter a, stay a,
    /// stay a, leave a" becomes "enter a, stay a*, leave a". Only neighbouring equal entries merge,
    /// so stays of two objects that alternate are all kept.
    /// </summary>
    static List<string> Collapse(List<string> events)
    {
        // "stay x" runs collapse into one "stay x*" entry to compare orders.
        var r = new List<string>();
        foreach (var e in events)
        {
            var k = e.StartsWith("stay ", StringComparison.Ordinal) ? e + "*" : e;
            if (r.Count > 0 && r[^1] == k && k.EndsWith("*", StringComparison.Ordinal)) continue;
            r.Add(k);
        }
        return r;
    }

    [Fact]
    public void BodyMovingThroughVolumeEntersStaysAndLeaves()
    {
        using var h = new GameHarness();
        var (vol, mov, _) = FlyThrough(h);
        h.Seconds(2);
        Assert.Equal(new[] { "enter mover", "stay mover*", "leave mover" }, Collapse(vol.Events));
        Assert.Equal(new[] { "enter volume", "stay volume*", "leave volume" }, Collapse(mov.Events));
        // At 5 units per second the mover overlaps the 2-unit volume (plus its own 0.5) for about 0.5 s.
        int stays = vol.Events.Count(e => e.StartsWith("stay", StringComparison.Ordinal));
        // At 5 units per second the overlap starts after 0.35 s and ends after 0.85 s. At 50 steps
        // per second that half second gives about 25 stays, with some room for the steps at either
        // edge.
        Assert.InRange(stays, 22, 27);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Four ways for the mover to stop being live while it sits still inside the volume. None of
    /// them moves it out, so the leave has to come from the change of state itself.
    /// </summary>
    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    [InlineData("destroy")]
    [InlineData("destroy collider")]
    public void LeavingIsReportedWhenTheOtherStopsBeingLive(string how)
    {
        using var h = new GameHarness();
        var (vol, _, body) = FlyThrough(h, speed: 0);
        body.Position = Vector3.Zero;
        h.Frames(3);
        Assert.Equal(new[] { "enter mover", "stay mover", "stay mover" }, vol.Events);
        var mover = h.Find("mover")!;
        switch (how)
        {
            case "deactivate": mover.SetActive(false); break;
            case "disable collider": mover.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "destroy": mover.Destroy(); break;
            case "destroy collider": mover.GetComponent<BoxCollider>()!.DestroyComponent(); break;
        }
        h.Frames(3);
        // Destruction takes effect at the end of the frame, after that frame's physics step.
        var expected = new List<string> { "enter mover", "stay mover", "stay mover" };
        // Both destroy cases therefore see one more step with the overlap still there, while
        // deactivating or disabling ends it before the next step.
        if (how.StartsWith("destroy", StringComparison.Ordinal)) expected.Add("stay mover");
        expected.Add("leave mover");
        Assert.Equal(expected, vol.Events);
        // The leave event alone is not enough: the world must have forgotten the pair too.
        Assert.Empty(h.Engine.Service<PhysicsWorld>().OverlapsOf(vol.GetComponent<Collider>()!));
        if (how == "deactivate")
        {
            // Coming back at the same place counts as a new overlap, so it begins with an enter
            // and does not carry on with a stay.
            mover.SetActive(true);
            h.Frames(2);
            Assert.Equal(new[] { "enter mover", "stay mover", "stay mover", "leave mover", "enter mover", "stay mover" }, vol.Events);
        }
    }

    [Fact]
    public void DeactivatingTheVolumeTellsTheOtherSide()
    {
        using var h = new GameHarness();
        var (vol, mov, body) = FlyThrough(h, speed: 0);
        body.Position = Vector3.Zero;
        h.Frames(2);
        vol.SceneObject.SetActive(false);
        h.Frames(2);
        // The mover is the side that remains live, so it has to hear the leave, and just once
        // although two more frames run.
        Assert.Equal(new[] { "enter volume", "stay volume", "leave volume" }, mov.Events);
    }

    [Fact]
    public void CallbacksThatDeactivateDuringDispatchLeaveNoStaleContacts()
    {
        using var h = new GameHarness();
        var vol = h.Build("release", s =>
        {
            var v = Scene3D.StaticBox("volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
            Recorder vol = v.AddComponent<Recorder>();
            // The deactivation happens inside the volume's own enter callback, while the other
            // pairs of that step may still be waiting for theirs. The recorder on the same object
            // must log the entry before the leave that this brings about.
            v.AddComponent<ReleaseOnEnter>();
            for (int i = 0; i < 3; i++)
            {
                // The boxes sit at x = -0.5, 0 and 0.5 and are 0.3 wide, so they stay 0.2 apart
                // and meet only the volume.
                var (m, rb) = Scene3D.Box("m" + i, new Vector3(i * 0.5f - 0.5f, 0, 0), gravity: false, size: new Vector3(0.3f, 0.3f, 0.3f));
                m.AddComponent<Recorder>();
            }
            return vol;
        });
        h.Frames(3);
        var world = h.Engine.Service<PhysicsWorld>();
        Assert.Empty(world.OverlapsOf(vol.GetComponent<Collider>()!));
        // Each entry is followed at once by its leave, whatever order the pairs come in.
        Assert.Equal(6, vol.Events.Count);
        for (int i = 0; i < 6; i += 2)
        {
            Assert.StartsWith("enter m", vol.Events[i], StringComparison.Ordinal);
            // Substring(6) cuts off "enter ", so "enter m1" must be followed by "leave m1".
            Assert.Equal("leave " + vol.Events[i].Substring(6), vol.Events[i + 1]);
        }
        // Three different entries show that each box entered once, not one box several times.
        Assert.Equal(3, vol.Events.Distinct().Count(e => e.StartsWith("enter", StringComparison.Ordinal)));
        foreach (var n in new[] { "m0", "m1", "m2" })
            Assert.Empty(h.FindAny(n)!.GetComponent<Recorder>()!.Events); // deactivated before its own turn came
    }

    sealed class ReleaseOnEnter : Behaviour
    {
        public override void TriggerEntered(Collider other) => other.SceneObject.SetActive(false);
    }

    [Fact]
    public void OverlapsThatEndAndBeginAgainKeepEachPairsOwnEvents()
    {
        // Two bodies take turns in the volume, leaving by moving out or by being deactivated,
        // so that ended overlaps and new ones follow each other step after step.
        using var h = new GameHarness();
        var movers = new SceneObject[2];
        var vol = h.Build("turns", s =>
        {
            var v = Scene3D.StaticBox("volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            var vol = v.AddComponent<Recorder>();
            for (int i = 0; i < 2; i++)
            {
                var (m, _) = Scene3D.Box("m" + i, new Vector3(10 + i * 3, 0, 0), gravity: false, size: new Vector3(0.5f, 0.5f, 0.5f));
                m.AddComponent<Recorder>();
                movers[i] = m;
            }
            return vol;
        });
        var world = h.Engine.Service<PhysicsWorld>();
        var volume = vol.GetComponent<Collider>()!;
        for (int turn = 0; turn < 12; turn++)
        {
            var inside = movers[turn % 2];
            var outside = movers[1 - turn % 2];
            // Every third turn ends the old overlap by deactivation, the others by moving the body
            // back to its own parking place, x = 10 for m0 and 13 for m1. Turns 2 and 8 deactivate
            // m1, turns 5 and 11 m0.
            if (turn % 3 == 2) outside.SetActive(false);
            else outside.GetComponent<RigidBody>()!.Position = new Vector3(10 + (1 - turn % 2) * 3, 0, 0);
            // The mover may have been deactivated in its last turn outside, so it is activated
            // before it is placed.
            inside.SetActive(true);
            inside.GetComponent<RigidBody>()!.Position = Vector3.Zero;
            h.Frames(3);
            // The overlap is asked for from both sides, because the world must list the same pair
            // whichever collider is given.
            Assert.Equal(new[] { inside.GetComponent<Collider>() }, world.OverlapsOf(volume));
            Assert.Equal(new[] { volume }, world.OverlapsOf(inside.GetComponent<Collider>()!));
            Assert.Empty(world.OverlapsOf(outside.GetComponent<Collider>()!));
        }
        for (int k = 0; k < 2; k++)
        {
            var name = movers[k].Name;
            // Filtering by name comes first, so that the events of the other mover cannot split or
            // hide a run of stays.
            var seen = Collapse(vol.Events.Where(e => e.EndsWith(" " + name, StringComparison.Ordinal)).ToList());
            // m0 goes in six times and out six times; m1 is still inside at the end
            Assert.Equal(k == 0 ? 18 : 17, seen.Count);
            for (int i = 0; i < seen.Count; i++)
                Assert.Equal(new[] { "enter ", "stay ", "leave " }[i % 3] + name + (i % 3 == 1 ? "*" : ""), seen[i]);
            Assert.Equal(6, movers[k].GetComponent<Recorder>()!.Events.Count(e => e == "enter volume"));
        }
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void StaticTriggerSeesStaticColliderOnlyOnceEitherMoves()
    {
        using var h = new GameHarness();
        var vol = h.Build("static", s =>
        {
            var v = Scene3D.StaticBox("volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            Recorder vol = v.AddComponent<Recorder>();
            // The wall overlaps the volume from the start and never moves, so it must stay out of
            // the log even after the door has set off events.
            Scene3D.StaticBox("wall", new Vector3(0.5f, 0, 0), Vector3.One);
            Scene3D.StaticBox("door", new Vector3(5, 0, 0), Vector3.One);
            return vol;
        });
        h.Frames(3);
        Assert.Empty(vol.Events); // two colliders that never moved
        h.Find("door")!.Transform.Position = new Vector3(-0.5f, 0, 0);
        h.Frames(2);
        Assert.Equal(new[] { "enter door", "stay door" }, vol.Events);
        h.Find("door")!.Transform.Position = new Vector3(-5f, 0, 0);
        h.Frames(2);
        Assert.Equal(new[] { "enter door", "stay door", "leave door" }, vol.Events);
    }

    [Fact]
    public void LayerMatrixKeepsBulletsApart()
    {
        using var h = new GameHarness();
        var a = h.Build("layers", s =>
        {
            var v = Scene3D.StaticBox("a", Vector3.Zero, Vector3.One, trigger: true);
            v.Layer = Layers.Bullet;
            var a = v.AddComponent<Recorder>();
            var (b, _) = Scene3D.Box("b", Vector3.Zero, gravity: false);
            b.Layer = Layers.Bullet;
            var (c, _) = Scene3D.Box("c", new Vector3(0, 3, 0), gravity: false);
            c.Layer = Layers.Bullet;
            // d stands in c's path: if the two unit boxes collided, c would stop near y = 2.4 and
            // not reach the 0.5 checked below.
            var (d, _) = Scene3D.Box("d", new Vector3(0, 1.4f, 0), gravity: false);
            d.Layer = Layers.Bullet;
            h.Engine.Service<PhysicsWorld>();
            Layers.IgnoreCollision(Layers.Bullet, Layers.Bullet);
            return a;
        });
        h.Find("c")!.GetComponent<RigidBody>()!.Velocity = new Vector3(0, -3, 0);
        h.Seconds(1);
        Assert.Empty(a.Events);
        Assert.True(h.Find("c")!.Transform.Position.Y < 0.5f, "c passed through d");
        Assert.False(Layers.Collide(Layers.Bullet, Layers.Bullet));
        Layers.IgnoreCollision(Layers.Bullet, Layers.Bullet, false);
        Assert.True(Layers.Collide(Layers.Bullet, Layers.Bullet));
        h.Frames(2);
        // b has lain inside the trigger all along, so allowing the layer pair again is enough to
        // report it as entering, without any move.
        Assert.Contains("enter b", a.Events);
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(1, Layers.NameToLayer("TransparentFX"));
        Assert.Equal(2, Layers.NameToLayer("Ignore Raycast"));
        Assert.Equal("Ground", Layers.LayerToName(Layers.NameToLayer("Ground")));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        Assert.Equal("", Layers.LayerToName(40));
        // The unknown name must add no bit. Shifting by its number, -1, would set bit 31 in C# and
        // spoil the mask.
        Assert.Equal((1 << Layers.Player) | (1 << Layers.Enemy), (int)LayerMask.GetMask("Player", "Enemy", "Nope"));
        Assert.False(LayerMask.Default.Contains(Layers.IgnoreRaycast));
        Assert.True(LayerMask.Default.Contains(Layers.Bullet));
        Assert.Equal(-1, (int)LayerMask.Everything);
        LayerMask m = 6;
        // 6 is binary 110, so layers 1 and 2 are in the mask and layer 0 is not.
        Assert.True(m.Contains(1) && m.Contains(2) && !m.Contains(0));
    }
}
