/*
 * Checks how keyboard, gamepad, mouse, touch contacts and on-screen controls come together in the
 * touch-control layer, read through TouchControls, and in the engine's input, read through
 * Platform.Input. Fed joins a harness to one DeviceSnapshot; a test edits the snapshot, runs a
 * frame and reads the static classes. An on-screen stick takes two frames at least, one to go down
 * on it and one to drag. Tests that concern only the mapping skip the engine and call
 * TestBindings.Map.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Input;

public class TouchLayerTests
{
    /// <summary>A harness whose input comes from a device snapshot through the desktop feeders.</summary>
    static (GameHarness h, DeviceSnapshot dev) Fed()
    {
        var h = new GameHarness(TestBindings.Catalog());
        // The on-screen controls are placed by screen size, and the tests use fixed points such as
        // 600, 600 that must lie clear of them.
        Screen.Width = 1280; Screen.Height = 720;
        var dev = new DeviceSnapshot();
        var feed = new DeviceFeed();
        h.Engine.Inputs.Add(new ScriptedInput { OnSample = e => feed.Feed(e, dev, h.FrameTime) });
        h.Build("input", s => new SceneObject("x"));
        return (h, dev);
    }

    /// <summary>
    /// The first stick is the one that feeds "Vertical"; tests press here to take hold of it
    /// without pushing it.
    /// </summary>
    static Vector2 StickCentre(GameHarness h)
    {
        var c = h.Engine.Service<OnScreenControls>();
        return c.ScreenCenter(c.Sticks[0]);
    }

    [Theory]
    [InlineData("W key", 1f)]
    [InlineData("S key", -1f)]
    [InlineData("stick up", 1f)]
    [InlineData("stick half down", -0.5f)]
    [InlineData("stick beyond its rim", 1f)]
    [InlineData("gamepad up", 1f)]
    [InlineData("W key and stick down", 0f)]
    [InlineData("nothing", 0f)]
    public void KeyboardStickAndGamepadFeedVertical(string how, float expected)
    {
        var (h, dev) = Fed();
        using var _ = h;
        var c = h.Engine.Service<OnScreenControls>();
        // The stick's radius in the units of the pointer, so a drag of r is a full push.
        float r = c.Sticks[0].Radius * OnScreenControls.Scale;
        var centre = StickCentre(h);
        void Touch(Vector2 at) { dev.Pointer = at; dev.SetKey(KeyCode.Mouse0); }
        // First frame: keys and pad are set and stay held, while the stick cases only go down at
        // the centre.
        h.Frames(1, _ =>
        {
            switch (how)
            {
                case "W key": dev.SetKey(KeyCode.W); break;
                case "S key": dev.SetKey(KeyCode.S); break;
                case "stick up":
                case "stick half down":
                case "stick beyond its rim":
                case "W key and stick down":
                    Touch(centre); break;
                case "gamepad up": dev.Gamepad = new GamepadState { Connected = true, LeftStick = new Vector2(0, 1) }; break;
            }
        });
        // the pointer that went down on the stick now drags it
        switch (how)
        {
            // A drag of r gives 1 and of r / 2 gives half. 3 × r is past the rim and must still
            // give 1. With W held and the stick fully down, +1 and -1 cancel to 0.
            case "stick up": dev.Pointer = centre + new Vector2(0, r); break;
            case "stick half down": dev.Pointer = centre - new Vector2(0, r / 2); break;
            case "stick beyond its rim": dev.Pointer = centre + new Vector2(0, 3 * r); break;
            case "W key and stick down": dev.Pointer = centre - new Vector2(0, r); dev.SetKey(KeyCode.W); break;
        }
        h.Frame();
        Assert.Equal(expected, TouchControls.Axis("Vertical"), 3);
        if (how.StartsWith("stick", StringComparison.Ordinal)) Assert.False(UiSystem.IsPointerOverUi()); // the controls are not UI elements
    }

    [Fact]
    public void PressedAndReleasedEdgesLastExactlyOneFrame()
    {
        var (h, dev) = Fed();
        using var _ = h;
        var c = h.Engine.Service<OnScreenControls>();
        var fire = c.Buttons.First(b => b.Key == KeyCode.Space);
        // frames 0..2: Z and Left Shift ("Boost") held on the keyboard and FIRE held on the screen; 3..4: all let go
        var expected = new[]
        {
            // held, pressed, released
            (true, true, false),
            (true, false, false),
            (true, false, false),
            (false, false, true),
            (false, false, false),
        };
        for (int i = 0; i < 5; i++)
        {
            bool down = i < 3;
            // The pointer stays over the button throughout, so only the mouse button decides
            // whether FIRE is held.
            dev.SetKey(KeyCode.Z, down).SetKey(KeyCode.LeftShift, down).SetKey(KeyCode.Mouse0, down);
            dev.Pointer = c.ScreenCenter(fire);
            h.Frame();
            var (held, pressed, released) = expected[i];
            Assert.Equal((held, pressed, released), (TouchControls.Key(KeyCode.Z), TouchControls.KeyPressed(KeyCode.Z), TouchControls.KeyReleased(KeyCode.Z)));
            Assert.Equal((held, pressed, released), (TouchControls.Key(KeyCode.Space), TouchControls.KeyPressed(KeyCode.Space), TouchControls.KeyReleased(KeyCode.Space)));
            Assert.Equal((held, pressed, released), (TouchControls.Button("Boost"), TouchControls.ButtonPressed("Boost"), TouchControls.ButtonReleased("Boost")));
            // Written as Platform.Input because plain Input would mean this test's own namespace.
            // The engine's input has to show the same edges as the touch layer.
            Assert.Equal((held, pressed, released), (Platform.Input.Key(KeyCode.Z), Platform.Input.KeyPressed(KeyCode.Z), Platform.Input.KeyReleased(KeyCode.Z)));
        }
    }

    [Fact]
    public void KeyboardMapFeedsTheNamedAxesAndButtons()
    {
        var table = new (KeyCode key, string axis, float value)[]
        {
            (KeyCode.D, "Horizontal", 1), (KeyCode.A, "Horizontal", -1),
            (KeyCode.R, "Trigger", 1), (KeyCode.F, "Trigger", -1),
            (KeyCode.E, "Horizontal2", 1), (KeyCode.Q, "Horizontal2", -1),
        };
        foreach (var (key, axis, value) in table)
        {
            // A new snapshot for each key; with a shared one D and A would both be down and cancel
            // out.
            var dev = new DeviceSnapshot().SetKey(key);
            Assert.Equal(value, TestBindings.Map(dev, null).Axis(axis));
        }
        var m = TestBindings.Map(new DeviceSnapshot().SetKey(KeyCode.M).SetKey(KeyCode.LeftShift).SetKey(KeyCode.I), null);
        Assert.Contains("AiMove", m.Buttons);
        Assert.Contains("Boost", m.Buttons);
        Assert.Contains(KeyCode.I, m.Keys);
    }

    [Theory]
    // the rockets' key comes from the keyboard as itself, from the pad's left shoulder and from
    // the on-screen ROCKET button; the left stick's press boosts
    [InlineData("key G", true, false)]
    [InlineData("left shoulder", true, false)]
    [InlineData("left stick press", false, true)]
    [InlineData("ROCKET button", true, false)]
    public void TheRocketKeyHasAControlOnEveryDevice(string how, bool rocket, bool boost)
    {
        var dev = new DeviceSnapshot();
        OnScreenControls? controls = null;
        switch (how)
        {
            case "key G": dev.SetKey(KeyCode.G); break;
            case "left shoulder": dev.Gamepad = new GamepadState { Connected = true, Buttons = GamepadButtons.LeftShoulder }; break;
            case "left stick press": dev.Gamepad = new GamepadState { Connected = true, Buttons = GamepadButtons.LeftStick }; break;
            case "ROCKET button":
                controls = new OnScreenControls();
                // Marks the button as held by pointer 1, which stands for a finger without a
                // screen or a frame.
                controls.Buttons.Single(b => b.Label == "ROCKET").Pointer = 1;
                break;
        }
        var m = TestBindings.Map(dev, controls);
        Assert.Equal(rocket, m.Keys.Contains(KeyCode.G));
        Assert.Equal(boost, m.Buttons.Contains("Boost"));
        // None of these controls may also fire, which is the job of "Space" and the pad's right
        // shoulder.
        Assert.DoesNotContain(KeyCode.Space, m.Keys);
    }

    [Fact]
    public void HiddenControlsTakeNoPointer()
    {
        var (h, dev) = Fed();
        using var _ = h;
        var c = h.Engine.Service<OnScreenControls>();
        // Hidden before the pointer goes down, so the press meets no control and the drag that
        // follows has nothing to move.
        c.Visible = false;
        var centre = StickCentre(h);
        dev.Pointer = centre; dev.SetKey(KeyCode.Mouse0);
        h.Frame();
        dev.Pointer = centre + new Vector2(0, 80);
        h.Frame();
        Assert.Equal(0f, TouchControls.Axis("Vertical"));
        Assert.False(c.Owns(Touch.MouseId));
    }

    [Fact]
    public void EngineAxesAreSmoothedWhileRawFollowsTheKeys()
    {
        var (h, dev) = Fed();
        using var _ = h;
        dev.SetKey(KeyCode.UpArrow);
        h.Frame();
        Assert.Equal(0.06f, Platform.Input.Axis("Vertical"), 4);   // 3 per second × 0.02 s
        Assert.Equal(1f, Platform.Input.AxisRaw("Vertical"));
        // 30 × 0.06 is 1.8, well past the end, so the axis must stop at exactly 1.
        h.Frames(30);
        Assert.Equal(1f, Platform.Input.Axis("Vertical"));
        // reversing snaps through zero
        dev.SetKey(KeyCode.UpArrow, false).SetKey(KeyCode.S);
        // Coming from 1, the axis restarts at zero and takes one step down, giving -0.06 and not
        // 0.94.
        h.Frame();
        Assert.Equal(-0.06f, Platform.Input.Axis("Vertical"), 4);
        dev.SetKey(KeyCode.S, false);
        h.Frame();
        // One step back from -0.06 lands on zero and must not run past it.
        Assert.Equal(0f, Platform.Input.Axis("Vertical"), 4);

        dev.SetKey(KeyCode.LeftControl);
        dev.PointerDelta = new Vector2(20, -10);
        dev.Scroll = 1;
        h.Frame();
        Assert.True(Platform.Input.ButtonPressed("Fire1"));
        // Mouse movement is scaled by 0.1 and not smoothed: 20 pixels give 2 and -10 give -1
        // within this one frame. One scroll step gives 0.1.
        Assert.Equal(2f, Platform.Input.Axis("Mouse X"), 4);
        Assert.Equal(-1f, Platform.Input.Axis("Mouse Y"), 4);
        Assert.Equal(0.1f, Platform.Input.Axis("Mouse ScrollWheel"), 4);
    }

    [Fact]
    public void TheMouseCountsAsOneTouch()
    {
        var (h, dev) = Fed();
        using var _ = h;
        var phases = new List<TouchPhase?>();
        // Button down and sideways movement for each frame, matched one by one with the phases
        // expected at the end.
        var script = new[] { (false, 0f), (true, 0f), (true, 0f), (true, 5f), (false, 0f), (false, 0f) };
        foreach (var (down, move) in script)
        {
            dev.SetKey(KeyCode.Mouse0, down);
            dev.PointerDelta = new Vector2(move, 0);
            dev.Pointer = new Vector2(600 + move, 600); // away from the on-screen controls
            h.Frame();
            // In the frame of the release the touch still counts, as Ended; it is gone only in the
            // frame after that.
            phases.Add(Platform.Input.TouchCount == 1 ? Platform.Input.GetTouch(0).Phase : null);
        }
        Assert.Equal(new TouchPhase?[] { null, TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended, null }, phases);
    }

    [Fact]
    public void TouchScreenContactsBeginMoveAndEndFrameByFrame()
    {
        var (h, dev) = Fed();
        using var _ = h;
        var c = h.Engine.Service<OnScreenControls>();
        var centre = StickCentre(h);
        var up = centre + new Vector2(0, c.Sticks[0].Radius * OnScreenControls.Scale);
        var away = new Vector2(600, 600);
        // contacts held in each frame -> the engine's touches, the stick's owner and its "Vertical"
        var table = new (string held, string touches, int? owner, float vertical)[]
        {
            ("1c", "1Began", 1, 0),
            ("1u 2a", "1Moved 2Began", 1, 1),
            ("2a", "2Moved 1Ended", null, 0),
            ("", "2Ended", null, 0),
            ("1c", "1Began", 1, 0),
            ("", "1Ended", null, 0),
            ("", "", null, 0),
        };
        foreach (var (held, touches, owner, vertical) in table)
        {
            // The list is the full set of fingers on the screen, so one that is not added again
            // has been lifted.
            dev.Contacts.Clear();
            // Each entry is an id digit and a place letter: "1u 2a" puts contact 1 at the top of
            // the stick and contact 2 away from it.
            foreach (var e in held.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                dev.Contacts.Add((e[0] - '0', e[1] switch { 'c' => centre, 'u' => up, _ => away }));
            h.Frame();
            var seen = string.Join(" ", Platform.Input.Touches.Select(t => $"{t.Id}{t.Phase}"));
            // Held contacts are listed before ended ones, as in "2Moved 1Ended". Contact 2 does
            // not change place in that row and still reads Moved. Lifting contact 1 frees the
            // stick and returns "Vertical" to 0, and the later "1c" row shows that it can be taken
            // again.
            Assert.Equal((touches, owner, vertical), (seen, c.Sticks[0].Pointer, TouchControls.Axis("Vertical")));
        }
    }

    [Fact]
    public void MotionSensorsReportNothingUnlessEmulated()
    {
        var (h, dev) = Fed();
        using var _ = h;
        // Enabling the gyro is not enough: with mouse emulation off, movement and pointer position
        // must leave both sensors at zero.
        Platform.Input.Gyro.Enabled = true;
        dev.PointerDelta = new Vector2(10, 0);
        dev.Pointer = new Vector2(1280, 360);
        h.Frame();
        Assert.Equal(Vector3.Zero, Platform.Input.Gyro.RotationRate);
        Assert.Equal(Vector3.Zero, Platform.Input.Acceleration);

        h.Engine.Service<MotionSensors>().EmulateFromMouse = true;
        h.Frame();
        // 10 pixels × 0.005 over a frame of 0.02 s is a rate of 2.5, negative for a move to the
        // right.
        Assert.Equal(-10 * 0.005f / 0.02f, Platform.Input.Gyro.RotationRateUnbiased.Y, 4); // mouse right turns right
        // The pointer is at x = 1280, the right edge of the screen, which stands for a full tilt
        // of 1.
        Assert.Equal(1f, Platform.Input.Acceleration.X, 4);
    }
}
