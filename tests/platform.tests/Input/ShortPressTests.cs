/*
 * Feeds taps, which are presses with no held state behind them, through the device feed and checks
 * that each one gives a press in one frame and a release in the next. The later tests use the same
 * path for a click on a UI button and for stick values that are NaN or infinite. Tests change the
 * snapshot, run a frame and read the result; Fed clears the taps after each sampling, so a tap is
 * seen once.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Input;

/// <summary>A press and release that both fall between two frames still count as one press.</summary>
public class ShortPressTests
{
    static (GameHarness h, DeviceSnapshot dev) Fed()
    {
        var h = new GameHarness(TestBindings.Catalog());
        Screen.Width = 1280; Screen.Height = 720;
        var dev = new DeviceSnapshot();
        var feed = new DeviceFeed();
        // The backend fills a fresh snapshot every frame: taps last one frame.
        h.Engine.Inputs.Add(new ScriptedInput { OnSample = e => { feed.Feed(e, dev, h.FrameTime); dev.ClearTaps(); } });
        h.Build("input", s => new SceneObject("x"));
        return (h, dev);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("mouse")]
    [InlineData("gamepad")]
    public void APressAndReleaseInsideOneFrameCountsAsOnePress(string device)
    {
        var (h, dev) = Fed();
        using var _ = h;
        // A frame with nothing held comes first, so the press that follows is an edge against a
        // known state.
        h.Frame();
        switch (device)
        {
            case "key": dev.Tap(KeyCode.Space); break;
            case "mouse": dev.Tap(KeyCode.Mouse0); break;
            default: dev.Gamepad.Connected = true; dev.GamepadTapped = GamepadButtons.South; break;
        }
        h.Frame();
        // Pressed and held for this frame, in the engine's input and in the touch-control layer
        switch (device)
        {
            case "key":
                Assert.True(h.Input.KeyPressed(KeyCode.Space));
                Assert.True(h.Touch.KeyPressed(KeyCode.Space));
                break;
            case "mouse":
                Assert.True(h.Input.KeyPressed(KeyCode.Mouse0));
                Assert.True(h.Input.ButtonPressed("Fire1"));
                break;
            default:
                Assert.True(h.Input.ButtonPressed("Jump"));
                Assert.True(h.Touch.KeyPressed(KeyCode.Space)); // the lower face button fires
                break;
        }
        // The tap is gone from the snapshot by now, so this frame must bring the release.
        h.Frame();
        switch (device)
        {
            case "key": Assert.True(h.Input.KeyReleased(KeyCode.Space)); Assert.False(h.Touch.Key(KeyCode.Space)); break;
            case "mouse": Assert.True(h.Input.KeyReleased(KeyCode.Mouse0)); break;
            default: Assert.True(h.Input.ButtonReleased("Jump")); Assert.False(h.Touch.Key(KeyCode.Space)); break;
        }
        // Catches a tap that leaves a key stuck down on any device.
        h.Frames(3);
        Assert.False(h.Input.AnyKey);
    }

    [Fact]
    public void AClickShorterThanAFrameOnAButtonClicksIt()
    {
        var (h, dev) = Fed();
        using var _ = h;
        int clicks = 0;
        h.Build("button", s =>
        {
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UiRect>().Stretch();
            var b = canvas.AddChild("b");
            // Anchored in the middle of the 1280 × 720 screen, which is 640, 360, where the
            // pointer is put below.
            b.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
            b.AddComponent<Image>();
            b.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        });
        dev.Pointer = new Vector2(640, 360);
        // Lets the pointer rest on the button for a frame before the tap.
        h.Frame();
        dev.Tap(KeyCode.Mouse0);
        // More frames than the tap needs, so a click that came twice would be counted as well.
        h.Frames(3);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AnAxisValueThatIsNotFiniteReadsAsZero(float broken)
    {
        var (h, dev) = Fed();
        using var _ = h;
        dev.Gamepad = new GamepadState { Connected = true, LeftStick = new Vector2(broken, broken), RightStick = new Vector2(broken, 0), LeftTrigger = broken };
        // A smoothed axis builds on its value from the frame before, so a NaN let in once would
        // still show in the second frame.
        h.Frames(2);
        foreach (var axis in new[] { "Horizontal", "Vertical" })
        {
            Assert.Equal(0f, h.Input.AxisValue(axis));
            Assert.Equal(0f, h.Input.AxisRaw(axis));
        }
        foreach (var axis in new[] { "Horizontal", "Vertical", "Horizontal2", "Trigger" }) Assert.Equal(0f, h.Touch.AxisValue(axis));
        // Written straight into the input state, past the device feed, to test that the state
        // itself turns such values away.
        h.Input.SetAxis("Mouse X", broken);
        h.Input.SetPointer(new Vector2(broken, 3));
        // Without this the feed would write the snapshot's own pointer and mouse values over the
        // two just set.
        h.Engine.Inputs.Clear();
        h.Frame();
        Assert.Equal(0f, h.Input.AxisValue("Mouse X"));
        // Each coordinate is judged by itself: the broken x becomes 0 and the good y is kept.
        Assert.Equal(new Vector2(0, 3), h.Input.PointerPosition);
    }
}
