/*
 * Checks the scope zooms and the motion-driven turning of the view, with keyboard, mouse and
 * gamepad input fed through a device snapshot. Devices.Start creates the harness and hooks the
 * snapshot into its input; a test changes the snapshot, then steps a frame to have it read.
 * ScopeRig builds the camera, button, overlay and gyro that the smooth zooms act on. Many
 * expectations depend on the frame length given to Start, because the zooms and the turners scale
 * their steps by it.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Scope;

/// <summary>A harness whose devices are a snapshot the test writes before each frame, fed as the backend feeds them.</summary>
public sealed class Devices
{
    /// <summary>
    /// Keys, pad and pointer position keep their values from frame to frame until a test changes
    /// them; PointerDelta is cleared after each sample.
    /// </summary>
    public readonly DeviceSnapshot Now = new();

    /// <summary>
    /// The caller owns the returned harness and must dispose it. The feed is registered here,
    /// before any scene is built, so input is in place from the first frame.
    /// </summary>
    public static (GameHarness h, Devices dev) Start(float frameTime = 1f / 60f, bool emulateGyro = true)
    {
        var h = new GameHarness(frameTime);
        // the zoom on its key and on the pad's left face button, as the game binds it
        h.Catalog.SetBindings(new[] { new BindingDefault("Z", "Zoom", KeyCode.Z, GamepadButtons.West) });
        var dev = new Devices();
        var feed = new DeviceFeed();
        // Feeds the snapshot, then clears the mouse movement. A movement set once therefore counts
        // for one frame; left in place, it would go on turning the view.
        h.Engine.Inputs.Add(new ScriptedInput { OnSample = e => { feed.Feed(e, dev.Now, h.FrameTime); dev.Now.PointerDelta = default; } });
        // Lets mouse movement stand in for a gyro, which the motion tests below rely on.
        h.Engine.Service<MotionSensors>().EmulateFromMouse = emulateGyro;
        return (h, dev);
    }

    public void Hold(KeyCode k, bool down = true) => Now.SetKey(k, down);
}

public sealed class ScopeRig
{
    public Camera Cam = null!;
    public SceneObject Button = null!, Aim = null!;
    public CanvasGroup Overlay = null!;
    public Gyr_E4 Gyro = null!;

    /// <summary>
    /// Builds the parts in their unzoomed state: view at 60 degrees, button hidden, overlay clear
    /// and gyro off. The caller's addZoom chooses which zoom component goes on top.
    /// </summary>
    public static ScopeRig Build(GameHarness h, Action<ScopeRig, SceneObject> addZoom)
    {
        var r = new ScopeRig();
        h.Build("scope", s =>
        {
            var cam = new SceneObject("cam");
            r.Cam = cam.AddComponent<Camera>();
            r.Cam.FieldOfView = 60;
            r.Button = new SceneObject("shoot button");
            r.Button.SetActive(false);
            var overlay = new SceneObject("overlay");
            r.Overlay = overlay.AddComponent<CanvasGroup>();
            r.Overlay.Alpha = 0;
            r.Aim = new SceneObject("aim");
            // Tilted on purpose, so that levelling the aim on release is a visible change.
            r.Aim.Transform.LocalEulerAngles = new Vector3(10, 20, 0);
            r.Gyro = r.Aim.AddComponent<Gyr_E4>();
            r.Gyro.Enabled = false;
            // Comes last because the callback wires the zoom to the rig's fields, which would
            // still be null earlier.
            addZoom(r, new SceneObject("zoom"));
        });
        return r;
    }

    /// <summary>
    /// Connects a zoom of either smooth kind to the rig's parts. It reads the rig's fields, so it
    /// may only run once Build has filled them, as it does inside addZoom.
    /// </summary>
    public T Smooth<T>(SceneObject o) where T : SmoothZoom, new()
    {
        var z = o.AddComponent<T>();
        z.gunCam = Cam; z.shootBotton = Button; z.myGyro = Gyro; z.resetRotation = Aim.Transform; z.uiElement = Overlay;
        return z;
    }
}

public class ScopeTests
{
    [Fact]
    public void HoldingZNarrowsTheViewOnEverySecondFrameAndReleasingWidensItOnEveryFrame()
    {
        var (h, dev) = Devices.Start();
        using var _ = h;
        var r = ScopeRig.Build(h, (rig, o) => rig.Smooth<zoomSmooth>(o));
        h.Frame();
        var fov = new List<float>();
        dev.Hold(KeyCode.Z);
        for (int i = 0; i < 6; i++) { h.Frame(); fov.Add(r.Cam.FieldOfView); }
        // The share of the remaining gap closed by one step: a rate of 5 times a frame of 1/60 s,
        // which is 1/12. The steps run 60, 57.5, about 55.21, about 53.11, each shorter than the
        // last.
        float t = 5f / 60f;
        // Narrowed by a twelfth of the gap on the first held frame, the third and the fifth.
        float f1 = 60 + (30 - 60) * t, f3 = f1 + (30 - f1) * t, f5 = f3 + (30 - f3) * t;
        // Each value appears twice because the even held frames leave the view as it is.
        Assert.Equal(new[] { f1, f1, f3, f3, f5, f5 }, fov, new Near());
        Assert.True(r.Gyro.Enabled);
        Assert.True(r.Button.ActiveSelf);

        dev.Hold(KeyCode.Z, false);
        h.Frame();
        // Widening uses the same share, but on each of the two released frames: about 53.11 goes
        // to 53.68 and then on towards 60.
        float g1 = f5 + (60 - f5) * t;
        Assert.Equal(g1, r.Cam.FieldOfView, 3);
        h.Frame();
        Assert.Equal(g1 + (60 - g1) * t, r.Cam.FieldOfView, 3);
        Assert.False(r.Gyro.Enabled);
        Assert.False(r.Button.ActiveSelf);
        Assert.Equal(Quaternion.Identity, r.Aim.Transform.LocalRotation);
    }

    /// <summary>
    /// Compares floats within a thousandth, to allow for rounding in the repeated steps. Values
    /// that count as equal must share a hash code, and with a tolerance only a constant can promise
    /// that.
    /// </summary>
    sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public int GetHashCode(float v) => 0;
    }

    [Fact]
    public void TheScopeOverlayFadesInOverHalfASecondAndOutAgain()
    {
        var (h, dev) = Devices.Start(Time.FixedStep);
        using var _ = h;
        var r = ScopeRig.Build(h, (rig, o) => rig.Smooth<zoomSmooth>(o));
        h.Frame();
        dev.Hold(KeyCode.Z);
        // 0.26 s into a fade of half a second the overlay is about half shown. At 0.56 s the fade
        // is over and the alpha must be exactly 1.
        h.Seconds(0.26f);
        Assert.InRange(r.Overlay.Alpha, 0.4f, 0.6f);
        h.Seconds(0.3f);
        Assert.Equal(1f, r.Overlay.Alpha);
        dev.Hold(KeyCode.Z, false);
        h.Seconds(0.26f);
        Assert.InRange(r.Overlay.Alpha, 0.4f, 0.6f);
        h.Seconds(0.3f);
        Assert.Equal(0f, r.Overlay.Alpha);
    }

    [Fact]
    public void AFrameLongerThanAFifthOfASecondJumpsStraightToTheTarget()
    {
        // A step closes 5 x 0.25 = 1.25 of the gap, which has to be capped at 1. Uncapped, the
        // view would shoot past 30 to 22.5. The limit lies at 1/5 s, where the product reaches 1.
        var (h, dev) = Devices.Start(0.25f);
        using var _ = h;
        var r = ScopeRig.Build(h, (rig, o) => rig.Smooth<zoomSmooth>(o));
        h.Frame();
        dev.Hold(KeyCode.Z);
        h.Frame();
        Assert.Equal(30f, r.Cam.FieldOfView);
        dev.Hold(KeyCode.Z, false);
        h.Frame();
        Assert.Equal(60f, r.Cam.FieldOfView);
    }

    [Fact]
    public void ReleasingZLevelsTheAimEvenIfTheViewWasNeverZoomed()
    {
        var (h, dev) = Devices.Start();
        using var _ = h;
        var r = ScopeRig.Build(h, (rig, o) => rig.Smooth<zoomSmooth>(o));
        h.Frame();
        dev.Hold(KeyCode.Z);
        r.Cam.Enabled = true;
        var zoom = h.FindFirst<zoomSmooth>();
        Assert.NotNull(zoom);
        // With the camera gone the zoom must neither fail nor skip the levelling, which has to
        // happen on release all the same.
        zoom.gunCam = null; // nothing to zoom
        h.Frame();
        dev.Hold(KeyCode.Z, false);
        h.Frame();
        Assert.Equal(Quaternion.Identity, r.Aim.Transform.LocalRotation);
    }

    [Fact]
    public void TheOtherSmoothZoomSwitchesOnEverySecondHeldFrameAndFadesOutOnEveryFrameWithoutZ()
    {
        var (h, dev) = Devices.Start();
        using var _ = h;
        var r = ScopeRig.Build(h, (rig, o) => rig.Smooth<zoom_>(o));
        h.Frame();
        dev.Hold(KeyCode.Z);
        var gyro = new List<bool>();
        // The gyro is recorded after each frame and then forced off, so a true entry means that
        // this very frame switched it on.
        for (int i = 0; i < 4; i++)
        {
            h.Frame();
            gyro.Add(r.Gyro.Enabled);
            r.Gyro.Enabled = false; // shows which frames switch it on
        }
        Assert.Equal(new[] { true, false, true, false }, gyro);
        dev.Hold(KeyCode.Z, false);
        h.Seconds(0.8f);
        // A new fade starts on every frame without Z, each from the alpha of the moment, so the
        // overlay creeps out rather than in half a second; each fade writes "done" at its end.
        Assert.InRange(r.Overlay.Alpha, 0f, 0.1f);
        // At 60 frames a second 0.8 s holds about 48 frames. Fades of half a second that began in
        // the first 0.3 s have ended by now, which gives well over ten entries; a single fade
        // would leave one.
        Assert.True(h.Log.Count(l => l.Text == "done") > 10);
    }

    [Fact]
    public void TheSwitchingZoomsSwapAtOnceOnZDownAndUp()
    {
        var (h, dev) = Devices.Start();
        using var _ = h;
        // Two components answer the same key here. zoom_1 changes the view angle and swaps the two
        // motion behaviours, while zoom_3 swaps whole objects. Both must finish their swap in the
        // one frame in which the key changes.
        var (shootCam, mainCam, scope, button, marker, gunCam, gyr, gyr2) = h.Build("switches", s =>
        {
            var shootCam = new SceneObject("shoot cam"); shootCam.SetActive(false);
            var mainCam = new SceneObject("main cam");
            var scope = new SceneObject("scope"); scope.SetActive(false);
            var button = new SceneObject("button"); button.SetActive(false);
            var marker = new SceneObject("way point marker");
            var gunCam = new SceneObject("gun cam").AddComponent<Camera>();
            Behaviour gyr = gunCam.SceneObject.AddComponent<Gyr_E3>(); gyr.Enabled = false;
            Behaviour gyr2 = gunCam.SceneObject.AddComponent<Accelerometer_R>();
            var z1 = new SceneObject("z1").AddComponent<zoom_1>();
            z1.gunCam = gunCam; z1.gyr = gyr; z1.gyr2 = gyr2;
            var z3 = new SceneObject("z3").AddComponent<zoom_3>();
            z3.shootCam = shootCam; z3.mainCam = mainCam; z3.scope = scope; z3.shootBotton = button; z3.wayPoint = marker;
            return (shootCam, mainCam, scope, button, marker, gunCam, gyr, gyr2);
        });
        h.Frame();
        dev.Hold(KeyCode.Z);
        h.Frame();
        Assert.Equal((30f, true, false), (gunCam.FieldOfView, gyr.Enabled, gyr2.Enabled));
        Assert.Equal((true, false, true, true, false), (shootCam.ActiveSelf, mainCam.ActiveSelf, scope.ActiveSelf, button.ActiveSelf, marker.ActiveSelf));
        // Holding the key for longer must not bring the marker back; it returns on release only.
        h.Frames(3);
        Assert.False(marker.ActiveSelf);
        dev.Hold(KeyCode.Z, false);
        h.Frame();
        Assert.Equal((60f, false, true), (gunCam.FieldOfView, gyr.Enabled, gyr2.Enabled));
        Assert.Equal((false, true, false, false, true), (shootCam.ActiveSelf, mainCam.ActiveSelf, scope.ActiveSelf, button.ActiveSelf, marker.ActiveSelf));
    }

    [Theory]
    // what holds the zoom: the keyboard's Z, the pad's left trigger, the pad's left face button
    [InlineData("key")]
    [InlineData("left trigger")]
    [InlineData("face button")]
    public void TheScopeAnswersTheKeyAndThePad(string how)
    {
        var (h, dev) = Devices.Start();
        using var _ = h;
        var r = ScopeRig.Build(h, (rig, o) => rig.Smooth<zoomSmooth>(o));
        h.Frame();
        // The two pad cases fill in a connected gamepad with just the named control pressed, so
        // the zoom cannot have been set off by the other one.
        if (how == "key") dev.Hold(KeyCode.Z);
        else dev.Now.Gamepad = new GamepadState { Connected = true, LeftTrigger = how == "left trigger" ? 0.9f : 0, Buttons = how == "face button" ? GamepadButtons.West : 0 };
        h.Frames(2);
        Assert.True(r.Gyro.Enabled);
        Assert.True(r.Cam.FieldOfView < 60);
    }
}

public class DeviceMotionTests
{
    /// <summary>
    /// The yaw for Gyr_E3 is 10 x 0.005 x 81 = 4.05 degrees, and for Gyr_E4 6.05. Six pixels up
    /// give -3.63 degrees of pitch, since a negative angle about x looks up.
    /// </summary>
    [Theory]
    // behaviour, mouse movement in one frame (pixels, y up) → yaw and pitch turned, degrees
    // (the emulated gyro: 0.005 radians per pixel; mouse right turns right, mouse up looks up)
    [InlineData("Gyr_E3", 10f, 0f, 10 * 0.005f * 81, 0f)]
    [InlineData("Gyr_E4", 10f, 0f, 10 * 0.005f * 121, 0f)]
    [InlineData("Gyr_E4", 0f, 6f, 0f, -6 * 0.005f * 121)]
    public void TheGyroBehavioursTurnByTheirGainsAndTheMouseTurnsThemTheWayItMoves(string which, float dx, float dy, float yaw, float pitch)
    {
        var (h, dev) = Devices.Start(Time.FixedStep);
        using var _ = h;
        var b = h.Build("gyro", s =>
        {
            var o = new SceneObject("turned");
            Behaviour b = which == "Gyr_E3" ? o.AddComponent<Gyr_E3>() : o.AddComponent<Gyr_E4>();
            return b;
        });
        // Runs once without movement, so that the behaviour has started and switched the gyro on
        // before the mouse moves.
        h.Frame();
        Assert.True(Platform.Input.Gyro.Enabled, "switched on when enabled");
        dev.Now.PointerDelta = new Vector2(dx, dy);
        h.Frame();
        var e = b.Transform.EulerAngles;
        // EulerAngles may report a small negative turn as nearly 360. DeltaAngle brings it back to
        // a signed angle, so 356.37 compares as -3.63.
        Assert.InRange(GameMath.DeltaAngle(0, e.Y), yaw - 0.01f, yaw + 0.01f);
        Assert.InRange(GameMath.DeltaAngle(0, e.X), pitch - 0.01f, pitch + 0.01f);
    }

    [Theory]
    // mouse button 1 held → gain
    [InlineData(false, 1400f)]
    [InlineData(true, 400f)]
    public void TheViewTurnerTurnsWithTheSquareOfTheFrameTimeAndKeepsNoRoll(bool button1, float gain)
    {
        var (h, dev) = Devices.Start(Time.FixedStep);
        using var _ = h;
        var a = h.Build("view", s =>
        {
            Accelerometer2 a = new SceneObject("view").AddComponent<Accelerometer2>();
            // A starting roll of 15 degrees, which the behaviour must have removed by the end.
            a.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
            return a;
        });
        h.Frame();
        dev.Hold(KeyCode.Mouse1, button1);
        dev.Now.PointerDelta = new Vector2(10, 0);
        h.Frame();
        // rate = −10 × 0.005 / 0.02 about y; turn = gain × rate × dt, applied × dt once more
        float expected = gain * (10 * 0.005f / 0.02f) * 0.02f * 0.02f;
        var e = a.Transform.LocalEulerAngles;
        // The frame time enters twice: 1400 x 2.5 x 0.02 x 0.02 = 1.4 degrees, or 0.4 with the
        // button held.
        Assert.Equal(expected, GameMath.DeltaAngle(0, e.Y), 2);
        Assert.Equal(0f, GameMath.DeltaAngle(0, e.Z), 3);
    }

    /// <summary>
    /// The pitch is the arcsine of the tilt. At 0.75 the pointer is half way from the middle to the
    /// right edge, a tilt of 0.5, and its arcsine is 30 degrees; the left side mirrors this.
    /// </summary>
    [Theory]
    // pointer across the window (0 left edge … 1 right edge) → pitch
    [InlineData(0.75f, 30f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.25f, -30f)]
    public void TheTiltPitchesFromTheAccelerometer(float across, float pitch)
    {
        var (h, dev) = Devices.Start(Time.FixedStep);
        using var _ = h;
        var a = h.Build("tilt", s => new SceneObject("tilted").AddComponent<Accelerometer_R>());
        dev.Now.Pointer = new Vector2(across * Screen.Width, 100);
        h.Frames(2);
        Assert.Equal(pitch, GameMath.DeltaAngle(0, a.Transform.EulerAngles.X), 2);
    }

    /// <summary>
    /// The arcsine is not a number outside -1 to 1, so a larger reading must be limited before it
    /// is used. At the limit the pitch is 90 degrees and the object faces straight down.
    /// </summary>
    [Fact]
    public void AShakenDeviceBeyondOneGPitchesToTheLimitRatherThanNowhere()
    {
        var (h, dev) = Devices.Start(Time.FixedStep);
        using var _ = h;
        var a = h.Build("tilt", s => new SceneObject("tilted").AddComponent<Accelerometer_R>());
        // The emulation stays within ±1 g; a real device may not: the behaviour reads more.
        dev.Now.Pointer = new Vector2(Screen.Width, 100);
        h.Frames(2);
        Assert.False(float.IsNaN(a.Transform.EulerAngles.X));
        Assert.True(Vector3.Dot(a.Transform.Forward, -Vector3.UnitY) > 0.99f, $"forward {a.Transform.Forward}");
    }
}
