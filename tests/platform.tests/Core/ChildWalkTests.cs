using Hoverhawk.Harness;

namespace Hoverhawk.Platform.Tests.Core;

/// <summary>
/// Notes when it wakes or hears "Ping", and then wakes or pings another tree, moves a sibling
/// to another parent, or fails, as it is told.
/// </summary>
public sealed class Waker : Behaviour
{
    public List<string>? journal;
    public SceneObject? other;
    public Transform? moveAway, moveTo;
    public bool fail;

    void Act(string what)
    {
        journal?.Add(Name);
        if (moveAway != null) { var t = moveAway; moveAway = null; t.SetParent(moveTo, false); }
        if (other != null)
        {
            var o = other; other = null;
            if (what == "wake") o.SetActive(true); else o.BroadcastMessage("Ping");
        }
        if (fail) throw new InvalidOperationException("waker failed");
    }

    public override void WhenEnabled() => Act("wake");
    public void Ping() => Act("ping");
}

/// <summary>Notes its own destruction and then destroys another tree at once, as it is told.</summary>
public sealed class DestroyNoter : Behaviour
{
    public List<string>? journal;
    public SceneObject? other;

    public override void WhenDisabled() => journal?.Add(Name + " off");

    public override void WhenDestroyed()
    {
        journal?.Add(Name + " gone");
        if (other != null) { var o = other; other = null; Engine!.DestroyObjectNow(o); }
    }
}

/// <summary>
/// Activation and messages to descendants walk a snapshot of each child list. The snapshots are
/// stacked on the engine, so the walks must nest (a callback starting another walk, big enough to
/// grow the stack), survive callbacks that move children or fail, and leave nothing behind.
/// </summary>
public class ChildWalkTests
{
    [Theory]
    [InlineData("wake")]
    [InlineData("ping")]
    public void NestedWalksReachEveryChildOnceInOrderAndLeaveTheStackEmpty(string how)
    {
        using var h = new GameHarness();
        var journal = new List<string>();
        SceneObject? root = null, other = null, elsewhere = null;
        h.Build("walks", s =>
        {
            elsewhere = new SceneObject("elsewhere");
            // A second tree wider than the stack starts, woken or pinged from inside the first walk.
            other = new SceneObject("other");
            for (int i = 0; i < 50; i++) new SceneObject("o" + i, other).AddComponent<Waker>();
            root = new SceneObject("root");
            for (int i = 0; i < 40; i++)
            {
                var c = new SceneObject("c" + i, root);
                c.AddComponent<Waker>();
                new SceneObject("c" + i + " leaf", c).AddComponent<Waker>();
            }
            if (how == "wake") { other.SetActive(false); root.SetActive(false); }
        });
        h.Frame();
        foreach (var w in h.Engine.Objects.SelectMany(o => o.Components).OfType<Waker>()) w.journal = journal;
        Assert.NotNull(root); Assert.NotNull(other); Assert.NotNull(elsewhere);
        var kids = root.Transform.Children.ToList();
        var first = kids[0].SceneObject.GetComponent<Waker>()!;
        first.other = other;
        // The second child moves the third out of the tree while the walk is on it: the third is
        // still reached once (it wakes as it joins its new, active parent; a message still reaches it).
        var second = kids[1].SceneObject.GetComponent<Waker>()!;
        second.moveAway = kids[2];
        second.moveTo = elsewhere.Transform;
        kids[5].SceneObject.GetComponent<Waker>()!.fail = true;

        if (how == "wake") root.SetActive(true); else root.BroadcastMessage("Ping");

        var want = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            if (i == 2 && how == "wake") continue; // woken while the second child's callback moved it
            want.Add("c" + i);
            if (i == 0) want.AddRange(Enumerable.Range(0, 50).Select(k => "o" + k));
            if (i == 1 && how == "wake") want.AddRange(new[] { "c2", "c2 leaf" });
            want.Add("c" + i + " leaf");
        }
        Assert.Equal(want, journal);
        Assert.All(kids, k => Assert.True(k.SceneObject.ActiveInHierarchy));
        Assert.Contains(h.Errors, e => e.Contains("waker failed", StringComparison.Ordinal));
        Assert.Equal(0, h.Engine.walkTop);
        Assert.All(h.Engine.walkStack, t => Assert.Null(t)); // no snapshot keeps an object alive

        // And back down: every child of the tree is put to sleep, the stack is left as it was.
        root.SetActive(false);
        Assert.All(kids.Where(k => k != kids[2]), k => Assert.False(k.SceneObject.ActiveInHierarchy));
        Assert.Equal(0, h.Engine.walkTop);
    }

    // Destroying a tree walks the same stacked snapshots (and one of the components): a tree wider
    // than the stack starts, and one destroyed at once from a destroyed callback halfway through.
    [Theory]
    [InlineData(3, false)]
    [InlineData(40, false)]
    [InlineData(3, true)]
    [InlineData(40, true)]
    public void DestroyingATreeReachesEveryObjectOnceAndNestsAnotherDestruction(int width, bool nested)
    {
        using var h = new GameHarness();
        var journal = new List<string>();
        var (root, other) = h.Build("dying", s =>
        {
            static SceneObject Tree(string name, int width, SceneObject? parent = null)
            {
                var top = new SceneObject(name, parent);
                top.AddComponent<DestroyNoter>();
                for (int i = 0; i < width; i++)
                {
                    var c = new SceneObject(name + i, top);
                    c.AddComponent<DestroyNoter>();
                    for (int k = 0; k < 2; k++) new SceneObject(name + i + "." + k, c).AddComponent<DestroyNoter>();
                }
                return top;
            }
            return (Tree("r", width), Tree("o", 2));
        });
        h.Frame();
        foreach (var n in h.Engine.Objects.SelectMany(o => o.Components).OfType<DestroyNoter>()) n.journal = journal;
        int middle = width / 2;
        if (nested) root.Transform.GetChild(middle).SceneObject.GetComponent<DestroyNoter>()!.other = other;

        h.Engine.DestroyObjectNow(root);

        // Switched off top down, then destroyed children first; the other tree entirely at the point
        // where the middle child's callback destroyed it.
        static void Off(string name, int width, List<string> into)
        {
            into.Add(name + " off");
            for (int i = 0; i < width; i++) { into.Add(name + i + " off"); for (int k = 0; k < 2; k++) into.Add(name + i + "." + k + " off"); }
        }
        var want = new List<string>();
        Off("r", width, want);
        for (int i = 0; i < width; i++)
        {
            for (int k = 0; k < 2; k++) want.Add("r" + i + "." + k + " gone");
            want.Add("r" + i + " gone");
            if (nested && i == middle)
            {
                Off("o", 2, want);
                for (int j = 0; j < 2; j++) { for (int k = 0; k < 2; k++) want.Add("o" + j + "." + k + " gone"); want.Add("o" + j + " gone"); }
                want.Add("o gone");
            }
        }
        want.Add("r gone");
        Assert.Equal(want, journal);
        Assert.True(root.IsDestroyed);
        Assert.Equal(nested, other.IsDestroyed);
        Assert.DoesNotContain(h.Engine.Objects, o => o.Name.StartsWith('r') || (nested && o.Name.StartsWith('o')));
        Assert.Equal(0, h.Engine.walkTop);
        Assert.All(h.Engine.walkStack, t => Assert.Null(t));
    }
}
