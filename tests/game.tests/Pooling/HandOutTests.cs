using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Pooling;

/// <summary>Gives its object back to the pool while the pool is still handing it out (a shot that hits at once).</summary>
public class GivesItselfBack : Behaviour
{
    public string when = "";
    [NotCopied] public bool armed;
    void Back(string now)
    {
        if (!armed || now != when) return;
        ObjectPoolManager.Instance.Release(SceneObject);
    }
    public override void WhenEnabled() => Back("enabled");
    public override void FirstFrame() => Back("first");
}

public class HandOutTests
{
    [Theory]
    [InlineData("enabled", false)]
    [InlineData("first", false)]
    [InlineData("enabled", true)]
    [InlineData("first", true)]
    public void ACopyThatGivesItselfBackDuringItsHandOutIsParkedAndReturnedNotLost(string when, bool enforce)
    {
        using var h = new GameHarness();
        var template = SceneObject.CreateTemplate("Shot");
        template.AddComponent<GivesItselfBack>().when = when;
        var node = new PoolLibraryNode(3, "Shot", template);
        var m = h.Build("pools", s =>
        {
            var pool = new SceneObject("pool");
            ObjectPoolManager m = pool.AddComponent<ObjectPoolManager>();
            m.EnforcePooling = enforce;
            m.PoolLibrary.Nodes.Add(node);
            return m;
        });
        h.Frame();
        foreach (var i in node.Instances!) i.SceneObject.GetComponent<GivesItselfBack>()!.armed = true;

        int objectsBefore = h.Engine.Objects.Count;
        for (int shot = 0; shot < 10; shot++)
        {
            var got = m.Acquire("Shot", new Vector3(shot, 1, 0), Quaternion.Identity);
            Assert.Same(node.Instances[0].SceneObject, got); // the first copy, every time: it is parked again at once
            Assert.False(got!.ActiveSelf);
            h.Frame();
        }
        Assert.All(node.Instances, i => Assert.False(i.Acquired));
        Assert.Equal(objectsBefore, h.Engine.Objects.Count); // no extra copy was made
        Assert.Empty(h.Errors);
    }
}

/// <summary>Counts the times it goes live.</summary>
public class WakeCounter : Behaviour
{
    [NotCopied] public int wakes;
    public override void WhenEnabled() => wakes++;
}

public class ChangedCopyTests
{
    [Theory]
    // where the behaviour joins the handed-out copy: on the copy itself, on a new child of it
    [InlineData(false)]
    [InlineData(true)]
    public void ABehaviourThatJoinsAHandedOutCopyIsSwitchedOffAndOnWithIt(bool onNewChild)
    {
        using var h = new GameHarness();
        var template = SceneObject.CreateTemplate("Shot");
        template.AddChild("head").AddComponent<WakeCounter>();
        var node = new PoolLibraryNode(1, "Shot", template);
        var m = h.Build("pools", s =>
        {
            var pool = new SceneObject("pool");
            ObjectPoolManager m = pool.AddComponent<ObjectPoolManager>();
            m.PoolLibrary.Nodes.Add(node);
            return m;
        });
        h.Frame();
        // A first hand-out and release, so the copy's lists are made before it changes.
        m.Release(m.Acquire("Shot", Vector3.Zero, Quaternion.Identity)!);
        var copy = m.Acquire("Shot", Vector3.Zero, Quaternion.Identity)!;
        var host = onNewChild ? copy.AddChild("extra") : copy;
        var added = host.AddComponent<WakeCounter>();
        Assert.True(added.IsLive);

        m.Release(copy);
        Assert.False(added.IsLive);
        Assert.False(added.Enabled);  // the release switches off every behaviour of the copy, the new one too
        Assert.False(host.ActiveInHierarchy);
        Assert.Same(copy, m.Acquire("Shot", Vector3.One, Quaternion.Identity));
        Assert.True(added.IsLive && added.Enabled);
        Assert.Equal(2, added.wakes);
        Assert.Empty(h.Errors);
    }
}
