/*
 * Exercises the pool manager from outside: handing out and taking back copies, timed releases,
 * placement, set-up and shutdown. A scene test opens a GameHarness, builds a scene in it and runs
 * one frame, in which the manager fills its pools. The test keeps the PoolLibraryNode it passed
 * in, so it can compare what Acquire and Release do with the node's own entries and their Acquired
 * flags. Time passes only through the harness's frames and seconds, and logged errors are read
 * back from its Errors. The manager is also reached through the static Instance, which has to
 * follow whatever scene is current.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Pooling;

public class ObjectPoolManagerTests
{
    /// <summary>
    /// Compared whole with both the exception's message and the logged error, so a change to one
    /// character of the manager's text fails the test.
    /// </summary>
    const string OverdrawText = "Failed to release object. Object not destroyed as pooling is enforced. A pool overdraw has occured. Ensure that no new objects were instantiated by the pool if \"Enforce Pooling\" was at one point disabled during runtime.";
    const string NotAcquiredText = "Object could not be acquired or instantiated!";
    const string NoPoolText = "No Object Pool object found in scene, but another behaviour still attempted to access it!";

    /// <summary>
    /// Far from the template's place at (0, -50, 0) and from the points the tests ask for, so a
    /// position alone tells whether an object was parked, freshly made or handed out.
    /// </summary>
    static readonly Vector3 PoolPlace = new(100, 0, 0);

    /// <summary>
    /// Carries a PoolProbe, which records where and how often its routines ran. The probe also
    /// marks where a copy came from, as a template registered without one gives copies without one.
    /// </summary>
    static SceneObject BulletTemplate(string name = "Bullet")
    {
        var t = SceneObject.CreateTemplate(name);
        t.Transform.Position = new Vector3(0, -50, 0);
        t.AddComponent<PoolProbe>();
        return t;
    }

    /// <summary>A level with the "pool" object at <see cref="PoolPlace"/>, set up by one frame.</summary>
    static ObjectPoolManager Level(GameHarness h, Action<ObjectPoolManager>? configure, params PoolLibraryNode[] nodes)
    {
        // Nodes and settings go in while the scene is being built, before any frame runs. Switches
        // that matter at set-up, such as UsePreset or Persistent, therefore have to be set in the
        // configure callback and not after Level returns.
        var manager = h.Build("pools", s =>
        {
            var pool = new SceneObject("pool");
            pool.Transform.Position = PoolPlace;
            ObjectPoolManager manager = pool.AddComponent<ObjectPoolManager>();
            manager.PoolLibrary.Nodes.AddRange(nodes);
            configure?.Invoke(manager);
            return manager;
        });
        // The manager sets itself up in its first frame. After this one the nodes' Instances and
        // HierarchyNode are filled and callers may read them directly.
        h.Frame();
        return manager;
    }

    /// <summary>
    /// Evaluated lazily, so it shows the entries as they are when it is enumerated. Shutdown sets
    /// Instances to null, so a test that needs the copies afterwards has to take a list first.
    /// </summary>
    static IEnumerable<SceneObject> Copies(PoolLibraryNode node) => node.Instances!.Select(i => i.SceneObject);

    /// <summary>
    /// Three acquisitions empty the pool, and the fourth shows which source is tried next.
    /// Enforcement only rules out growing from the pool's own template: with both switches on, a
    /// template stored under the requested name is still used, and without one the answer is null
    /// and no error.
    /// </summary>
    [Theory]
    // requested pool, enforce pooling, allow instantiation, what the fourth acquisition gives
    [InlineData("Bullet", false, false, "extra")]
    [InlineData("Bullet", false, true, "extra")]   // the pool's template comes before the stored ones
    [InlineData("Bullet", true, false, "none")]
    [InlineData("Bullet", true, true, "none")]     // nothing stored under that name
    [InlineData("PoolTest Stored", true, true, "stored")]
    [InlineData("PoolTest Stored", false, true, "extra")]
    public void FourthAcquisitionOfAThreeCopyPoolFollowsTheSwitches(string pool, bool enforce, bool allow, string expected)
    {
        using var h = new GameHarness();
        // Differs from the pool's template in both name and components, so the result shows which
        // of the two was copied. It is registered in every row, but only the rows that ask for its
        // name can reach it.
        var stored = SceneObject.CreateTemplate("Stored shot");
        TemplateStore.Register("PoolTest Stored", stored);
        var node = new PoolLibraryNode(3, pool, BulletTemplate());
        var m = Level(h, m => { m.EnforcePooling = enforce; m.AllowInstantiation = allow; }, node);
        var at = new Vector3(1, 2, 3);

        // Goes through the static Instance while the fourth request goes through m, so both must
        // be the same manager. Comparing with Copies also fixes the order: entry 0 first, then 1,
        // then 2.
        var firstThree = Enumerable.Range(0, 3).Select(_ => ObjectPoolManager.Instance.Acquire(pool, at, Quaternion.Identity)).ToList();
        Assert.Equal(Copies(node), firstThree);
        Assert.All(node.Instances!, i => Assert.True(i.Acquired));

        var fourth = m.Acquire(pool, at, Quaternion.Identity);
        switch (expected)
        {
            case "extra":
                Assert.NotNull(fourth);
                // An extra copy made for a given place takes the requested pool's name, not its
                // template's. In the last row it is called "PoolTest Stored" although the template
                // is "Bullet".
                Assert.Equal(pool, fourth.Name);
                Assert.DoesNotContain(fourth, Copies(node));
                Assert.Null(fourth.Transform.Parent);
                Assert.Equal(at, fourth.Transform.Position);
                // The stored template has no probe, so finding one proves that the pool's own
                // template was copied, even in the row where a stored template has the same name
                // as the pool.
                Assert.NotNull(fourth.GetComponent<PoolProbe>());
                // Without a place: at the manager's, and the extra copy keeps the name instantiation gives it.
                var fifth = m.Acquire(pool)!;
                Assert.Equal("Bullet" + Templates.CopySuffix, fifth.Name);
                Assert.Equal(PoolPlace, fifth.Transform.Position);
                break;
            case "stored":
                Assert.NotNull(fourth);
                // Unlike an extra copy from the pool's template, a stored one keeps the name
                // instantiation gave it, even when a place was passed.
                Assert.Equal("Stored shot" + Templates.CopySuffix, fourth.Name);
                Assert.Equal(at, fourth.Transform.Position);
                break;
            case "none":
                Assert.Null(fourth);
                break;
        }
        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void AcquiringWhatNoPoolHoldsIsAnErrorUnlessPoolingIsEnforced(bool enforce, bool allow)
    {
        using var h = new GameHarness();
        var m = Level(h, m => { m.EnforcePooling = enforce; m.AllowInstantiation = allow; }, new PoolLibraryNode(1, "Bullet", BulletTemplate()));
        // Differs from the pool's name only in its first letter. Names are matched by case, so no
        // pool is found, and nothing is stored under this name for the row that allows
        // instantiation. The message is both thrown and logged once.
        var ex = Assert.Throws<MurmurPoolException>(() => m.Acquire("bullet", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(NotAcquiredText, ex.Message);
        Assert.Equal(new[] { NotAcquiredText }, h.Errors);
    }

    [Theory]
    // what is released, enforce pooling (at release), allow instantiation, what happens
    [InlineData("extra", false, false, "destroyed")]
    [InlineData("extra", true, false, "overdraw")]
    [InlineData("foreign", false, false, "left")]
    [InlineData("foreign", true, false, "left")]
    [InlineData("foreign", false, true, "destroyed")]
    public void ReleasingWhatIsNotAPoolCopy(string what, bool enforceAtRelease, bool allow, string expected)
    {
        using var h = new GameHarness();
        var node = new PoolLibraryNode(1, "Bullet", BulletTemplate());
        // Enforcement stays off while acquiring, as otherwise the second request on this pool of
        // one would give null and there would be no extra copy to release.
        var m = Level(h, m => m.AllowInstantiation = allow, node);
        m.Acquire("Bullet", Vector3.One, Quaternion.Identity);
        // The pool's only copy is already out, so this acquisition has to make an extra one at (1,
        // 1, 1). The crate never came from the manager and stands at the origin.
        var obj = what == "extra"
            ? m.Acquire("Bullet", Vector3.One, Quaternion.Identity)!
            : new SceneObject("Crate");
        m.EnforcePooling = enforceAtRelease;

        if (expected == "overdraw")
        {
            var ex = Assert.Throws<MurmurPoolException>(() => m.Release(obj));
            Assert.Equal(OverdrawText, ex.Message);
            Assert.Equal(new[] { OverdrawText }, h.Errors);
        }
        else m.Release(obj);
        // Destruction is read only after a frame has run, so the check holds whether Destroy acts
        // at once or when the frame ends.
        h.Frame();

        Assert.Equal(expected == "destroyed", obj.IsDestroyed);
        if (expected != "destroyed")
        {
            Assert.True(obj.ActiveSelf);
            // An object that was not destroyed must also not have been parked: the extra stays at
            // (1, 1, 1) and the crate at the origin, neither moved to (100, 0, 0).
            Assert.Equal(Vector3.One * (what == "extra" ? 1 : 0), obj.Transform.Position);
        }
        // The extra copy bears the same name as the pool's own one. Releasing it must not free the
        // entry of the copy that is still out.
        Assert.True(node.Instances![0].Acquired);
    }

    [Theory]
    // what is released, enforce pooling, what happens to it
    [InlineData("copy", false, "parked")]
    [InlineData("clone of a copy", false, "destroyed")]   // a copy of a copy is no copy of the pool
    [InlineData("clone of a copy", true, "overdraw")]
    [InlineData("swapped in", false, "parked")]           // an object put in an entry by hand is found by a search
    [InlineData("swapped out", false, "destroyed")]       // the object it replaced is no longer a copy
    [InlineData("other pool's copy", false, "destroyed")] // a copy of a same-named pool that does not serve
    public void ReleaseParksOnlyWhatTheServingPoolHoldsNow(string what, bool enforce, string expected)
    {
        using var h = new GameHarness();
        var node = new PoolLibraryNode(2, "Bullet", BulletTemplate());
        var preset = new ObjectPoolPreset();
        var presetNode = new PoolLibraryNode(1, "Bullet", BulletTemplate());
        preset.Library.Nodes.Add(presetNode);
        var m = Level(h, m => { m.UsePreset = true; m.Presets.Add(preset); }, node);
        // Scene and preset both supply a "Bullet" pool, and Find settles which one serves. The
        // test asks instead of assuming, so it holds whichever of the two comes first.
        var serving = m.PoolLibrary.Find("Bullet")!;
        var idle = serving == node ? presetNode : node;
        var copy = m.Acquire("Bullet", Vector3.One, Quaternion.Identity)!;
        Assert.Same(serving.Instances![0].SceneObject, copy);
        SceneObject obj = copy;
        int entry = 0;
        switch (what)
        {
            case "clone of a copy":
                obj = Templates.Instantiate(copy);
                // The clone gets the pool's name so that only its identity can tell it from a real
                // copy. A release that went by name would park it.
                obj.Name = "Bullet";
                break;
            case "swapped in":
                obj = Templates.Instantiate(BulletTemplate());
                obj.Name = "Bullet";
                serving.Instances[1].SceneObject = obj;
                // The entry is marked as in use, as if the object had been handed out. Releasing
                // it has to clear entry 1 and leave entry 0, whose copy is still out.
                serving.Instances[1].Acquired = true;
                entry = 1;
                break;
            case "swapped out":
                // Entry 0 now holds a different object but keeps its Acquired flag. Releasing the
                // old copy must therefore destroy it and leave the entry in use.
                serving.Instances[0].SceneObject = Templates.Instantiate(BulletTemplate());
                break;
            case "other pool's copy":
                obj = idle.Instances![0].SceneObject;
                // Parked copies are inactive. The check below expects anything not parked to be
                // active still, even when destroyed, so this one has to be woken by hand first.
                obj.SetActive(true);
                break;
        }
        m.EnforcePooling = enforce;

        if (expected == "overdraw") Assert.Throws<MurmurPoolException>(() => m.Release(obj));
        else m.Release(obj);
        h.Frame();

        Assert.Equal(expected == "destroyed", obj.IsDestroyed);
        Assert.Equal(expected == "parked", !obj.ActiveSelf);
        Assert.Equal(expected != "parked", serving.Instances[entry].Acquired);
        if (expected == "parked") Assert.Equal(PoolPlace, obj.Transform.Position);
        Assert.Equal(what == "copy" ? 0 : 1, serving.Instances.Count(i => i.Acquired)); // the copy handed out first stays out
        // The pool that does not serve must stay untouched in every case, including the one where
        // its own copy is passed to Release.
        Assert.All(idle.Instances!, i => Assert.False(i.Acquired));
    }

    [Fact]
    public void AcquisitionWakesThenPlacesThenEnablesThenRestartsAndReleaseParks()
    {
        using var h = new GameHarness();
        var template = BulletTemplate();
        // A behaviour the template disabled, on the root and on an inactive child.
        var rootOff = template.AddComponent<PoolProbe>();
        rootOff.Enabled = false;
        var trail = template.AddChild("trail");
        trail.SetActive(false);
        trail.AddComponent<PoolProbe>().Enabled = false;
        var node = new PoolLibraryNode(1, "Bullet", template);
        var m = Level(h, null, node);
        var copy = node.Instances![0].SceneObject;
        var probes = copy.GetComponents<PoolProbe>();
        // Both sit on the root in the order they were added: the first comes enabled from
        // BulletTemplate, the second was switched off in the template.
        var (probe, disabledOne) = (probes[0], probes[1]);
        var trailProbe = copy.Transform.Find("trail")!.SceneObject.GetComponent<PoolProbe>()!;

        // Made at set-up: woken once where the template stands, no first frame, then parked.
        Assert.False(copy.ActiveSelf);
        Assert.Equal(node.HierarchyNode!.Transform, copy.Transform.Parent);
        Assert.Equal(m.Transform, node.HierarchyNode.Transform.Parent);
        Assert.Equal(new[] { new Vector3(0, -50, 0) }, probe.enabledAt);
        Assert.Empty(probe.firstFrameAt);

        var a = new Vector3(5, 5, 5);
        var rot = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        Assert.Same(copy, m.Acquire("Bullet", a, rot));
        Assert.True(copy.ActiveInHierarchy);
        // Acquisition switches on every one of these behaviours, whatever the template said, and
        // reaches down into the inactive child as well.
        Assert.True(probe.Enabled && disabledOne.Enabled && trailProbe.Enabled);
        // This behaviour was off when the object woke, so it recorded nothing then. Its single
        // record comes from being switched on, and it already shows the new place.
        Assert.Equal(a, disabledOne.enabledAt.Single());       // enabled only after the move
        Assert.Equal(new[] { a }, probe.firstFrameAt);          // restarted after the move
        // For unit quaternions a dot product close to 1 means nearly the same turn. The margin
        // leaves room for rounding.
        Assert.True(Quaternion.Dot(rot, copy.Transform.Rotation) > 0.9999f);
        h.Frames(3);
        Assert.Single(probe.firstFrameAt);                      // not run a second time by the engine
        Assert.Single(disabledOne.firstFrameAt);
        Assert.Empty(trailProbe.firstFrameAt);                  // its object stays inactive
        Assert.Equal(1, probe.disabledCount);                   // once, when parked at set-up

        m.Release(copy);
        Assert.False(copy.ActiveSelf);
        Assert.False(node.Instances[0].Acquired);
        Assert.Equal(PoolPlace, copy.Transform.Position);
        Assert.False(probe.Enabled || disabledOne.Enabled || trailProbe.Enabled);
        // A release both deactivates the object and switches its behaviours off, yet the probe may
        // be told only once: one call from set-up plus one from this release makes two.
        Assert.Equal(2, probe.disabledCount);

        // Woken at the parked place, then moved: its when-enabled routine sees the old place.
        var b = new Vector3(7, 7, 7);
        Assert.Same(copy, m.Acquire("Bullet", b, Quaternion.Identity));
        Assert.Equal(PoolPlace, probe.enabledAt.Last());
        Assert.Equal(b, copy.Transform.Position);
        // No frame has run since the second acquisition, so the entry for b comes from Acquire
        // itself. Each use adds exactly one first frame.
        Assert.Equal(new[] { a, b }, probe.firstFrameAt);
        Assert.True(probe.Enabled && disabledOne.Enabled && trailProbe.Enabled);
        // Still one after two uses: the copy is reused and restarted, not created anew.
        Assert.Equal(1, probe.createdCount);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void TheLowestNumberedFreeCopyIsHandedOutInALargePool()
    {
        using var h = new GameHarness();
        // At 64 copies to a word, 150 fill two words and part of a third: 0 to 63, 64 to 127 and
        // 128 to 149. The entries freed below fall in all three, with 63 and 64 on either side of
        // a boundary.
        var node = new PoolLibraryNode(150, "Bullet", BulletTemplate());
        // With enforcement on, an exhausted pool answers null. Otherwise the 151st request would
        // make an extra copy and hide a search that missed a free entry.
        var m = Level(h, m => m.EnforcePooling = true, node);
        var all = Enumerable.Range(0, 150).Select(_ => m.Acquire("Bullet", Vector3.Zero, Quaternion.Identity)!).ToList();
        Assert.Equal(Copies(node), all);
        Assert.Null(m.Acquire("Bullet", Vector3.Zero, Quaternion.Identity)); // all in use
        // Freed in scattered order across the 64-copy words; handed out again lowest first.
        foreach (int i in new[] { 140, 3, 70, 64, 63 }) m.Release(all[i]);
        // A copy marked free by hand counts as free too.
        node.Instances![100].Acquired = false;
        // Six requests for the five released copies and the one marked by hand, which leaves the
        // pool fully in use again for the next step.
        var again = Enumerable.Range(0, 6).Select(_ => m.Acquire("Bullet", Vector3.Zero, Quaternion.Identity)).ToList();
        Assert.Equal(new[] { 3, 63, 64, 70, 100, 140 }.Select(i => all[i]), again);
        // A destroyed copy is skipped, not handed out.
        m.Release(all[5]);
        m.Release(all[6]);
        // Entry 5 is free and is the lowest, but its object is gone. The search has to pass over
        // it and give entry 6, not a dead object or null.
        all[5].Destroy();
        h.Frame();
        Assert.Same(all[6], m.Acquire("Bullet", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void ReleasingTwiceSucceedsAndOnlyMovesTheParkedCopy()
    {
        using var h = new GameHarness();
        var node = new PoolLibraryNode(2, "Bullet", BulletTemplate());
        var m = Level(h, null, node);
        var copy = m.Acquire("Bullet", Vector3.One, Quaternion.Identity)!;
        var probe = copy.GetComponent<PoolProbe>()!;
        m.Release(copy);
        // Moving the manager between the two releases makes the second one visible: the copy must
        // follow to (0, 9, 0), while its probe must not be told a second time that it was
        // disabled.
        m.Transform.Position = new Vector3(0, 9, 0);
        m.Release(copy);
        Assert.False(copy.ActiveSelf);
        Assert.False(node.Instances![0].Acquired);
        Assert.Equal(new Vector3(0, 9, 0), copy.Transform.Position);
        Assert.Equal(2, probe.disabledCount);                   // parked at set-up, then the first release
        // Still the first free copy.
        Assert.Same(copy, m.Acquire("Bullet", Vector3.Zero, Quaternion.Identity));
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// One copy is parked, one thing is changed, then a second copy is parked. A placement carried
    /// over from the first without regard to the change would put the second in the wrong spot.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("manager moved")]
    [InlineData("manager turned")]
    [InlineData("container moved")]
    [InlineData("container scaled")]
    [InlineData("copy detached")]
    public void ACopyParkedAfterAnotherStandsExactlyWhereAFreshPlacementPutsIt(string change)
    {
        using var h = new GameHarness();
        var node = new PoolLibraryNode(2, "Bullet", BulletTemplate());
        var m = Level(h, null, node);
        // Awkward numbers, so that the local placement under the container is not the world one.
        m.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0.1f);
        node.HierarchyNode!.Transform.LocalPosition = new Vector3(0.3f, -1.7f, 2.9f);
        var first = m.Acquire("Bullet", Vector3.One, Quaternion.Identity)!;
        var second = m.Acquire("Bullet", Vector3.One, Quaternion.Identity)!;
        m.Release(first);
        var container = node.HierarchyNode.Transform;
        switch (change)
        {
            case "manager moved": m.Transform.Position += new Vector3(0.1f, 5, -3); break;
            case "manager turned": m.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-1.1f, 0.4f, 0); break;
            case "container moved": container.LocalPosition = new Vector3(-4, 1.25f, 0.5f); break;
            case "container scaled": container.LocalScale = new Vector3(2, 0.5f, 3); break;
            case "copy detached": second.Transform.SetParent(null, true); break;
        }
        m.Release(second);

        // The yardstick: a new object taken through the plain transform calls under the same
        // container, with nothing remembered from earlier placements.
        var fresh = new SceneObject("fresh", node.HierarchyNode);
        var t = fresh.Transform;
        // Follows the path of the detached copy: placed at the top level first, then put under the
        // container. The order matters because results are compared bit for bit, and placing it
        // directly under the container can round differently.
        if (change == "copy detached") t.SetParent(null, true);
        t.SetPositionAndRotation(m.Transform.Position, m.Transform.Rotation);
        if (change == "copy detached") t.SetParent(container, true);
        foreach (var (what, got, want) in new[] { ("local position", Bits(second.Transform.LocalPosition), Bits(t.LocalPosition)), ("local rotation", Bits(second.Transform.LocalRotation), Bits(t.LocalRotation)), ("position", Bits(second.Transform.Position), Bits(t.Position)) })
            Assert.True(want == got, $"{what}: {got} instead of {want}");
        // Holds for the detached copy too, since a release brings it back under its pool's
        // container.
        Assert.Same(container, second.Transform.Parent);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("manager moved")]
    [InlineData("container turned")]
    [InlineData("container scaled")]
    [InlineData("copy scaled")]
    [InlineData("another place")]
    [InlineData("another turn")]
    [InlineData("copy detached")]
    public void ACopyHandedOutWhereTheLastOneWasStandsExactlyWhereAFreshPlacementPutsIt(string change)
    {
        using var h = new GameHarness();
        var node = new PoolLibraryNode(2, "Bullet", BulletTemplate());
        var m = Level(h, null, node);
        // Awkward numbers, so that neither the local placement nor the world one is a round one.
        m.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0.1f);
        var container = node.HierarchyNode!.Transform;
        container.LocalPosition = new Vector3(0.3f, -1.7f, 2.9f);
        // Gives each copy a child, so that the check also covers world positions further down,
        // which would go stale if only the copy's own values were set.
        foreach (var copy in Copies(node)) copy.AddChild("muzzle flash", new Vector3(0.1f, 0.2f, 1.3f));
        var at = new Vector3(3.1f, 7.3f, -2.2f);
        var turn = Quaternion.CreateFromYawPitchRoll(-0.4f, 0.9f, 0.3f);
        // Takes entry 0 and makes this place and turn the last ones used. The next request repeats
        // them unless the case changes something.
        m.Acquire("Bullet", at, turn);
        var next = node.Instances![1].SceneObject;
        switch (change)
        {
            case "manager moved": m.Transform.Position += new Vector3(0.1f, 5, -3); break;
            case "container turned": container.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.2f, -0.3f, 1.1f); break;
            case "container scaled": container.LocalScale = new Vector3(2, 0.5f, 3); break;
            case "copy scaled": next.Transform.LocalScale = new Vector3(1.5f, 0.25f, 2); break;
            // A difference of a thousandth must still count as another place. Reusing the earlier
            // result for a place that is merely close would fail the comparison of bits.
            case "another place": at += new Vector3(0, 1e-3f, 0); break;
            case "another turn": turn = Quaternion.CreateFromYawPitchRoll(-0.4f, 0.9f, 0.31f); break;
            case "copy detached": next.Transform.SetParent(null, true); break;
        }
        var second = m.Acquire("Bullet", at, turn)!;
        Assert.Same(next, second);

        // A detached copy is not put back under the container by an acquisition, so in that case
        // its yardstick stands at the top level as well.
        var fresh = new SceneObject("fresh", change == "copy detached" ? null : node.HierarchyNode);
        var t = fresh.Transform;
        t.LocalScale = second.Transform.LocalScale;
        // Added before the placement, like the child of the real copy, so its world values have to
        // follow from the parent's move.
        var flash = fresh.AddChild("muzzle flash", new Vector3(0.1f, 0.2f, 1.3f)).Transform;
        t.SetPositionAndRotation(at, turn);
        var secondFlash = second.Transform.GetChild(0);
        foreach (var (what, got, want) in new[]
        {
            ("local position", Bits(second.Transform.LocalPosition), Bits(t.LocalPosition)),
            ("local rotation", Bits(second.Transform.LocalRotation), Bits(t.LocalRotation)),
            ("position", Bits(second.Transform.Position), Bits(t.Position)),
            ("rotation", Bits(second.Transform.Rotation), Bits(t.Rotation)),
            ("scale", Bits(second.Transform.LossyScale), Bits(t.LossyScale)),
            ("child's position", Bits(secondFlash.Position), Bits(flash.Position)),
            ("child's rotation", Bits(secondFlash.Rotation), Bits(flash.Rotation)),
        })
            Assert.True(want == got, $"{what}: {got} instead of {want}");
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Writes each component as the hex form of its bits, so 1 becomes 3f800000. This tells 0 from
    /// -0, which compare as equal floats, and shows a difference in the last bit that a rounded
    /// number would hide.
    /// </summary>
    static string Bits(Vector3 v) => string.Join(" ", new[] { v.X, v.Y, v.Z }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture)));
    /// <summary>
    /// Stricter than comparing turns: q and -q describe the same rotation but give different text.
    /// </summary>
    static string Bits(Quaternion q) => string.Join(" ", new[] { q.X, q.Y, q.Z, q.W }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture)));

    [Fact]
    public void DetachedCopiesStayAtTheTopLevelUntilReleased()
    {
        using var h = new GameHarness();
        var node = new PoolLibraryNode(1, "Bullet", BulletTemplate());
        var m = Level(h, m => m.Detatch = true, node);
        var copy = m.Acquire("Bullet", Vector3.One, Quaternion.Identity)!;
        Assert.Null(copy.Transform.Parent);
        var extra = m.Acquire("Bullet", Vector3.One, Quaternion.Identity)!;
        // The pool holds one copy, so this second object is an extra, and it stands at the top
        // level like the detached one.
        Assert.Null(extra.Transform.Parent);
        h.Frames(2);
        Assert.Null(copy.Transform.Parent);
        m.Release(copy);
        Assert.Equal(node.HierarchyNode!.Transform, copy.Transform.Parent);
        Assert.Equal(PoolPlace, copy.Transform.Position);
    }

    [Fact]
    public void EachTimedReleaseCountsItsOwnDelayFromWhenItWasAskedFor()
    {
        // Finished timed releases are reused for the next ones: none may carry over the time it had counted.
        using var h = new GameHarness();
        var node = new PoolLibraryNode(3, "Bullet", BulletTemplate());
        var m = Level(h, null, node);
        // The later rounds run after the timed releases of the earlier ones have finished, which
        // is when a reused one could bring old time with it.
        for (int round = 0; round < 3; round++)
        {
            var shots = Enumerable.Range(0, 3).Select(_ => m.Acquire("Bullet", Vector3.One, Quaternion.Identity)!).ToList();
            m.Release(shots[0], 0.2f);
            m.Release(shots[1], 1f);
            h.Seconds(0.3f);
            Assert.Equal(new[] { false, true, true }, node.Instances!.Select(i => i.Acquired));
            m.Release(shots[2], 0.9f);   // asked for now: due 0.9 s from here, after the second
            // Now 1.05 s into the round: the second shot, due at 1 s, is back, and the third, due
            // at 0.3 + 0.9 = 1.2 s, is not. Counted from the start of the round the third would
            // have been due at 0.9 s and already be back.
            h.Seconds(0.75f);
            Assert.Equal(new[] { false, false, true }, node.Instances!.Select(i => i.Acquired));
            h.Seconds(0.2f);
            Assert.All(node.Instances!, i => Assert.False(i.Acquired));
        }
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void TimedReleaseFallsDueOnWhateverUseIsCurrent()
    {
        using var h = new GameHarness();
        var node = new PoolLibraryNode(1, "Bullet", BulletTemplate());
        var m = Level(h, null, node);
        var copy = m.Acquire("Bullet", Vector3.One, Quaternion.Identity)!;
        // The countdown belongs to the copy, not to this use of it. Released by hand at 0.5 s and
        // taken again at 1 s, the copy is still out at 1.9 s and goes back at 2.1 s, though the
        // second use never asked for a release.
        m.Release(copy, 2f);
        h.Seconds(0.5f);
        m.Release(copy);
        h.Seconds(0.5f);
        Assert.Same(copy, m.Acquire("Bullet", Vector3.One, Quaternion.Identity));
        h.Seconds(0.9f);
        Assert.True(node.Instances![0].Acquired);
        Assert.True(copy.ActiveSelf);
        h.Seconds(0.2f);
        Assert.False(node.Instances[0].Acquired);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// The rows with a delay of 0.1 s stand on either side of the due time, still out after four
    /// frames and back after six, and leave the exact frame open.
    /// </summary>
    [Theory]
    // delay, time scale, frames run, released by then
    [InlineData(0f, 1f, 1, true)]      // due in the frame in which it was asked for
    [InlineData(-1f, 1f, 1, true)]
    [InlineData(0.1f, 1f, 4, false)]
    [InlineData(0.1f, 1f, 6, true)]
    [InlineData(0.1f, 0f, 50, false)]  // paused game time does not count
    public void TimedReleaseCountsScaledFrameTime(float delay, float scale, int frames, bool released)
    {
        using var h = new GameHarness();
        var node = new PoolLibraryNode(1, "Bullet", BulletTemplate());
        var m = Level(h, null, node);
        var copy = m.Acquire("Bullet", Vector3.One, Quaternion.Identity)!;
        Time.Scale = scale;
        m.Release(copy, delay);
        h.Frames(frames);
        Assert.Equal(!released, node.Instances![0].Acquired);
        Assert.Equal(!released, copy.ActiveSelf);
    }

    [Fact]
    public void ATimedReleaseAskedForFromAReleaseIsFirstCountedNextFrame()
    {
        using var h = new GameHarness();
        var node = new PoolLibraryNode(2, "Bullet", BulletTemplate());
        var m = Level(h, null, node);
        var a = m.Acquire("Bullet", Vector3.One, Quaternion.Identity)!;
        var b = m.Acquire("Bullet", Vector3.One, Quaternion.Identity)!;
        // Added after the acquisition, so its routine first runs when the timed release
        // deactivates a. The request for b is thus made while due releases are being handled, and
        // with no delay it must still wait for the next frame.
        a.AddComponent<ReleaseOnDisable>().other = b;
        m.Release(a, 0);
        h.Frame();
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        h.Frame();
        Assert.False(b.ActiveSelf);
    }

    public class ReleaseOnDisable : Behaviour
    {
        public SceneObject? other;
        /// <summary>
        /// Clears the target after asking, so a later disabling of the same object does not ask
        /// again.
        /// </summary>
        public override void WhenDisabled() { if (other != null) ObjectPoolManager.Instance.Release(other, 0); other = null; }
    }

    [Fact]
    public void SameNamedPoolsFromSceneAndPresetAreBothMadeButOneServesEveryRequest()
    {
        using var h = new GameHarness();
        var sceneNode = new PoolLibraryNode(2, "Shot", BulletTemplate("Scene shot"));
        var preset = new ObjectPoolPreset();
        var presetNode = new PoolLibraryNode(2, "Shot", BulletTemplate("Preset shot"));
        preset.Library.Nodes.Add(presetNode);
        // The null entry comes before the real preset, so set-up has to step over it and still
        // reach the one behind it.
        var m = Level(h, m => { m.UsePreset = true; m.Presets.Add(null!); m.Presets.Add(preset); }, sceneNode);

        Assert.Equal(2, m.PoolLibrary.Nodes.Count);
        Assert.NotNull(presetNode.Instances);                  // the preset's own node was filled
        Assert.Equal(2, m.Transform.Children.Count(c => c.Name == "Shot"));
        var serving = m.PoolLibrary.Find("Shot")!;
        var idle = serving == sceneNode ? presetNode : sceneNode;
        var got = Enumerable.Range(0, 3).Select(_ => m.Acquire("Shot", Vector3.Zero, Quaternion.Identity)).ToList();
        Assert.Equal(Copies(serving), got.Take(2));
        Assert.Equal(serving.Template.GetComponent<PoolProbe>() != null, got[2]!.GetComponent<PoolProbe>() != null);
        Assert.DoesNotContain(got[2], Copies(idle));
        Assert.All(idle.Instances!, i => Assert.False(i.Acquired));
    }

    [Fact]
    public void SortIsCultureAwareAndFindIsOrdinal()
    {
        // The current culture outlives the test, so it is put back in the finally block even when
        // a check fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            var lib = new PoolLibrary();
            // Only the names matter here: no manager fills these nodes, so a count of zero and a
            // null template are enough.
            foreach (var n in new[] { "b", "B", "a", "A", "Ä" }) lib.Nodes.Add(new PoolLibraryNode(0, n, null!));
            lib.Sort();
            var order = lib.Nodes.Select(n => n.Name).ToList();
            // Culture order keeps the forms of a letter together. Ordinal order would be A, B, a,
            // b, Ä, so Find cannot rely on the list being in ordinal order and must still tell "a"
            // from "A".
            Assert.Equal(new[] { "a", "A", "Ä", "b", "B" }, order);
            Assert.Equal("A", lib.Find("A")!.Name);
            Assert.Equal("a", lib["a"]!.Name);
            Assert.Null(lib.Find("c"));
            Assert.Null(lib.Find("a "));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    public void DisablingTheManagerDestroysEveryCopyAndSetUpIsNotRepeated(string how)
    {
        using var h = new GameHarness();
        var node = new PoolLibraryNode(3, "Bullet", BulletTemplate());
        var m = Level(h, m => m.Detatch = true, node);
        var detached = m.Acquire("Bullet", Vector3.One, Quaternion.Identity);
        var moved = m.Acquire("Bullet", Vector3.One, Quaternion.Identity)!;
        // The three copies now stand in three places: at the top level, under an unrelated object
        // and under the container. Destroying the container alone would reach only the last.
        moved.Transform.SetParent(new SceneObject("holder").Transform);
        // Taken before the shutdown, which sets Instances to null.
        var copies = Copies(node).ToList();
        var container = node.HierarchyNode!;

        if (how == "disable") m.Enabled = false; else m.SceneObject.SetActive(false);
        h.Frame();
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.True(container.IsDestroyed);
        Assert.Null(node.Instances);
        Assert.Single(m.PoolLibrary.Nodes);

        if (how == "disable") m.Enabled = true; else m.SceneObject.SetActive(true);
        h.Frame();
        Assert.Null(node.Instances);
        // The node stays in the library without copies, so its name is still known. The request
        // makes an extra from the template, and with enforcement on it gives null instead of an
        // exception.
        var extra = m.Acquire("Bullet", Vector3.One, Quaternion.Identity);
        Assert.DoesNotContain(extra, copies);
        m.EnforcePooling = true;
        Assert.Null(m.Acquire("Bullet", Vector3.One, Quaternion.Identity));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void LoadingAnotherSceneShutsThePoolsDownQuietly()
    {
        using var h = new GameHarness();
        var node = new PoolLibraryNode(2, "Bullet", BulletTemplate());
        var m = Level(h, m => m.Detatch = true, node);
        var copy = m.Acquire("Bullet", Vector3.One, Quaternion.Identity)!;
        // Still has five seconds to run when the scene goes away. Neither this pending release nor
        // the detached copy may cause an error during or after the change.
        m.Release(copy, 5);
        h.Build("next", s => new SceneObject("ground"));
        h.Frames(2);
        Assert.True(copy.IsDestroyed);
        Assert.Null(node.Instances);
        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InstanceWithoutAPoolObjectIsAnError(bool objectWithoutManager)
    {
        using var h = new GameHarness();
        // The object named "pool" is only made to stand in the scene, without a manager of its own.
        h.Build("empty", s => { if (objectWithoutManager) _ = new SceneObject("pool"); new SceneObject("x").AddComponent<ObjectPoolManager>(); });
        h.Frame();
        // Both scenes hold a manager, on an object called "x". The lookup goes by the object name
        // "pool", so that manager is not found, and a "pool" object without a manager gives the
        // same error.
        var ex = Assert.Throws<MurmurPoolException>(() => ObjectPoolManager.Instance);
        Assert.Equal(NoPoolText, ex.Message);
        Assert.Contains(NoPoolText, h.Errors);
    }

    [Fact]
    public void InstanceIsLookedUpAgainAfterTheCachedManagerIsDestroyed()
    {
        using var h = new GameHarness();
        var first = Level(h, null);
        Assert.Same(first, ObjectPoolManager.Instance);
        Assert.Same(first, ObjectPoolManager.Instance);
        // Building a new scene destroys the first manager while Instance still has it cached. The
        // next read must notice that and look up the new one.
        var second = Level(h, null);
        Assert.NotSame(first, second);
        Assert.Same(second, ObjectPoolManager.Instance);
    }

    [Fact]
    public void SetUpWithoutALibraryIsAnError()
    {
        using var h = new GameHarness();
        // Reaches the private field by its name, so renaming it in the manager breaks this line:
        // GetField would return null. Level touches PoolLibrary before it runs this callback, so
        // the null is first met at set-up.
        var m = Level(h, m => typeof(ObjectPoolManager).GetField("m_poolLibrary", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(m, null));
        Assert.Contains("Pool Library is null, something failed to initialize!", h.Errors);
        // The exception thrown during set-up does not come out of the frame. The harness only
        // shows it among the errors, which is why Level returns normally.
        Assert.Contains(h.Errors, e => e.Contains(nameof(MurmurPoolException), StringComparison.Ordinal));
        Assert.Null(m.PoolLibrary);
        Assert.Throws<MurmurPoolException>(() => m.Acquire("Bullet", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void AcquisitionBeforeSetUpTakesNothingFromThePools()
    {
        using var h = new GameHarness();
        var node = new PoolLibraryNode(2, "Bullet", BulletTemplate());
        SceneObject? early = null;
        h.Build("early", s =>
        {
            // The user's first frame runs before the manager's.
            new SceneObject("gun").AddComponent<AcquireAtFirstFrame>().got = o => early = o;
            var pool = new SceneObject("pool");
            pool.AddComponent<ObjectPoolManager>().PoolLibrary.Nodes.Add(node);
        });
        h.Frame();
        Assert.NotNull(early);
        // The pool is known by name but not filled yet, so the gun gets an extra copy made from
        // the template, and set-up afterwards still fills the pool with two free copies.
        Assert.DoesNotContain(early, Copies(node));
        Assert.Equal("Bullet", early.Name);
        Assert.All(node.Instances!, i => Assert.False(i.Acquired));
    }

    public class AcquireAtFirstFrame : Behaviour
    {
        [NotCopied] public Action<SceneObject?>? got;
        /// <summary>
        /// The callback has to be set between adding the component and the first frame, as it is
        /// called without a null check.
        /// </summary>
        public override void FirstFrame() => got!(ObjectPoolManager.Instance.Acquire("Bullet", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void PoolsAddedAndRemovedAtRunTime()
    {
        using var h = new GameHarness();
        var m = Level(h, null, new PoolLibraryNode(1, "Zed", BulletTemplate()));
        // Fills the pool at once: the checks below find both copies without another frame. The new
        // node is also sorted in, so "Rocket" stands before the older "Zed".
        m.Add(BulletTemplate("Rocket template"), "Rocket", 2);
        Assert.Equal(new[] { "Rocket", "Zed" }, m.PoolLibrary.Nodes.Select(n => n.Name));
        var node = m.PoolLibrary.Find("Rocket")!;
        Assert.Equal(m.Transform, node.HierarchyNode!.Transform.Parent);
        Assert.Equal(2, node.HierarchyNode.Transform.ChildCount);
        var rocket = m.Acquire("Rocket", Vector3.One, Quaternion.Identity)!;
        Assert.Equal("Rocket", rocket.Name);

        var copies = Copies(node).ToList();
        m.Remove("Rocket");
        // Removing a name that has no pool does nothing and raises no error.
        m.Remove("nothing");
        h.Frame();
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        // Removal destroys the copies but leaves their container in the scene. The name is gone
        // from the library as well, so asking for it throws, unlike a pool that is merely empty.
        Assert.False(node.HierarchyNode.IsDestroyed);
        Assert.Null(m.PoolLibrary.Find("Rocket"));
        Assert.Throws<MurmurPoolException>(() => m.Acquire("Rocket", Vector3.One, Quaternion.Identity));
    }

    [Fact]
    public void PersistentManagerKeepsItsPoolsAcrossSceneLoads()
    {
        using var h = new GameHarness();
        var node = new PoolLibraryNode(1, "Bullet", BulletTemplate());
        var m = Level(h, m => m.Persistent = true, node);
        h.Build("next", s => new SceneObject("ground"));
        h.Frame();
        Assert.True(m.IsLive);
        Assert.Same(m, ObjectPoolManager.Instance);
        // The manager outlived the scene change together with its copies: entry 0 is still there
        // and is handed out, where a manager that is not persistent would have lost its Instances.
        Assert.Same(node.Instances![0].SceneObject, m.Acquire("Bullet", Vector3.One, Quaternion.Identity));
    }
}
