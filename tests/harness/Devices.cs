using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Harness;

/// <summary>
/// Desktop devices played by a test: a device snapshot that the test changes between frames,
/// fed to the engine through the same <see cref="DeviceFeed"/> the window's devices use, as a
/// source of the engine's input chain (so everything is dispatched inside the frame).
/// </summary>
public sealed class TestDevices : IInputSource
{
    /// <summary>What the devices report at the next frame's start (keys held, pointer, gamepad, taps).</summary>
    public readonly DeviceSnapshot Now = new();
    public readonly DeviceFeed Feed = new();

    public void Sample(Engine engine)
    {
        Feed.Feed(engine, Now, Time.RealDelta);
        Now.PointerDelta = default;
        Now.Scroll = 0;
        Now.ClearTaps();
    }
}

/// <summary>Playing the game through its devices: pointer clicks, key presses, gamepad buttons.</summary>
public static class PlayerInput
{
    /// <summary>The harness's devices; the first call chains them into the engine's input.</summary>
    public static TestDevices Devices(this GameHarness h)
    {
        var d = h.Engine.Inputs.Find<TestDevices>();
        if (d == null) h.Engine.Inputs.Add(d = new TestDevices());
        return d;
    }

    /// <summary>Moves the pointer there (window pixels, origin bottom left) and runs a frame.</summary>
    public static void PointAt(this GameHarness h, Vector2 at)
    {
        var d = h.Devices();
        d.Now.PointerDelta = at - d.Now.Pointer;
        d.Now.Pointer = at;
        h.Frame();
    }

    /// <summary>Moves the pointer there, presses the left button for a frame and lets it go in the next.</summary>
    public static void ClickAt(this GameHarness h, Vector2 at)
    {
        h.PointAt(at);
        var d = h.Devices();
        d.Now.SetKey(KeyCode.Mouse0, true);
        h.Frame();
        d.Now.SetKey(KeyCode.Mouse0, false);
        h.Frame();
    }

    /// <summary>The centre of a UI element in window pixels.</summary>
    public static Vector2 CentreOf(Component element)
    {
        var r = (element.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{element.Name}' has no UI rectangle to aim at")).ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>
    /// Clicks a button with the pointer, as a player does: the button must be the element the
    /// pointer reaches at its centre (nothing covers it) and must take the press. Runs one more
    /// frame after the release, so that what the click asked for (a scene load) is carried out.
    /// </summary>
    public static void ClickButton(this GameHarness h, Button button)
    {
        h.Engine.MakeCurrent();
        Vector2 at = default;
        var ui = h.Engine.FindService<UiSystem>() ?? throw new InvalidOperationException("No UI is running to click in");
        // A player waits for what covers the button (a fade) to go, for up to a few seconds.
        Selectable? reached = null;
        for (int i = 0; i < 300 && (reached = ui.SelectableAt(at = CentreOf(button))) != button; i++) h.Frame();
        if (reached != button)
            throw new InvalidOperationException($"The pointer at the centre of '{button.Name}' reaches '{reached?.Name ?? "nothing"}' instead");
        if (!button.IsInteractable) throw new InvalidOperationException($"'{button.Name}' does not take presses");
        int clicks = 0;
        Action count = () => clicks++;
        button.OnClick.AddListener(count);
        try { h.ClickAt(at); }
        finally { button.OnClick.RemoveListener(count); }
        if (clicks != 1) throw new InvalidOperationException($"'{button.Name}' was clicked {clicks} times by one press");
        h.Frame();
    }

    /// <summary>Holds a key for one frame and lets it go in the next.</summary>
    public static void PressKey(this GameHarness h, KeyCode key)
    {
        var d = h.Devices();
        d.Now.SetKey(key, true);
        h.Frame();
        d.Now.SetKey(key, false);
        h.Frame();
    }
}
