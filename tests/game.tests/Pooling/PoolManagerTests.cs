/*
 * Checks how copies of a template are made ahead of time, handed out in turn and started again. A
 * test builds a scene holding a PoolManager and creator behaviours that point at templates, then
 * steps a frame; creators act in their first frame, so the pools are read only after it. The
 * copies sit under a holder object below the manager, and the PoolProbe they carry records how
 * often and where they were enabled. PoolManager.instance is static, so what it returns depends on
 * the scene that is live at the time.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Pooling;

public class PoolManagerTests
{
    /// <summary>
    /// The probe goes on the template, so copies made from it carry one too. Its recording fields
    /// are marked NotCopied, which lets a test read counts that belong to a single copy.
    /// </summary>
    static SceneObject Effect(string name = "Blast")
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<PoolProbe>();
        return t;
    }

    /// <summary>
    /// Finds the holder by name and returns its children, the pooled copies. Single throws when no
    /// holder or more than one matches, so this only suits templates whose names are unique in the
    /// scene.
    /// </summary>
    static IReadOnlyList<Transform> Holder(PoolManager m, string templateName)
        => m.Transform.Children.Single(c => c.Name == templateName + " pool").Children;

    [Fact]
    public void ARingOfTwoHandsTheFirstCopyOutAgainOnTheThirdRequest()
    {
        using var h = new GameHarness();
        var blast = Effect();
        // Added before the scene is built, because the copies are made from the template as it
        // stands when the creator runs.
        blast.AddComponent<ReuseCounter>();
        var m = h.Build("queue", s =>
        {
            PoolManager m = new SceneObject("queue pool").AddComponent<PoolManager>();
            new SceneObject("maker").AddComponent<toObj>().tank = blast;
            return m;
        });
        h.Frame();
        Assert.Same(m, PoolManager.instance);
        // The list is a snapshot of the order before any reuse; the comparison near the end needs
        // it to show that handing copies out neither reorders the holder nor adds to it.
        var copies = Holder(m, "Blast").Select(t => t.SceneObject).ToList();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.All(copies, c => Assert.Equal("Blast" + Templates.CopySuffix, c.Name));

        // Three different places against two copies: request 1 goes to copy 0, request 2 to copy
        // 1, and request 3 wraps round to copy 0. The distinct positions tell which request each
        // copy served last.
        var places = new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0) };
        foreach (var p in places) PoolManager.instance!.ReuseObject(blast, p, Quaternion.Identity);

        var first = copies[0].GetComponent<PoolProbe>()!;
        Assert.True(copies[0].ActiveSelf && copies[1].ActiveSelf);
        Assert.Equal(places[2], copies[0].Transform.Position);
        Assert.Equal(places[1], copies[1].Transform.Position);
        // Restarted while still showing: disabled, then enabled again (before it was moved).
        Assert.Equal(3, first.enabledAt.Count);               // made, first request, third request
        // The third request enables the copy before moving it, so the probe still reads the place
        // given by the first request. Moving first would record places[2] here.
        Assert.Equal(places[0], first.enabledAt[2]);
        Assert.Equal(2, first.disabledCount);                 // parked when made, restarted on the third request
        // Copy 0 served requests 1 and 3, copy 1 only request 2, and each request notifies the
        // copy once.
        Assert.Equal(2, copies[0].GetComponent<ReuseCounter>()!.reused);
        Assert.Equal(1, copies[1].GetComponent<ReuseCounter>()!.reused);
        Assert.Equal(copies, Holder(m, "Blast").Select(t => t.SceneObject));
        Assert.Empty(h.Errors);
    }

    [Theory]
    // the creator whose first frame runs first wins; the other call does nothing
    [InlineData(true, 1)]
    [InlineData(false, 10)]
    public void TwoCreatorsForOneTemplateMakeOnePoolOfTheFirstSize(bool oneFirst, int expected)
    {
        using var h = new GameHarness();
        var blast = Effect();
        var m = h.Build("queue", s =>
        {
            PoolManager m = new SceneObject("queue pool").AddComponent<PoolManager>();
            // The two conditional lines swap the creation order around the "ten" object, which
            // decides whose first frame comes first.
            if (oneFirst) new SceneObject("one").AddComponent<oneObj>().tank = blast;
            new SceneObject("ten").AddComponent<tenObj>().tank = blast;
            if (!oneFirst) new SceneObject("one").AddComponent<oneObj>().tank = blast;
            return m;
        });
        h.Frame();
        // A second holder for the same template would fail here, before the size is even looked
        // at.
        Assert.Single(m.Transform.Children);
        Assert.Equal(expected, Holder(m, "Blast").Count);
    }

    [Fact]
    public void CreatorsMakeTheSizesOfTheirTable()
    {
        using var h = new GameHarness();
        var templates = Enumerable.Range(0, 6).Select(i => Effect("E" + i)).ToArray();
        var m = h.Build("queue", s =>
        {
            PoolManager m = new SceneObject("queue pool").AddComponent<PoolManager>();
            new SceneObject("a").AddComponent<oneObj>().tank = templates[0];
            new SceneObject("b").AddComponent<toObj>().tank = templates[1];
            new SceneObject("c").AddComponent<droneg>().tank = templates[2];
            new SceneObject("d").AddComponent<tenObj>().tank = templates[3];
            var p2 = new SceneObject("e").AddComponent<Pool2>();
            p2.tank = templates[4];
            // Set while the scene is being built, so the value is in place before the first frame
            // reads it. The last assertion of this test covers the default of 1.
            p2.count = 5;
            new SceneObject("f").AddComponent<tmanager>().cug = templates[5];
            return m;
        });
        h.Frame();
        // Sizes are listed in the order of the templates E0 to E5, so a changed creator size shows
        // up at its own index.
        Assert.Equal(new[] { 1, 2, 4, 10, 5, 3 }, Enumerable.Range(0, 6).Select(i => Holder(m, "E" + i).Count));
        Assert.Equal(1, new SceneObject("x").AddComponent<Pool2>().count);
    }

    [Fact]
    public void TemplatesAreKeyedByIdentityNotByName()
    {
        using var h = new GameHarness();
        var a = Effect("Smoke");
        var b = Effect("Smoke");
        // Shares its name with the two pooled templates but is given to no creator. A lookup by
        // name would find a pool for it and show a copy.
        var stranger = Effect("Smoke");
        var m = h.Build("queue", s =>
        {
            PoolManager m = new SceneObject("queue pool").AddComponent<PoolManager>();
            new SceneObject("a").AddComponent<oneObj>().tank = a;
            new SceneObject("b").AddComponent<toObj>().tank = b;
            return m;
        });
        h.Frame();
        Assert.Equal(2, m.Transform.Children.Count(c => c.Name == "Smoke pool"));
        // A template without a pool: nothing happens.
        m.ReuseObject(stranger, Vector3.One, Quaternion.Identity);
        // A null template is accepted and ignored as well; the next assertion checks that neither
        // request activated a copy.
        m.ReuseObject(null, Vector3.One, Quaternion.Identity);
        Assert.All(m.Transform.Children.SelectMany(c => c.Children), c => Assert.False(c.SceneObject.ActiveSelf));
        // The reuse of b's pool leaves a's pool alone.
        m.ReuseObject(b, Vector3.One, Quaternion.Identity);
        var pools = m.Transform.Children.ToList();
        // The holders stand in creation order, a's single copy first and b's two after it, so one
        // active copy in the second holder gives 0 and 1.
        Assert.Equal(new[] { 0, 1 }, pools.Select(p => p.Children.Count(c => c.SceneObject.ActiveSelf)));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ReuseCreatorShowsACopyAtItsOwnPlace()
    {
        using var h = new GameHarness();
        var cug = Effect("Cug");
        var where = new Vector3(4, 5, 6);
        var turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        var m = h.Build("queue", s =>
        {
            PoolManager m = new SceneObject("queue pool").AddComponent<PoolManager>();
            // The maker is added before the user, so the pool exists by the time the user asks for
            // a copy within the same frame.
            new SceneObject("maker").AddComponent<tmanager>().cug = cug;
            var user = new SceneObject("user");
            user.Transform.Position = where;
            user.Transform.Rotation = turn;
            user.AddComponent<tmanager1>().cug = cug;
            return m;
        });
        h.Frame();
        var shown = Holder(m, "Cug").Where(t => t.SceneObject.ActiveSelf).ToList();
        // The pool holds three copies; one request must show exactly one of them.
        Assert.Single(shown);
        Assert.Equal(where, shown[0].Position);
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees of rounding error.
        Assert.True(Quaternion.Dot(turn, shown[0].Rotation) > 0.9999f);
    }

    [Fact]
    public void WithoutAQueuePoolCreatorsAndUsersDoNothing()
    {
        using var h = new GameHarness();
        var blast = Effect();
        h.Build("bare", s =>
        {
            new SceneObject("maker").AddComponent<tenObj>().tank = blast;
            new SceneObject("user").AddComponent<tmanager1>().cug = blast;
            // This creator has no template set, which covers the missing template together with
            // the missing manager.
            new SceneObject("unset").AddComponent<oneObj>();
        });
        h.Frames(2);
        Assert.Null(PoolManager.instance);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void InstanceIsLookedUpAgainAfterTheManagerIsDestroyed()
    {
        using var h = new GameHarness();
        var first = h.Build("one", s => new SceneObject("q").AddComponent<PoolManager>());
        h.Frame();
        Assert.Same(first, PoolManager.instance);
        // Building the second scene replaces the first, so a reference kept from scene "one" would
        // make the last assertion fail.
        var second = h.Build("two", s => new SceneObject("q").AddComponent<PoolManager>());
        h.Frame();
        Assert.Same(second, PoolManager.instance);
    }
}
