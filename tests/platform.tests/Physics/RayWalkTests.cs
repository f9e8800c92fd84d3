using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Physics;

/// <summary>
/// The world's ray cast walks the broad-phase tree itself, nearest box first. It must strike
/// exactly what testing every live collider on its own strikes, whatever the mask, the
/// triggers, the length, and rays that graze faces, run along an axis or start inside.
/// </summary>
public class RayWalkTests
{
    static readonly int[] LayerChoices = { Layers.Default, Layers.Default, Layers.Ground, Layers.Enemy, Layers.IgnoreRaycast };

    /// <summary>A yard of boxes, spheres and capsules, some turned, some on whole-unit corners, some triggers, and a few bodies.</summary>
    static List<Collider> BuildYard(GameHarness h)
    {
        var all = new List<Collider>();
        h.Build("yard", s =>
        {
            var r = new Random(3);
            for (int i = 0; i < 300; i++)
            {
                var o = new SceneObject("c" + i);
                bool onGrid = i % 4 == 0;
                o.Transform.Position = onGrid
                    ? new Vector3(r.Next(-20, 21), r.Next(0, 4), r.Next(-20, 21))
                    : new Vector3(r.NextSingle() * 40 - 20, r.NextSingle() * 6, r.NextSingle() * 40 - 20);
                if (!onGrid) o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(r.NextSingle() * 6.28f, r.NextSingle(), 0);
                o.Layer = LayerChoices[r.Next(LayerChoices.Length)];
                Collider c = (i % 3) switch
                {
                    0 => o.AddComponent<BoxCollider>(),
                    1 => o.AddComponent<SphereCollider>(),
                    _ => o.AddComponent<CapsuleCollider>(),
                };
                if (c is BoxCollider b) b.Size = onGrid ? Vector3.One : new Vector3(0.5f + r.NextSingle() * 3, 0.5f + r.NextSingle() * 3, 0.5f + r.NextSingle() * 3);
                if (c is SphereCollider sp) sp.Radius = 0.3f + r.NextSingle() * 1.5f;
                c.IsTrigger = i % 7 == 0;
                if (i % 25 == 0) o.AddComponent<RigidBody>().UseGravity = false;
                all.Add(c);
            }
        });
        h.Frames(2);
        return all;
    }

    /// <summary>The nearest struck live collider found by casting against each one alone.</summary>
    static (Collider? c, float d) EveryCollider(List<Collider> all, Vector3 o, Vector3 dir, float max, int mask, bool triggers)
    {
        Collider? best = null; float bestD = float.PositiveInfinity;
        foreach (var c in all)
        {
            if (c.IsDestroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
            if (c.IsTrigger && !triggers) continue;
            if ((mask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (c.Raycast(o, dir, out var hit, max) && hit.Distance < bestD) { best = c; bestD = hit.Distance; }
        }
        return (best, bestD);
    }

    static IEnumerable<(Vector3 o, Vector3 d, float max)> Rays()
    {
        var r = new Random(5);
        for (int i = 0; i < 400; i++)
        {
            var o = new Vector3(r.NextSingle() * 50 - 25, r.NextSingle() * 8 - 1, r.NextSingle() * 50 - 25);
            var d = new Vector3(r.NextSingle() * 2 - 1, r.NextSingle() * 2 - 1, r.NextSingle() * 2 - 1);
            yield return (o, d, i % 3 == 0 ? float.PositiveInfinity : 5 + r.NextSingle() * 40);
        }
        // Along the axes, on whole units and half units: through corners, along faces and edges.
        for (int x = -20; x <= 20; x += 3)
            for (int y = 0; y <= 4; y++)
            {
                yield return (new Vector3(x, y, -30), Vector3.UnitZ, 100);
                yield return (new Vector3(x + 0.5f, y + 0.5f, 30), -Vector3.UnitZ, float.PositiveInfinity);
                yield return (new Vector3(-30, y, x), Vector3.UnitX, 100);
                yield return (new Vector3(x, 20, y * 3), -Vector3.UnitY, 30);
            }
    }

    [Theory]
    [InlineData(LayerMask.DefaultBits, false)]
    [InlineData(LayerMask.EverythingBits, true)]
    [InlineData(LayerMask.EverythingBits, false)]
    [InlineData(1 << Layers.Enemy, true)]
    [InlineData(0, true)]
    public void StrikesWhatTestingEveryColliderStrikes(int mask, bool triggers)
    {
        using var h = new GameHarness();
        var all = BuildYard(h);
        // A few gone: disabled, inactive, destroyed.
        all[10].Enabled = false;
        all[11].SceneObject.SetActive(false);
        all[12].SceneObject.Destroy();
        h.Frames(1);
        int checkedRays = 0, struck = 0;
        foreach (var (o, d, max) in Rays())
        {
            bool hit = Hoverhawk.Platform.Physics.Raycast(o, d, out var rh, max, mask, triggers);
            var (c, dist) = EveryCollider(all, o, d, max, mask, triggers);
            string ray = $"ray from {o} along {d}, at most {max}";
            Assert.True(hit == (c != null), $"{ray}: struck {(hit ? rh.Collider.Name : "nothing")}, every collider: {c?.Name ?? "nothing"}");
            checkedRays++;
            if (!hit) continue;
            struck++;
            Assert.True(MathF.Abs(rh.Distance - dist) < 1e-4f, $"{ray}: distance {rh.Distance} against {dist}");
            // Which of two equally near colliders is named is left open.
            if (rh.Collider != c)
            {
                Assert.True(rh.Collider!.Raycast(o, d, out var other, max) && MathF.Abs(other.Distance - dist) < 1e-4f, $"{ray}: struck {rh.Collider.Name}, nearest is {c?.Name ?? "nothing"}");
            }
        }
        if (mask != 0) Assert.True(struck > checkedRays / 10, $"only {struck} of {checkedRays} rays struck anything");
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void RaysInAnEmptyWorldAndBeforeAnythingIsBuiltStrikeNothing()
    {
        using var h = new GameHarness();
        h.Build("empty", s => { _ = new SceneObject("nothing"); }); // joins the scene being built
        h.Frames(1);
        Assert.False(Hoverhawk.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100));
        Assert.Empty(Hoverhawk.Platform.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100));
        // The last collider of a world gone: the tree is empty again.
        h.Build("one", s => Scene3D.StaticBox("box", new Vector3(0, 0, 5), Vector3.One));
        h.Frames(1);
        Assert.True(Hoverhawk.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100));
        Assert.Equal(4.5f, hit.Distance, 3);
        h.Find("box")!.Destroy();
        h.Frames(1);
        Assert.False(Hoverhawk.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100));
        Assert.Empty(h.Errors);
    }
}
