/*
 * Checks that a blast shakes cameras within reach, that the shake fades to the exact resting pose,
 * and that it stays within one engine. Blasts arrive either through the static
 * CameraBlastShake.Blast or from a BlastNotice when its object is switched on. Tests read trauma
 * for the strength left and the camera's transform for the visible effect.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Cameras;

public class BlastShakeTests
{
    /// <summary>
    /// Too great a distance, zero strength and NaN must each leave the camera exactly where it
    /// rests.
    /// </summary>
    [Theory]
    // blast distance, strength, shakes
    [InlineData(5f, 1f, true)]
    [InlineData(20f, 1f, true)]
    [InlineData(40f, 1f, false)]
    [InlineData(5f, 0f, false)]
    [InlineData(5f, float.NaN, false)]
    public void ABlastNearTheCameraShakesItAndTheShakeDiesAway(float distance, float strength, bool shakes)
    {
        using var h = new GameHarness();
        var rest = new Vector3(0, 5, 0);
        var restTurn = GameMath.FromEuler(10, 20, 0);
        var shake = h.Build("blast", s =>
        {
            var shake = new SceneObject("cam").AddComponent<CameraBlastShake>();
            shake.Transform.Position = rest;
            shake.Transform.Rotation = restTurn;
            return shake;
        });
        h.Frame();
        CameraBlastShake.Blast(rest + new Vector3(distance, 0, 0), strength);
        float most = 0;
        // Keeps the largest displacement of ten frames, because the shake may pass close to rest
        // in a single one. MathF.Max passes NaN on, so a position spoiled by the NaN strength
        // would fail the check below.
        h.Frames(10, _ => most = MathF.Max(most, Vector3.Distance(shake.Transform.Position, rest)));
        if (shakes) Assert.True(most > 0.005f, $"shook by {most}");
        else Assert.Equal(0f, most);
        h.Seconds(2);
        Assert.Equal(0f, shake.trauma);
        Assert.True(Vector3.Distance(shake.Transform.Position, rest) < 1e-4f, "back at rest");
        // A quaternion and its negative describe the same turn, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(shake.Transform.Rotation, restTurn)) > 0.99999f);
    }

    [Fact]
    public void AnExplosionThatGoesOffTellsTheCameras_AndTheFollowerStillPlacesTheCamera()
    {
        using var h = new GameHarness();
        var (shake, boom, target) = h.Build("notice", s =>
        {
            var target = new SceneObject("target");
            var cam = new SceneObject("cam");
            var follow = cam.AddComponent<CameraFollow>();
            follow.target = target.Transform;
            follow.offset = new Vector3(0, 3, -6);
            var shake = cam.AddComponent<CameraBlastShake>();
            var boom = new SceneObject("boom");
            boom.AddComponent<BlastNotice>();
            boom.Transform.Position = new Vector3(3, 0, 0);
            boom.SetActive(false);
            return (shake, boom, target);
        });
        // Gives the follower time to settle, and shows that an explosion still switched off tells
        // nobody.
        h.Seconds(2);
        Assert.Equal(0f, shake.trauma);
        boom.SetActive(true);
        h.Frame();
        Assert.True(shake.trauma > 0.3f);
        h.Seconds(3);
        // The target is at the origin, so the follower's place equals its offset once the shake
        // has died away.
        Assert.True(Vector3.Distance(shake.Transform.Position, new Vector3(0, 3, -6)) < 0.01f, $"the follower's place, {shake.Transform.Position}");
        // Going off again (a pooled copy handed out anew) tells them again.
        boom.SetActive(false);
        h.Frame();
        boom.SetActive(true);
        h.Frame();
        Assert.True(shake.trauma > 0.3f);
    }

    [Fact]
    public void BlastsInOneEngineDoNotShakeAnother()
    {
        using var a = new GameHarness();
        using var b = new GameHarness();
        var inA = a.Build("a", s => new SceneObject("cam").AddComponent<CameraBlastShake>());
        var inB = b.Build("b", s => new SceneObject("cam").AddComponent<CameraBlastShake>());
        a.Frame();
        b.Frame();
        // Blast is static and reaches the cameras of the current engine, so the first engine has
        // to be made current after both have run a frame.
        a.Engine.MakeCurrent();
        CameraBlastShake.Blast(Vector3.Zero, 1);
        Assert.True(inA.trauma > 0);
        Assert.Equal(0f, inB.trauma);
    }
}
