/*
 * Switches colliders and bodies off and on again and checks that rays, overlap queries, contacts
 * and trigger events follow. The tests move an object while it is inactive, or put its body back
 * afterwards, so a pose, velocity or overlap left over from before would show up as a hit in the
 * wrong place, a drift or an extra event. Recorder components log the contact and trigger events
 * as text, and the tests clear that log before each phase whose events they check from scratch.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Physics;

/// <summary>A disabled collider or rigid body keeps its Jitter2 body for when it comes back
/// (pooled copies): while away it is not found, touched or overlapped; back, it is where its
/// transform is now, at rest.</summary>
public class ReuseTests
{
    /// <summary>
    /// Casts a ray of length 100 along +Z and gives the name and distance of what it strikes, or
    /// null for a miss. A unit crate centred at z = 4 has its near face at 3.5, hence "crate 3.50".
    /// </summary>
    static string? First(Vector3 from) =>
        Hoverhawk.Platform.Physics.Raycast(from, Vector3.UnitZ, out var hit, 100) ? $"{hit.Collider.Name} {hit.Distance:0.00}" : null;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReenabledAtAnotherPlaceIsFoundThereAndNotAtTheOldPlace(bool withBody)
    {
        using var h = new GameHarness();
        h.Build("reuse", s =>
        {
            var o = Scene3D.StaticBox("crate", new Vector3(0, 0, 4), Vector3.One);
            if (withBody) o.AddComponent<RigidBody>().UseGravity = false;
        });
        var crate = h.Find("crate")!;
        var col = crate.GetComponent<BoxCollider>()!;
        h.Frames(1);
        Assert.Equal("crate 3.50", First(Vector3.Zero));
        // Kept to prove by reference, in each round, that coming back reuses this body and does
        // not create another.
        var body = col.link!.body;
        var rb = crate.GetComponent<RigidBody>();
        // Given before the crate is first disabled, so that the zero velocity checked after it
        // returns shows that the old motion was dropped.
        if (rb != null) rb.Velocity = new Vector3(0, 3, 0);

        for (int round = 0; round < 3; round++)
        {
            crate.SetActive(false);
            Assert.Null(First(Vector3.Zero));
            Assert.Null(First(new Vector3(10, 0, 0)));
            Assert.Empty(Hoverhawk.Platform.Physics.OverlapSphere(new Vector3(0, 0, 4), 1f));
            // The place changes while the crate is inactive: x goes to 10, then 0, then 10 over
            // the three rounds, so each return is to the side it did not leave from.
            crate.Transform.Position = new Vector3(round % 2 == 0 ? 10 : 0, 0, 4);
            h.Frames(2);
            crate.SetActive(true);
            var here = new Vector3(round % 2 == 0 ? 10 : 0, 0, 0);
            var there = new Vector3(round % 2 == 0 ? 0 : 10, 0, 0);
            // No frame has run since the crate was activated, so queries must already see it at
            // the new place.
            Assert.Equal("crate 3.50", First(here));
            Assert.Null(First(there));
            Assert.Same(body, col.link.body);
            if (rb != null) Assert.Equal(Vector3.Zero, rb.Velocity);
            h.Frames(2);
            Assert.Equal("crate 3.50", First(here));
            Assert.Equal(new Vector3(here.X, 0, 4), crate.Transform.Position);
        }
        if (rb != null)
        {
            // Back awake: a velocity given now moves it at once.
            crate.SetActive(false);
            crate.SetActive(true);
            rb.Velocity = new Vector3(0, 2, 0);
            h.Seconds(0.5f);
            Assert.False(rb.IsSleeping);
            // Gravity is off, so the height comes from the velocity alone: 2 units per second for
            // 0.5 s gives 1.0.
            Assert.InRange(crate.Transform.Position.Y, 0.9f, 1.1f);
        }
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ADisabledPlatformHoldsNothingUpAndComesBackSolid()
    {
        using var h = new GameHarness();
        var rec = h.Build("platform", s =>
        {
            Scene3D.StaticBox("shelf", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
            var (box, _) = Scene3D.Box("box", new Vector3(0, 1.5f, 0));
            Recorder rec = box.AddComponent<Recorder>();
            return rec;
        });
        h.Seconds(1);
        var box = h.Find("box")!;
        Assert.InRange(box.Transform.Position.Y, 0.95f, 1.05f);
        var shelf = h.Find("shelf")!;
        shelf.SetActive(false);
        rec.Events.Clear();
        h.Seconds(1);
        // One second of free fall covers about 4.9 units, so a box that nothing holds drops from
        // 1.0 to well below -1.
        Assert.True(box.Transform.Position.Y < -1, $"box at {box.Transform.Position}");
        Assert.DoesNotContain("hit shelf", rec.Events);

        // Back under the box again: it lands on it.
        var rb = box.GetComponent<RigidBody>()!;
        // The fall has left the box fast by now; without this it would start its second landing at
        // that speed.
        rb.Velocity = Vector3.Zero;
        rb.Position = new Vector3(0, 1.5f, 0);
        shelf.SetActive(true);
        h.Seconds(1);
        Assert.InRange(box.Transform.Position.Y, 0.95f, 1.05f);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void TriggerLeavesAndEntersAroundAReusedCollider()
    {
        using var h = new GameHarness();
        var vol = h.Build("volume", s =>
        {
            var v = Scene3D.StaticBox("volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            Recorder vol = v.AddComponent<Recorder>();
            var (m, body) = Scene3D.Box("mover", Vector3.Zero, gravity: false, size: new Vector3(0.5f, 0.5f, 0.5f));
            return vol;
        });
        h.Frames(2);
        var mover = h.Find("mover")!;
        mover.SetActive(false);
        // The leave is already recorded when SetActive returns; no frame is run in between.
        Assert.Equal("leave mover", vol.Events[^1]);
        vol.Events.Clear();

        // Away and put back outside: nothing is reported.
        mover.Transform.Position = new Vector3(5, 0, 0);
        h.Frames(3);
        mover.SetActive(true);
        h.Frames(3);
        Assert.Empty(vol.Events);

        // Away and put back inside: it enters again.
        mover.SetActive(false);
        mover.Transform.Position = new Vector3(0.2f, 0, 0);
        h.Frames(3);
        // The mover now lies within the volume but is still inactive, so three frames must pass
        // without an entry.
        Assert.Empty(vol.Events);
        mover.SetActive(true);
        h.Frames(2);
        Assert.Equal(new[] { "enter mover", "stay mover" }, vol.Events);
        Assert.Empty(h.Errors);
    }
}
