/*
 * Checks that the climb and turn keys, and the on-screen key stick, also drive the "Trigger" and
 * "Horizontal2" axes. The key tests map a snapshot directly through TestBindings.Map, without an
 * engine; the stick test needs frames, because the stick must first be taken and then dragged.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Input;

public class QuadcopterAxesTests
{
    [Theory]
    [InlineData(KeyCode.I, "Trigger", 1f)]
    [InlineData(KeyCode.K, "Trigger", -1f)]
    [InlineData(KeyCode.L, "Horizontal2", 1f)]
    [InlineData(KeyCode.J, "Horizontal2", -1f)]
    public void The_climb_and_turn_keys_also_feed_the_quadcopter_axes(KeyCode key, string axis, float value)
    {
        var m = TestBindings.Map(new DeviceSnapshot().SetKey(key), null);
        Assert.Equal(value, m.Axis(axis));
        // Feeding the axis must not use up the key: it is still reported as held.
        Assert.Contains(key, m.Keys);
    }

    [Fact]
    public void Both_climb_keys_together_stay_within_one()
    {
        var m = TestBindings.Map(new DeviceSnapshot().SetKey(KeyCode.R).SetKey(KeyCode.I), null);
        Assert.Equal(1f, m.Axis("Trigger"));
    }

    [Fact]
    public void The_on_screen_key_stick_climbs_and_turns_the_quadcopter_in_proportion()
    {
        using var h = new GameHarness(TestBindings.Catalog());
        Screen.Width = 1280; Screen.Height = 720;
        var dev = new DeviceSnapshot();
        var feed = new DeviceFeed();
        h.Engine.Inputs.Add(new ScriptedInput { OnSample = e => feed.Feed(e, dev, h.FrameTime) });
        h.Build("input", s => new SceneObject("x"));
        var c = h.Engine.Service<OnScreenControls>();
        var stick = c.Sticks.First(s => s.Name == OnScreenControls.KeyStickName);
        var centre = c.ScreenCenter(stick);
        dev.Pointer = centre;
        dev.SetKey(KeyCode.Mouse0);
        h.Frame();
        dev.Pointer = centre + new Vector2(0, 400); // pushed right up
        h.Frames(2);
        Assert.Equal(1f, TouchControls.Axis("Trigger"), 2);
        Assert.True(TouchControls.Key(KeyCode.I));
        // The drag was straight up, so the sideways axis has to stay at zero.
        Assert.Equal(0f, TouchControls.Axis("Horizontal2"), 2);
    }
}
