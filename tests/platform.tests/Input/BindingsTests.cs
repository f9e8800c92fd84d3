/*
 * Checks the rebindable actions at three depths: InputBindings alone, EngineInputMapping applied
 * by hand, and whole frames in which a DeviceFeed carries a DeviceSnapshot into the engine. In the
 * frame tests the order is to edit the snapshot, run a frame, then read the touch layer (h.Touch)
 * or the engine's input (h.Input). The two are read separately because an action belongs to one
 * layer, and the same key may serve both. The look settings for the pad stick, the mouse and the
 * on-screen stick are tested along the same path.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Input;

public class BindingsTests
{
    /// <summary>A harness whose input comes from a device snapshot through the desktop feeders (the bindings of its engine).</summary>
    static (GameHarness h, DeviceSnapshot dev) Fed(string? folder = null)
    {
        // With a folder the harness keeps its settings there, so a second harness on the same
        // folder sees what the first one stored.
        var h = new GameHarness(TestBindings.Catalog(), dataFolder: folder);
        var dev = new DeviceSnapshot();
        var feed = new DeviceFeed();
        // The lambda holds on to this one snapshot, so whatever a test changes in it before a
        // frame is what that frame reads.
        h.Engine.Inputs.Add(new ScriptedInput { OnSample = e => feed.Feed(e, dev, h.FrameTime) });
        h.Build("input", s => new SceneObject("x"));
        return (h, dev);
    }

    /// <summary>
    /// The key stays down after the frame; a test must let it go itself before it tries the next
    /// one, or both are held.
    /// </summary>
    static void Hold(GameHarness h, DeviceSnapshot dev, KeyCode k)
    {
        dev.SetKey(k, true);
        h.Frame();
    }

    [Fact]
    public void ARebindingMovesTheKeyEverywhereAndIsKeptForTheNextRun()
    {
        // A new name for each run keeps stored bindings of an earlier run from being read as this
        // run's.
        var folder = Path.Combine(Path.GetTempPath(), "hoverhawk-bind-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (h, dev) = Fed(folder);
            // The first harness is disposed at the end of this block, before the next one opens
            // the same folder.
            using (h)
            {
                var b = InputBindings.Of(h.Engine);
                Assert.True(b.SetKey("Space", KeyCode.F));
                Assert.True(b.SetKey("Vertical+", KeyCode.UpArrow));

                Hold(h, dev, KeyCode.F);
                Assert.True(h.Touch.Key(KeyCode.Space)); // F fires now
                // F is also the default key of "Trigger-", which was not rebound, hence -1.
                Assert.Equal(-1f, h.Touch.AxisValue("Trigger")); // and still sinks the rotors (shared, shown as a conflict)
                dev.SetKey(KeyCode.F, false);
                Hold(h, dev, KeyCode.Space);
                Assert.False(h.Touch.Key(KeyCode.Space)); // Space no longer does
                Assert.True(h.Input.ButtonHeld("Jump")); // the engine's own Jump keeps Space
                dev.SetKey(KeyCode.Space, false);
                Hold(h, dev, KeyCode.UpArrow);
                Assert.Equal(1f, h.Touch.AxisValue("Vertical"));
                dev.SetKey(KeyCode.UpArrow, false);
                Hold(h, dev, KeyCode.W);
                Assert.Equal(0f, h.Touch.AxisValue("Vertical")); // W is free now
                Assert.True(h.Touch.Key(KeyCode.W)); // and is held as itself
                Assert.Contains("Trigger-", b.ConflictsOf("Space"));
            }
            var (again, _) = Fed(folder);
            using (again)
            {
                var b = InputBindings.Of(again.Engine);
                Assert.Equal(KeyCode.F, b.KeyOf("Space"));
                Assert.Equal(KeyCode.UpArrow, b.KeyOf("Vertical+"));
                // The defaults must reach the folder as well as this object: the third harness
                // below reads Space again, not F.
                b.RestoreDefaults();
                Assert.Equal(KeyCode.Space, b.KeyOf("Space"));
                Assert.Empty(b.ConflictsOf("Space"));
            }
            var (third, _) = Fed(folder);
            using (third) Assert.Equal(KeyCode.Space, InputBindings.Of(third.Engine).KeyOf("Space"));
        }
        finally { try { Directory.Delete(folder, true); } catch { } }
    }

    /// <summary>
    /// Two actions conflict when they share a key or a pad button within one layer. The first row
    /// puts W on "Space", where "Vertical+" has it by default; the second shares only the pad's
    /// North with "AiMove". The last row leaves "Space" on the pad's South, which the engine's
    /// "Jump" has too, and still expects no conflict.
    /// </summary>
    [Theory]
    // action, key, pad, conflicting action expected (null: none)
    [InlineData("Space", KeyCode.W, GamepadButtons.None, "Vertical+")]
    [InlineData("Z", KeyCode.Z, GamepadButtons.North, "AiMove")]
    [InlineData("Fire1", KeyCode.Space, GamepadButtons.None, "Jump")]
    [InlineData("Jump", KeyCode.LeftControl, GamepadButtons.None, "Fire1")]
    [InlineData("Space", KeyCode.T, GamepadButtons.None, null)]
    public void ConflictsAreThoseOfTheSameInput(string action, KeyCode key, GamepadButtons pad, string? expected)
    {
        var b = new InputBindings(TestBindings.Drone);
        b.SetKey(action, key);
        // None in a row means that the action keeps its default pad button, not that it loses it.
        if (pad != GamepadButtons.None) b.SetPad(action, pad);
        var c = b.ConflictsOf(action);
        if (expected == null) Assert.Empty(c);
        else Assert.Contains(expected, c);
        // the touch layer's Space and the engine's Jump share Space without a conflict
        Assert.DoesNotContain("Jump", new InputBindings(TestBindings.Drone).ConflictsOf("Space"));
    }

    [Fact]
    public void AGamepadButtonRebindingFeedsTheLayer()
    {
        var (h, dev) = Fed();
        using var _ = h;
        // North is already the default of "AiMove", so one press has to feed both actions; West,
        // the old button of "Z", is left without one.
        InputBindings.Of(h.Engine).SetPad("Z", GamepadButtons.North);
        dev.Gamepad = new GamepadState { Connected = true, Buttons = GamepadButtons.North };
        h.Frame();
        Assert.True(h.Touch.Key(KeyCode.Z));
        Assert.True(h.Touch.ButtonHeld("AiMove")); // still there too
        Assert.Equal(GamepadButtons.North, InputBindings.Of(h.Engine).PadPressed);
        dev.Gamepad = new GamepadState { Connected = true, Buttons = GamepadButtons.West };
        h.Frame();
        Assert.False(h.Touch.Key(KeyCode.Z)); // the old button no longer zooms
    }

    /// <summary>
    /// Each row stores one value for "Space". "Banana" names no key, "Escape" is a key that may not
    /// be bound, and 12 is not a string, so these three read as the default. The "G" row shows that
    /// the file is really read; without it the others would pass on defaults alone.
    /// </summary>
    [Theory]
    [InlineData("{\"binding.Space.key\": \"Banana\"}", KeyCode.Space)]
    [InlineData("{\"binding.Space.key\": \"Escape\"}", KeyCode.Space)]
    [InlineData("{\"binding.Space.key\": 12}", KeyCode.Space)]
    [InlineData("{\"binding.Space.key\": \"G\"}", KeyCode.G)]
    public void AStoredBindingThatMakesNoSenseReadsAsTheDefault(string json, KeyCode expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "hoverhawk-bind-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The file has to exist before the store is made on its folder.
            File.WriteAllText(Path.Combine(folder, PlayerSettingsStore.FileName), json);
            var b = new InputBindings(new PlayerSettingsStore(folder), TestBindings.Drone);
            Assert.Equal(expected, b.KeyOf("Space"));
        }
        finally { try { Directory.Delete(folder, true); } catch { } }
    }

    [Fact]
    public void AnEngineActionThatJoinsTheTableIsRebindableToo()
    {
        // Copies the shared table, so the two added actions do not reach the other tests.
        var table = new List<BindingDefault>(TestBindings.Drone)
        {
            new("Handbrake", "Handbrake", KeyCode.B, GamepadButtons.None, BindingLayer.Engine),
            new("H", "Horn", KeyCode.H, GamepadButtons.None, BindingLayer.Engine),
        };
        var b = new InputBindings(null, table);
        b.SetKey("Handbrake", KeyCode.N);
        b.SetKey("H", KeyCode.U);
        var mapping = new EngineInputMapping { Bindings = b };
        var input = new InputState();
        // N is the new key of "Handbrake", while H is the horn's old one: the first must work and
        // the second must do nothing.
        var dev = new DeviceSnapshot().SetKey(KeyCode.N).SetKey(KeyCode.H);
        mapping.Apply(dev, input, 0.02f);
        // No engine runs frames here, so the test does the steps itself: Apply writes the devices'
        // state, Latch follows, and only then is the input read.
        input.Latch();
        Assert.True(input.ButtonHeld("Handbrake"));
        Assert.False(input.Key(KeyCode.H)); // the horn moved to U
        dev.SetKey(KeyCode.H, false).SetKey(KeyCode.U);
        mapping.Apply(dev, input, 0.02f);
        input.Latch();
        // U is held, yet KeyCode.H reads as down: game code goes on asking for the action's own
        // key, whichever key feeds it.
        Assert.True(input.Key(KeyCode.H));
    }

    [Fact]
    public void ReservedKeysCannotBeBound()
    {
        var b = new InputBindings(TestBindings.Drone);
        // A refused key returns false and must also leave the earlier binding in place.
        foreach (var k in new[] { KeyCode.Escape, KeyCode.Tab, KeyCode.Enter, KeyCode.F11, KeyCode.Mouse0 })
        {
            Assert.False(b.SetKey("Space", k));
            Assert.Equal(KeyCode.Space, b.KeyOf("Space"));
        }
        // G is a key that can be bound, so the refusal here comes from the unknown action name.
        Assert.False(b.SetKey("No such action", KeyCode.G));
    }

    [Theory]
    // stick sensitivity, invert, right stick, layer keys expected held
    [InlineData(1f, false, 0.4f, 0f, "")]
    [InlineData(2f, false, 0.4f, 0f, "L")]
    [InlineData(1f, false, 0f, 0.8f, "I")]
    [InlineData(1f, true, 0f, 0.8f, "K")]
    public void StickSensitivityAndInvertShapeTheLookStick(float sensitivity, bool invert, float x, float y, string held)
    {
        var (h, dev) = Fed();
        using var _ = h;
        var settings = GameSettings.Of(h.Engine);
        settings.StickSensitivity = sensitivity;
        settings.InvertStick = invert;
        dev.Gamepad = new GamepadState { Connected = true, RightStick = new Vector2(x, y) };
        h.Frame();
        // Goes through all four keys, so an empty string demands that none is held, and "L" that
        // the other three are up.
        foreach (var k in new[] { KeyCode.I, KeyCode.J, KeyCode.K, KeyCode.L })
            Assert.Equal(held.Contains(k.ToString(), StringComparison.Ordinal), h.Touch.Key(k));
    }

    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(2f, false, 2f)]
    [InlineData(1f, true, -1f)]
    public void MouseSensitivityAndInvertShapeTheMouseAxes(float sensitivity, bool invert, float expectedY)
    {
        var (h, dev) = Fed();
        using var _ = h;
        var settings = GameSettings.Of(h.Engine);
        settings.MouseSensitivity = sensitivity;
        settings.InvertMouse = invert;
        dev.PointerDelta = new Vector2(10, 10); // 0.1 axis units per pixel
        h.Frame();
        // 10 pixels × 0.1 gives 1, times the sensitivity: 2 at sensitivity 2. Inverting turns only
        // the vertical axis, so "Mouse X" below expects the plain sensitivity even in the inverted
        // row.
        Assert.Equal(expectedY, h.Input.AxisValue("Mouse Y"), 3);
        Assert.Equal(sensitivity, h.Input.AxisValue("Mouse X"), 3);
    }
}

public class OnScreenLookStickTests
{
    [Theory]
    // invert, sensitivity, push (fraction of the radius, up), key expected
    [InlineData(false, 1f, 0.8f, KeyCode.I)]
    [InlineData(true, 1f, 0.8f, KeyCode.K)]
    [InlineData(false, 1f, 0.3f, KeyCode.None)]
    [InlineData(false, 2f, 0.3f, KeyCode.I)]
    public void TheOnScreenLookStickFollowsTheLookSettings(bool invert, float sensitivity, float push, KeyCode expected)
    {
        using var h = new GameHarness();
        // Set before the stick's centre is asked for, since that is a position on the screen.
        Screen.Width = 1280; Screen.Height = 720;
        var dev = new DeviceSnapshot();
        var feed = new DeviceFeed();
        h.Engine.Inputs.Add(new ScriptedInput { OnSample = e => feed.Feed(e, dev, h.FrameTime) });
        h.Build("input", s => new SceneObject("x"));
        var settings = GameSettings.Of(h.Engine);
        settings.InvertStick = invert;
        settings.StickSensitivity = sensitivity;
        var c = h.Engine.Service<OnScreenControls>();
        var stick = c.Sticks.First(s => s.Name == OnScreenControls.KeyStickName);
        var centre = c.ScreenCenter(stick);
        dev.Pointer = centre;
        dev.SetKey(KeyCode.Mouse0);
        h.Frame(); // takes the stick
        // The rim lies at Radius × Scale from the centre, so push is a share of the full throw.
        // 0.3 is too little for a key at sensitivity 1 and enough at 2.
        dev.Pointer = centre + new Vector2(0, stick.Radius * OnScreenControls.Scale * push);
        h.Frame();
        // KeyCode.None equals neither key, so that row expects both to be up.
        foreach (var k in new[] { KeyCode.I, KeyCode.K })
            Assert.Equal(k == expected, h.Touch.Key(k));
    }
}
