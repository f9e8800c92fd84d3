/*
 * Checks how objects are copied from a template. References that point inside the template must
 * lead to the matching parts of the copy, references to anything outside must stay as they are,
 * and plain data is carried over. Tank offers one field for each kind of reference, in single
 * fields, an array, a list and nested data. The second test checks that a copy's callbacks run
 * only once its fields are filled.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Core;

[Serializable]
public sealed class Part
{
    public string? label;
    public SceneObject? thing;
}

public sealed class Tank : Behaviour
{
    public SceneObject? smoke;           // inside the template
    public Transform? turret;            // inside
    public Counter? engine;              // a component inside
    public SceneObject? target;          // outside
    public SceneObject[]? wheels;        // inside, in an array
    public List<Transform> mixed = new(); // inside and outside
    public List<Part> parts = new();    // data holding a reference inside
    public int health = 100;
    /// <summary>
    /// Set to 99 on the template, yet the copy must show 7: the field is skipped in copying and
    /// keeps its initializer's value.
    /// </summary>
    [NotCopied] public int runtimeOnly = 7;
}

public class TemplateTests
{
    [Fact]
    public void CopyRemapsInsideReferencesAndKeepsOutsideOnes()
    {
        using var h = new GameHarness();
        var outside = h.Build("tpl", s => new SceneObject("player"));

        var tpl = SceneObject.CreateTemplate("tank");
        var smoke = tpl.AddChild("smoke");
        smoke.SetActive(false);
        // Local position (0, 1, 0); with the copy placed at (5, 0, 0), its turret must end up at
        // (5, 1, 0).
        var turret = tpl.AddChild("turret", new Vector3(0, 1, 0));
        var w1 = tpl.AddChild("w1"); var w2 = tpl.AddChild("w2");
        var engine = turret.AddComponent<Counter>();
        var tank = tpl.AddComponent<Tank>();
        tank.smoke = smoke; tank.turret = turret.Transform; tank.engine = engine; tank.target = outside;
        tank.wheels = new[] { w1, w2 };
        tank.mixed.Add(turret.Transform); tank.mixed.Add(outside.Transform);
        tank.parts.Add(new Part { label = "hull", thing = w1 });
        tank.health = 55; tank.runtimeOnly = 99;

        var copy = Component.Instantiate(tpl, new Vector3(5, 0, 0), Quaternion.Identity);
        var ct = copy.GetComponent<Tank>()!;
        Assert.Equal("tank" + Templates.CopySuffix, copy.Name);
        Assert.NotSame(tank, ct);
        // Transform.Find reaches inactive children too, and smoke is inactive in template and copy
        // alike.
        Assert.Same(copy.Transform.Find("smoke")!.SceneObject, ct.smoke);
        Assert.False(ct.smoke!.ActiveSelf);
        Assert.Same(copy.Transform.Find("turret"), ct.turret);
        Assert.Same(ct.turret!.SceneObject.GetComponent<Counter>(), ct.engine);
        Assert.Same(outside, ct.target);
        Assert.Equal(new[] { copy.Transform.Find("w1")!.SceneObject, copy.Transform.Find("w2")!.SceneObject }, ct.wheels);
        // The array itself must be new as well as its elements remapped; a shared one would let a
        // change in the copy reach the template.
        Assert.NotSame(tank.wheels, ct.wheels);
        Assert.Same(ct.turret, ct.mixed[0]);
        Assert.Same(outside.Transform, ct.mixed[1]);
        // Part is neither an object nor a component of the scene, so it is duplicated as data, and
        // the reference it holds is remapped to the copy's w1.
        Assert.NotSame(tank.parts[0], ct.parts[0]);
        Assert.Same(copy.Transform.Find("w1")!.SceneObject, ct.parts[0].thing);
        Assert.Equal(55, ct.health);
        Assert.Equal(7, ct.runtimeOnly);
        Assert.Equal(new Vector3(5, 1, 0), ct.turret.Position);
        // The template itself is untouched and not in the scene.
        Assert.Same(smoke, tank.smoke);
        Assert.Null(h.Find("tank"));

        // Two copies do not share their insides.
        var copy2 = Component.Instantiate(tpl, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(ct.smoke, copy2.GetComponent<Tank>()!.smoke);
    }

    [Fact]
    public void InstantiatedCopyRunsLifecycleAfterItsFieldsAreCopied()
    {
        using var h = new GameHarness();
        h.Build("lc", s => { });
        var tpl = SceneObject.CreateTemplate("rec");
        var r = tpl.AddComponent<Recorder>();
        r.label = "copy";
        r.journal = new List<string>(); // lists are data: each copy gets its own
        var parent = new SceneObject("parent");
        var copy = Templates.Instantiate(tpl, Vector3.One, Quaternion.Identity, parent.Transform);
        var copied = copy.GetComponent<Recorder>()!;
        // No frame has run, so both callbacks happen inside Instantiate. The prefix \"copy\" shows
        // that the label was already copied when Created ran.
        Assert.Equal(new[] { "copy.created", "copy.enabled" }, copied.journal);
        // This also proves that the lists are separate: with a shared one, the copy's two entries
        // would appear here.
        Assert.Empty(r.journal); // the template runs no callbacks
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(Vector3.One, copy.Transform.Position);
    }
}
