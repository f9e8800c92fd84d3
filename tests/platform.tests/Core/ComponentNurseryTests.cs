/*
 * Checks that a component is constructed once, at the very call that adds it, whether it is added
 * generically, by type or by copying a template. Stamped counts constructions in a static counter
 * and keeps its own number, so a test reads the counter just before an add and expects the next
 * number on the result. RefusesToBeMade throws from its constructor while a switch is on. Both
 * tests add their components between BeginBuild and EndBuild.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Core;

/// <summary>Notes, when it is constructed, how many constructions its engine's scene had seen by then.</summary>
public class Stamped : Behaviour
{
    /// <summary>
    /// Kept per thread, so constructions on other threads don't disturb a count. It is not reset,
    /// so only the difference from an earlier reading means anything.
    /// </summary>
    public static readonly ThreadLocal<int> Made = new(() => 0);
    public readonly List<int> list = new();
    public int fromInitialiser = 7;
    [NotCopied] public readonly int stamp; // a template copy keeps its own, to show when it was made
    /// <summary>
    /// Field initialisers run before the constructor body, so this is 7 * 2 = 14 even if
    /// fromInitialiser is changed later.
    /// </summary>
    public readonly int doubled;
    public Stamped()
    {
        stamp = ++Made.Value;
        doubled = fromInitialiser * 2;
    }
}

public sealed class StampedChild : Stamped
{
    public string label = "child";
}

public sealed class RefusesToBeMade : Behaviour
{
    /// <summary>
    /// Starts as true on each thread, so a test that turns it off must turn it on again.
    /// </summary>
    public static readonly ThreadLocal<bool> Refuse = new(() => true);
    public RefusesToBeMade()
    {
        if (Refuse.Value) throw new InvalidOperationException("not today");
    }
}

public class ComponentNurseryTests
{
    public static TheoryData<string> Ways => new() { "generic", "by type", "template copy" };

    /// <summary>
    /// A template copy brings its own object, so o stays without the component in that case.
    /// </summary>
    static Stamped Add(string way, SceneObject o, SceneObject template) => way switch
    {
        "generic" => o.AddComponent<StampedChild>(),
        "by type" => (Stamped)o.AddComponent(typeof(StampedChild)),
        _ => Templates.Instantiate(template).GetComponent<StampedChild>()!,
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void ComponentsAreConstructedWhenTheyAreAddedAsNewWouldMakeThem(string way)
    {
        using var h = new GameHarness();
        h.Build("made", s => { });
        var template = SceneObject.CreateTemplate("stamped");
        template.AddComponent<StampedChild>().fromInitialiser = 9; // a template's own field, copied over
        var made = new List<Stamped>();
        h.Engine.BeginBuild();
        for (int i = 0; i < 100; i++)
        {
            int before = Stamped.Made.Value;
            var c = Add(way, new SceneObject("o" + i), template);
            // Constructed at the add itself, not ahead of it with others of its run.
            Assert.Equal(before + 1, c.stamp);
            made.Add(c);
        }
        h.Engine.EndBuild();
        Assert.Equal(100, made.Distinct().Count());
        foreach (var c in made)
        {
            // The template's 9 arrives after construction, so 14 holds for copies too.
            Assert.Equal(14, c.doubled);
            Assert.Equal(way == "template copy" ? 9 : 7, c.fromInitialiser);
            Assert.Equal("child", ((StampedChild)c).label);
            Assert.Empty(c.list);
            Assert.Same(c, c.SceneObject.GetComponent<Stamped>());
        }
        // A list shared with the template or between copies would lower this count.
        Assert.Equal(100, made.Select(c => c.list).Distinct().Count());
        h.Frames(2);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void AConstructorThatThrowsReachesTheCallerAsItIsAndLaterAddsStillWork()
    {
        using var h = new GameHarness();
        h.Build("refused", s => { });
        h.Engine.BeginBuild();
        var o = new SceneObject("o");
        RefusesToBeMade.Refuse.Value = true;
        try
        {
            // Assert.Throws wants the exact type, so an exception wrapped by reflection would fail
            // here and in the add by type below.
            var thrown = Assert.Throws<InvalidOperationException>(() => o.AddComponent<RefusesToBeMade>());
            Assert.Equal("not today", thrown.Message);
            Assert.Throws<InvalidOperationException>(() => o.AddComponent(typeof(RefusesToBeMade)));
            Assert.Null(o.GetComponent<RefusesToBeMade>());
            RefusesToBeMade.Refuse.Value = false;
            var a = o.AddComponent<RefusesToBeMade>();
            var b = new SceneObject("p").AddComponent<RefusesToBeMade>();
            Assert.NotSame(a, b);
            Assert.Same(a, o.GetComponent<RefusesToBeMade>());
        }
        finally
        {
            // The switch outlives the test on its thread, and the build must be closed even when
            // an assertion fails.
            RefusesToBeMade.Refuse.Value = true;
            h.Engine.EndBuild();
        }
    }
}
