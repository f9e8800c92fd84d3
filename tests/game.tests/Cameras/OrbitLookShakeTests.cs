/*
 * Camera and pointer scripts are run here against scripted input. Each test creates its own
 * GameHarness, builds a small scene in the callback of Build, sets axes, keys or the pointer,
 * steps frames and then reads the components' public state and transforms. Build hands back what
 * the callback returns, so the assertions work on the very objects placed in the scene. Input
 * stays as set until a test changes it, so every later frame still sees it.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Cameras;

public class OrbitLookShakeTests
{
    /// <summary>
    /// MouseLookSimple and FollowMouse_360 are never handed this camera by the tests, so the tag is
    /// what marks it in the scene as the main one.
    /// </summary>
    static SceneObject MainCamera(Vector3 at)
    {
        var cam = new SceneObject("main") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = at;
        return cam;
    }

    [Theory]
    [InlineData(10f, 50f)]
    [InlineData(-10f, -50f)]
    [InlineData(1f, 20f)]
    public void MouseLookPitchStopsAtFiftyDegrees(float mouseY, float expectedPitch)
    {
        using var h = new GameHarness();
        var (cam, look) = h.Build("look", s =>
        {
            SceneObject cam = MainCamera(Vector3.Zero);
            MouseLookSimple look = new SceneObject("looker").AddComponent<MouseLookSimple>();
            look.mouseSensitivity = 1;
            return (cam, look);
        });
        h.Input.SetAxis("Mouse Y", mouseY);
        // At sensitivity 1 the axis value adds up frame by frame: 1 gives 20 after 20 frames,
        // while 10 would give 200 and is held at 50.
        h.Frames(20);
        Assert.Equal(expectedPitch, look.rotationY, 3);
        // The camera's X angle has the opposite sign and is read in 0 to 360, so a pitch of 50
        // shows up as 310 and one of -50 as 50.
        Assert.Equal(GameMath.Repeat(-expectedPitch, 360), cam.Transform.LocalEulerAngles.X, 2);
        Assert.Equal(Vector3.Zero, look.Transform.Position); // nothing held: no flight
        h.Input.SetKey(KeyCode.W, true);
        h.Frames(10);
        // Ten frames make 0.2 s, so 100 units a second gives 20. The path stays on Z because the
        // pitch went to the camera and not to this object.
        Assert.Equal(100f * 0.2f, look.Transform.Position.Z, 2); // any key held flies the looker's own object
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
    }

    [Fact]
    public void CameraShakeWithRadiiZeroStaysAtRest_OtherwiseItWobblesInTheXYPlane()
    {
        using var h = new GameHarness();
        var (still, wobbly) = h.Build("shake", s =>
        {
            var still = new SceneObject("still").AddComponent<CameraShake>();
            // The position is set after the component is added, so the closing check on initPos
            // holds only if the rest position is read later than that.
            still.Transform.Position = new Vector3(1, 2, 3);
            still.bigRadius = 0; still.smallRadius = 0;
            var wobbly = new SceneObject("wobbly").AddComponent<CameraShake>();
            wobbly.Transform.Position = new Vector3(-4, 5, 6);
            return (still, wobbly);
        });
        float maxOff = 0, moved = 0;
        var last = new Vector3(-4, 5, 6);
        for (int i = 0; i < 200; i++)
        {
            h.Frame();
            Assert.Equal(new Vector3(1, 2, 3), still.Transform.Position);
            var p = wobbly.Transform.Position;
            Assert.Equal(6f, p.Z);
            maxOff = MathF.Max(maxOff, Vector2.Distance(new(p.X, p.Y), new(-4, 5)));
            if (i > 0) moved = MathF.Max(moved, Vector3.Distance(p, last)); // the first frame leaves the rest position
            last = p;
        }
        // The lower bound proves that it moved at all. The upper one allows 3.5 on each axis,
        // which is about 4.95 on the diagonal.
        Assert.InRange(maxOff, 0.05f, (3f + 0.5f) * MathF.Sqrt(2));
        Assert.True(moved < 0.5f, "the wobble moves smoothly");
        Assert.Equal(new Vector3(-4, 5, 6), wobbly.initPos);
    }

    [Fact]
    public void NoiseSeedsItsWalkFromTheSharedRandomAndStaysWithinOne()
    {
        using var h = new GameHarness(seed: 7);
        h.Build("noise", s => { });
        var n = new Noise(2f);
        // The seed comes from a random source, so the test pins its range and not its value.
        Assert.InRange(n.seed.X, 0f, 1f);
        Assert.InRange(n.seed.Y, 0f, 1f);
        for (int i = 0; i < 500; i++) Assert.InRange(n.Update(), -1f, 1f);
    }

    [Fact]
    public void OrbitThePressFrameOnlyRecords_DraggingTurns_BothButtonsFly()
    {
        using var h = new GameHarness();
        // The pointer gets a position before the orbit exists, then jumps 200 pixels on the press
        // frame. Were that jump taken as a drag, x would be 19.2 and not 0.
        h.Input.SetPointer(new Vector2(100, 100));
        h.Frame();
        var orbit = h.Build("orbit", s => new SceneObject("orbit").AddComponent<MouseOrbitImproved>());
        h.Input.SetPointer(new Vector2(300, 100));
        h.Input.SetKey(KeyCode.Mouse0, true);
        h.Frame();
        Assert.Equal(new Vector2(300, 100), orbit.oldMousePosition);
        Assert.Equal(0f, orbit.x);
        Assert.Equal(Vector3.Zero, orbit.Transform.Position);
        // Dragging right by 100 pixels turns right by 100 × 120 × 0.0008 = 9.6 degrees.
        h.Input.SetPointer(new Vector2(400, 100));
        h.Frame();
        Assert.Equal(9.6f, orbit.x, 3);
        Assert.Equal(9.6f, orbit.Transform.EulerAngles.Y, 2);
        h.Input.SetKey(KeyCode.Mouse1, true);
        h.Frames(10);
        // The object is already yawed by 9.6 degrees, so the distance is measured along its own
        // forward direction and not along Z.
        Assert.True(Vector3.Dot(orbit.Transform.Position, orbit.Transform.Forward) > 0.15f, "flies forward with both buttons");
        Assert.Equal(Math.Clamp(5f, 0, 3), MouseOrbitImproved.ClampAngle(365, 0, 3));
        // -370 is first wrapped to -10, which lies within the limits. Clamping without the wrap
        // would give -90.
        Assert.Equal(-10f, MouseOrbitImproved.ClampAngle(-370, -90, 90));
    }

    [Fact]
    public void CameraScriptMovesByItsButtons_LeftAndRightTurnOnlyTheYaw()
    {
        using var h = new GameHarness();
        var cs = h.Build("buttons", s =>
        {
            CameraScript cs = new SceneObject("cam").AddComponent<CameraScript>();
            cs.Transform.EulerAngles = new Vector3(20, 30, 15);
            return cs;
        });
        h.Frames(10);
        Assert.Equal(Vector3.Zero, cs.Transform.Position);
        Assert.Equal(0f, cs.Transform.EulerAngles.Z, 2); // the roll is dropped
        cs.OnBtnLeftDown();
        h.Seconds(0.5f);
        // Half a second of turning takes off 50 degrees: 30 - 50 = -20, which is read back as 340.
        Assert.Equal(30f - 50f + 360f, cs.Transform.EulerAngles.Y, 1);
        Assert.Equal(20f, cs.Transform.EulerAngles.X, 1);
        Assert.Equal(Vector3.Zero, cs.Transform.Position);
        cs.OnBtnForwDown();
        h.Seconds(1);
        // Forward is pressed without a stop in between. A turn still going on would bend the path
        // and leave the camera less than 2 units from its start.
        Assert.Equal(2f, cs.Transform.Position.Length(), 1);
        cs.BtnStop();
        var p = cs.Transform.Position;
        h.Frames(10);
        Assert.Equal(p, cs.Transform.Position);
    }

    [Fact]
    public void GameControlShowsItsHelpOnlyWithAText()
    {
        using var h = new GameHarness();
        var (text, bare, withText) = h.Build("control", s =>
        {
            var bare = new SceneObject("bare").AddComponent<GameControl>();
            var withText = new SceneObject("with").AddComponent<GameControl>();
            Text text = new SceneObject("info").AddComponent<Text>();
            withText.infoUI = text;
            return (text, bare, withText);
        });
        // This control has no infoUI, so the call has to get by without a text to write to.
        bare.info();
        withText.info();
        Assert.Equal("Hold left mouse button to enable camera control.\nw - forward\ns - back\na - left\nd - right", text.Content);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void FollowMouseFacesThePointOnTheNearPlaneUnderThePointer()
    {
        using var h = new GameHarness();
        var (cam, f) = h.Build("follow", s =>
        {
            SceneObject cam = MainCamera(new Vector3(0, 0, -10));
            FollowMouse_360 f = new SceneObject("eye").AddComponent<FollowMouse_360>();
            f.Transform.Position = new Vector3(0, 0, 10);
            return (cam, f);
        });
        h.Input.SetPointer(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        h.Frame();
        // From z = 10 the centre of the near plane lies straight down -Z, as the camera stands at
        // z = -10. The bound leaves about 2.6 degrees of play.
        Assert.True(Vector3.Dot(f.Transform.Forward, -Vector3.UnitZ) > 0.999f, "faces the camera through the centre");
    }
}
