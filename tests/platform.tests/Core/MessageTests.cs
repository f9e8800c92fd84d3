using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Core;

public sealed class FloatReceiver : Behaviour
{
    /// <summary>
    /// -1 means nothing has arrived yet; no message in the test carries that value.
    /// </summary>
    public float got = -1;
    public void Damage(float amount) => got = amount;
    public void ApplyDamage(float amount) => got = amount;
}

public sealed class IntReceiver : Behaviour
{
    public int got = -1;
    public void ApplyDamage(int amount) => got = amount;
}

public sealed class NoArgReceiver : Behaviour
{
    public int firstFrames;
    public override void FirstFrame() => firstFrames++;
}

/// <summary>Operations of several kinds on a base class, to be reached through a class derived from it.</summary>
public class HeardBase : Behaviour
{
    public List<string> heard = new();
    public void Loud() => heard.Add("loud");
    void Quiet() => heard.Add("quiet");
    protected void Hidden() => heard.Add("hidden");
}

public sealed class HeardDerived : HeardBase
{
    public void Own() => heard.Add("own");
}

public class MessageTests
{
    // A name the class has no method of is answered without building anything; the public ones, the
    // base class's included, are still reached by messages, and the others only by calls by name.
    [Theory]
    [InlineData("Loud", "loud", "loud")]
    [InlineData("Own", "own", "own")]
    [InlineData("Quiet", "", "quiet")]
    [InlineData("Hidden", "", "hidden")]
    [InlineData("Nothing", "", "")]
    public void MessagesReachPublicOperationsAndCallsByNameAnyInheritedOnesToo(string op, string bySending, string byName)
    {
        using var h = new GameHarness();
        var d = h.Build("heard", s => new SceneObject("o").AddComponent<HeardDerived>());
        h.Frame();
        d.SceneObject.SendMessage(op);
        Assert.Equal(bySending, string.Concat(d.heard));
        Assert.Equal(byName != "", Messages.HasOperation(typeof(HeardDerived), op));
        d.heard.Clear();
        if (byName != "") Messages.InvokeByName(d, op);
        Assert.Equal(byName, string.Concat(d.heard));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void MessagesReachEveryReceiverWithConvertedArguments()
    {
        using var h = new GameHarness();
        var o = h.Build("m", s =>
        {
            SceneObject o = new SceneObject("target");
            o.AddComponent<FloatReceiver>();
            o.AddComponent<IntReceiver>();
            o.AddComponent<NoArgReceiver>();
            return o;
        });
        h.Frame();
        var f = o.GetComponent<FloatReceiver>()!;
        var i = o.GetComponent<IntReceiver>()!;
        var n = o.GetComponent<NoArgReceiver>()!;

        // The rows depend on their order: a receiver that a message does not reach keeps its value
        // from the row before, as "Nobody" shows with 12.7 and 12.
        var cases = new (string op, object arg, float wantF, int wantI)[]
        {
            ("Damage", 16f, 16f, -1),        // float to the float receiver only
            ("ApplyDamage", 30, 30f, 30),    // int to both, converted for the float one
            ("ApplyDamage", 12.7f, 12.7f, 12), // float to both, truncated for the int one
            ("Nobody", 1f, 12.7f, 12),        // no receiver: nothing happens, no error
        };
        foreach (var (op, arg, wantF, wantI) in cases)
        {
            o.SendMessage(op, arg);
            Assert.Equal(wantF, f.got, 3);
            Assert.Equal(wantI, i.got);
        }
        o.SendMessage(Behaviour.FirstFrameName);
        // One call came from the frame above and one from the message, so a callback that has
        // already run can be called again by name.
        Assert.Equal(2, n.firstFrames);
        Assert.Empty(h.Errors);

        o.SetActive(false);
        o.SendMessage("Damage", 1f);
        Assert.Equal(12.7f, f.got, 3); // inactive objects receive nothing
    }
}
