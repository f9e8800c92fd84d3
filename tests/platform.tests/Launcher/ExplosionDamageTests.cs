using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Launcher;

public class ExplosionDamageTests
{
    /// <summary>Records every "Damage" its object receives.</summary>
    public sealed class Hurt : Behaviour
    {
        [NotCopied] public readonly List<float> taken = new();
        public void Damage(float amount) => taken.Add(amount);
    }

    /// <summary>A one-metre box with a recorder whose near face is <paramref name="gap"/> metres from the origin along +X.</summary>
    static Hurt Box(string name, float gap)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(gap + 0.5f, 0, 0);
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        return o.AddComponent<Hurt>();
    }

    [Theory]
    // gap from the blast centre to the box's near face → damage (Damage 80, Radius 8)
    [InlineData(0f, 0.75f, 80f)]      // touching the centre: the full amount
    [InlineData(4f, 0.75f, 50f)]      // half way: 80 × (1 − 0.75 × 0.5)
    [InlineData(7.99f, 0.75f, 20.075f)] // just inside the edge: a quarter is left
    [InlineData(8.2f, 0.75f, 0f)]     // beyond the radius: nothing at all
    [InlineData(4f, 0f, 80f)]         // no falloff: the full amount anywhere inside
    [InlineData(4f, 1f, 40f)]         // full falloff: nothing left by the edge
    public void DamageFallsFromTheCentreToTheEdgeAndStopsBeyond(float gap, float falloff, float expected)
    {
        using var h = new GameHarness();
        var (target, blast) = h.Build("blast", s =>
        {
            Hurt target = Box("target", gap);
            var b = new SceneObject("blast");
            var blast = b.AddComponent<ExplosionDamage>();
            blast.Damage = 80; blast.Radius = 8; blast.Falloff = falloff;
            return (target, blast);
        });
        h.Frame();
        if (expected == 0) Assert.Empty(target.taken);
        else Assert.Equal(expected, Assert.Single(target.taken), 1);
        // A second hand-out (a pool runs the first-frame routine again) strikes once more.
        blast.SceneObject.SendMessage(Behaviour.FirstFrameName);
        Assert.Equal(expected == 0 ? 0 : 2, target.taken.Count);
    }

    [Fact]
    public void AnObjectWithSeveralCollidersIsStruckOnceByTheNearestAndTheBlastSparesItsOwnObject()
    {
        using var h = new GameHarness();
        var (target, own) = h.Build("blast", s =>
        {
            Hurt target = Box("target", 2);
            var far = target.SceneObject.AddComponent<SphereCollider>();
            far.Center = new Vector3(3, 0, 0);
            far.Radius = 0.5f;
            var b = new SceneObject("blast");
            b.AddComponent<SphereCollider>().Radius = 0.3f;
            var own = b.AddComponent<Hurt>();
            var blast = b.AddComponent<ExplosionDamage>();
            blast.Damage = 100; blast.Radius = 10; blast.Falloff = 1;
            return (target, own);
        });
        h.Frame();
        Assert.Equal(80f, Assert.Single(target.taken), 2);
        Assert.Empty(own.taken);
    }
}
