/*
 * Checks the rotation, smoothing, interpolation and random helpers against values worked out by
 * hand, and ways of placing and stepping a transform against each other. Near allows a small
 * distance between vectors, while Bits compares exact float patterns, for the test where a step
 * taken with a memo must match a plain one to the last bit. Tests that use scene objects or Rand
 * open a GameHarness first; the smoothing test calls only GameMath and needs none.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Core;

public class MathTests
{
    /// <summary>
    /// The tolerance is an absolute distance, so for Euler angles it is in degrees. A NaN in either
    /// vector fails, since no comparison with NaN is true.
    /// </summary>
    static void Near(Vector3 want, Vector3 got, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(want, got) < tol, $"want {want}, got {got}");

    [Fact]
    public void EulerAnglesAndLookRotationFollowTheWorldAxes()
    {
        // A positive yaw of 90 turns forward to +X; a positive pitch tips forward down.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, GameMath.FromEuler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, GameMath.FromEuler(90, 0, 0)));
        // Roll turns right (+X) toward up for a positive angle about +Z.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, GameMath.FromEuler(0, 0, 90)));

        var cases = new[] { new Vector3(10, 20, 30), new Vector3(350, 270, 5), new Vector3(0, 359, 0), new Vector3(45, 0, 300) };
        foreach (var e in cases)
        {
            var back = GameMath.ToEuler(GameMath.FromEuler(e));
            Assert.InRange(back.X, 0, 360); Assert.InRange(back.Y, 0, 360); Assert.InRange(back.Z, 0, 360);
            // The rotations are compared, not the three numbers, because different Euler angles
            // can describe the same rotation.
            Assert.True(GameMath.Angle(GameMath.FromEuler(e), GameMath.FromEuler(back)) < 0.01f, $"{e} -> {back}");
        }
        // Angles come back in the range from 0 to 360, so a yaw of -90 reads as 270.
        Near(new Vector3(0, 270, 0), GameMath.ToEuler(GameMath.FromEuler(0, -90, 0)), 1e-3f);

        var look = GameMath.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        Near(new Vector3(0, 90, 0), GameMath.ToEuler(look), 1e-3f);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, look));

        using var h = new GameHarness();
        var o = new SceneObject("o");
        // The target lies as far down as forward, 5 and 5, which makes a pitch of 45, positive
        // because it tips down.
        o.Transform.LookAt(new Vector3(0, -5, 5));
        Near(new Vector3(45, 0, 0), o.Transform.EulerAngles, 1e-3f);
        var child = o.AddChild("c", new Vector3(0, 0, 1));
        // One unit along the parent's tilted forward is about (0, -0.707, 0.707).
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), child.Transform.Position);
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position + child.Transform.Forward));
    }

    [Fact]
    public void DampedSmoothingArrivesWithoutOvershootAndAnglesTakeTheShortWay()
    {
        // v carries the velocity from one call to the next, so it must start at zero and be passed
        // back unchanged. The 200 steps of 0.02 cover 4 seconds, sixteen times the smoothing time
        // of 0.25.
        float v = 0, x = 0;
        for (int i = 0; i < 200; i++) { x = GameMath.SmoothDamp(x, 10, ref v, 0.25f, 0.02f); Assert.True(x <= 10f); }
        Assert.Equal(10f, x, 3);

        float av = 0, a = 350;
        // From 350 to 10 is 20 degrees upward or 340 downward, so a first step the short way ends
        // above 350.
        a = GameMath.SmoothDampAngle(a, 10, ref av, 0.25f, 0.02f);
        Assert.True(a > 350, "crosses 360 rather than going back through 180");

        // A top speed of 5 over a step of 0.02 allows a move of 0.1; the check leaves about one
        // percent for rounding.
        float lv = 0, limited = GameMath.SmoothDamp(0, 100, ref lv, 1f, 5f, 0.02f);
        Assert.True(limited <= 5f * 0.02f * 1.01f + 1e-4f);

        Vector3 vv = Vector3.Zero, p = new(5, 0, 0);
        for (int i = 0; i < 300; i++) p = GameMath.SmoothDamp(p, Vector3.Zero, ref vv, 0.95f, 0.02f);
        Assert.True(p.Length() < 0.01f);

        // The short way from 350 to 30 is 40 degrees, and half of it gives 370. The remainder
        // makes that 10, so a wrapped result would pass as well.
        Assert.Equal(10f, GameMath.LerpAngle(350, 30, 0.5f) % 360f, 3);
        // Repeat wraps negative input upward, -1.5 + 2 = 0.5, where the % operator would leave
        // -1.5.
        Assert.Equal(0.5f, GameMath.Repeat(-1.5f, 2f), 5);
        Assert.Equal(3f, GameMath.MoveTowards(0, 10, 3));
        // A factor of 2 is held to 1, so the result stops at 10 and does not run on to 20.
        Assert.Equal(10f, GameMath.Lerp(0, 10, 2));
    }

    [Fact]
    public void RandomRangesIncludeOrExcludeTheUpperEndAsStated()
    {
        using var h = new GameHarness(seed: 7);
        var ints = new HashSet<int>();
        // Each starts at the opposite end, so the first draws replace them.
        float lo = 1, hi = 0;
        for (int i = 0; i < 20000; i++)
        {
            ints.Add(Rand.Range(0, 3));
            float f = Rand.Range(0f, 1f);
            lo = MathF.Min(lo, f); hi = MathF.Max(hi, f);
            Assert.True(Rand.InsideUnitSphere.LengthSquared() <= 1f);
        }
        // The upper end of a whole-number range is left out: 3 must not turn up, while 0, 1 and 2
        // all must.
        Assert.Equal(new[] { 0, 1, 2 }, ints.OrderBy(i => i));
        // With 20000 draws, missing the lowest or highest thousandth of the range is very
        // unlikely. The float range may reach 1 itself.
        Assert.InRange(lo, 0f, 0.001f);
        Assert.InRange(hi, 0.999f, 1f);
        // An empty range gives its lower end and does not throw.
        Assert.Equal(5, Rand.Range(5, 5));

        // Rand is static and follows the newest harness, so opening a second one with the same
        // seed starts the same sequence again.
        using var a = new GameHarness(seed: 99);
        float first = Rand.Range(0f, 100f);
        using var b = new GameHarness(seed: 99);
        Assert.Equal(first, Rand.Range(0f, 100f));
    }

    [Fact]
    public void PlacingAtOnceLandsWhereSettingPositionThenRotationDoesAndMovesTheChildren()
    {
        using var h = new GameHarness();
        // Parents: none, moved, turned and scaled unevenly.
        var parents = new (Vector3 at, Quaternion turn, Vector3 scale)?[]
        {
            null,
            (new Vector3(5, -2, 7), Quaternion.Identity, Vector3.One),
            (new Vector3(-3, 4, 1), GameMath.FromEuler(20, 135, -10), new Vector3(2, 0.5f, 3)),
        };
        var target = (at: new Vector3(1, 2, 3), turn: GameMath.FromEuler(-30, 60, 15));
        foreach (var p in parents)
        {
            Transform? parent = null;
            if (p is { } v)
            {
                parent = new SceneObject("parent").Transform;
                parent.Position = v.at; parent.Rotation = v.turn; parent.LocalScale = v.scale;
            }
            var byTwo = new SceneObject("two").Transform;
            var atOnce = new SceneObject("once").Transform;
            byTwo.SetParent(parent, false); atOnce.SetParent(parent, false);
            var child = atOnce.SceneObject.AddChild("child", new Vector3(0, 0, 2)).Transform;
            // Read before the move, so that a world position remembered from this read would show
            // up as stale below.
            var before = child.Position;

            byTwo.Position = target.at; byTwo.Rotation = target.turn;
            atOnce.SetPositionAndRotation(target.at, target.turn);

            Near(byTwo.Position, atOnce.Position);
            // Checked against the target as well, since both ways could agree and still be wrong.
            // The wider tolerance leaves room for rounding on the way through a turned and scaled
            // parent.
            Near(target.at, atOnce.Position, 1e-3f);
            Assert.True(GameMath.Angle(byTwo.Rotation, atOnce.Rotation) < 0.01f);
            Assert.True(GameMath.Angle(target.turn, atOnce.Rotation) < 0.05f);
            Near(atOnce.TransformPoint(new Vector3(0, 0, 2)), child.Position, 1e-3f);
            Assert.NotEqual(before, child.Position);
        }
    }

    /// <summary>
    /// The first step fills the memo, then one input changes, or none, and the second step must not
    /// use a remembered result that no longer fits. "nothing" and "no parent" match no case in the
    /// switch, so there the second step repeats the first exactly.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("no parent")]
    [InlineData("parent moved")]
    [InlineData("parent turned")]
    [InlineData("parent scaled")]
    [InlineData("another start")]
    [InlineData("another turn")]
    [InlineData("another step")]
    public void AStepTakenAgainFromTheSamePlaceLandsExactlyWhereAPlainStepDoes(string change)
    {
        using var h = new GameHarness();
        var parent = new SceneObject("parent").Transform;
        // Awkward numbers, so that the local position a step gives is not a round one.
        parent.Position = new Vector3(0.3f, -1.7f, 2.9f);
        parent.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0.1f);
        parent.LocalScale = new Vector3(1.1f, 0.9f, 1.3f);
        var kept = new SceneObject("kept", change == "no parent" ? null : parent.SceneObject).Transform;
        var plain = new SceneObject("plain", change == "no parent" ? null : parent.SceneObject).Transform;
        var child = kept.SceneObject.AddChild("tip", new Vector3(0, 0, 0.5f)).Transform;
        var start = new Vector3(3.1f, 7.3f, -2.2f);
        var turn = Quaternion.CreateFromYawPitchRoll(-0.4f, 0.9f, 0.3f);
        // Comes to about 20 units along the local forward axis.
        var step = new Vector3(0, 0, 1) * (1f / 50f) * 1000f;
        var memo = new StepMemo();
        kept.SetPositionAndRotation(start, turn);
        kept.Translate(step, ref memo);
        switch (change)
        {
            case "parent moved": parent.Position += new Vector3(0.1f, 5, -3); break;
            case "parent turned": parent.Rotation = Quaternion.CreateFromYawPitchRoll(-1.1f, 0.4f, 0); break;
            case "parent scaled": parent.LocalScale = new Vector3(2, 0.5f, 3); break;
            // This change and the next are small, 0.001 and 0.01, so a memo that compared its
            // inputs only roughly would be caught.
            case "another start": start += new Vector3(0, 1e-3f, 0); break;
            case "another turn": turn = Quaternion.CreateFromYawPitchRoll(-0.4f, 0.9f, 0.31f); break;
            case "another step": step *= 1.5f; break;
        }
        // Puts kept back where the memo's step began. With a changed parent the world place is the
        // same but the local one differs.
        kept.SetPositionAndRotation(start, turn);
        plain.SetPositionAndRotation(start, turn);
        var before = child.Position;
        kept.Translate(step, ref memo);
        // The step without a memo is the reference for kept.
        plain.Translate(step, Space.Local);
        foreach (var (what, got, want) in new[]
        {
            ("local position", Bits(kept.LocalPosition), Bits(plain.LocalPosition)),
            ("position", Bits(kept.Position), Bits(plain.Position)),
            ("child's position", Bits(child.Position), Bits(plain.TransformPoint(new Vector3(0, 0, 0.5f)))),
        })
            Assert.True(want == got, $"{what}: {got} instead of {want}");
        // Guards against the comparisons passing because neither step moved anything.
        Assert.NotEqual(Bits(before), Bits(child.Position));
    }

    /// <summary>
    /// Writes the raw bits of each float as eight hex digits, so a difference in the last bit
    /// counts, and so does 0 against -0.
    /// </summary>
    static string Bits(Vector3 v) => string.Join(" ", new[] { v.X, v.Y, v.Z }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture)));
}
