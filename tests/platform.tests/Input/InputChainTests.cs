/*
 * Runs frames with ScriptedInput sources that note their calls or set keys, then checks the chain
 * in Engine.Inputs. Covered are the order of sampling, adding a source twice, a source that
 * throws, changes made during sampling, and the place that the harness's own devices take.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Input;

/// <summary>The engine's input sources: sampled in their order at the start of every frame, a later one writing over an earlier one.</summary>
public class InputChainTests
{
    static GameHarness Start()
    {
        var h = new GameHarness();
        h.Build("input", s => new SceneObject("x"));
        return h;
    }

    [Fact]
    public void TheSourcesRunInTheirOrderEveryFrameAndTheLaterOneWins()
    {
        using var h = Start();
        var order = new List<string>();
        // the window's devices hold Space and W; a script chained after them lets Space go
        var devices = new ScriptedInput { OnSample = e => { order.Add("devices"); e.Input.SetKey(KeyCode.Space, true); e.Input.SetKey(KeyCode.W, true); } };
        var script = new ScriptedInput { OnSample = e => { order.Add("script"); e.Input.SetKey(KeyCode.Space, false); } };
        h.Engine.Inputs.Add(script);
        // Added after the script but put in front of it, so the script still has the last word on
        // Space.
        h.Engine.Inputs.AddFirst(devices);
        h.Engine.Inputs.Add(script); // already chained: it keeps its place and runs once
        h.Frames(2);
        Assert.Equal(new[] { "devices", "script", "devices", "script" }, order);
        Assert.True(h.Input.Key(KeyCode.W));
        Assert.False(h.Input.Key(KeyCode.Space));
        // Space was set and let go within one sampling; only the state left at the end counts, so
        // there is no press edge either.
        Assert.False(h.Input.KeyPressed(KeyCode.Space));

        Assert.True(h.Engine.Inputs.Remove(script));
        Assert.False(h.Engine.Inputs.Remove(script));
        h.Frame();
        Assert.True(h.Input.KeyPressed(KeyCode.Space)); // the devices alone now
        Assert.Same(devices, h.Engine.Inputs.Find<ScriptedInput>());
    }

    [Fact]
    public void AFailingSourceIsLoggedAndTheSourcesAfterItStillFeedTheFrame()
    {
        using var h = Start();
        h.Engine.Inputs.Add(new ScriptedInput { OnSample = _ => throw new IOException("the gamepad went away") });
        h.Engine.Inputs.Add(new ScriptedInput { OnSample = e => e.Input.SetKey(KeyCode.Enter, true) });
        h.Frame();
        Assert.True(h.Input.KeyPressed(KeyCode.Enter));
        // One frame with one throwing source counts as one failure, and the exception's text has
        // to reach the log.
        Assert.Equal(1, h.Engine.PhaseFailures);
        Assert.Contains(h.Errors, e => e.Contains("input phase failed", StringComparison.Ordinal) && e.Contains("the gamepad went away", StringComparison.Ordinal));
    }

    [Fact]
    public void ASourceChainedOrTakenOutWhileTheChainIsSampledChangesItFromTheNextFrame()
    {
        using var h = Start();
        int firstRan = 0, laterRan = 0;
        var later = new ScriptedInput { OnSample = _ => laterRan++ };
        // Declared before it is assigned, because the lambda removes the very source that it
        // belongs to.
        ScriptedInput? first = null;
        first = new ScriptedInput
        {
            OnSample = e =>
            {
                firstRan++;
                e.Inputs.Add(later);
                e.Inputs.Remove(first!);
            },
        };
        h.Engine.Inputs.Add(first);
        h.Frame();
        // The source added during this frame has not run yet. In the next two frames it runs
        // twice, while the removed one stays at one call.
        Assert.Equal((1, 0), (firstRan, laterRan));
        h.Frames(2);
        Assert.Equal((1, 2), (firstRan, laterRan));
        Assert.Equal(new IInputSource[] { later }, h.Engine.Inputs.Sources);
    }

    [Fact]
    public void TheHarnessDevicesChainAfterAScriptAlreadyThere()
    {
        using var h = Start();
        h.Engine.Inputs.Add(new ScriptedInput { OnSample = e => e.Input.SetKey(KeyCode.M, true) });
        h.PressKey(KeyCode.Space); // the devices' snapshot is fed through the device mapping, after the script
        Assert.IsType<TestDevices>(h.Engine.Inputs.Sources[1]);
        // Asking for the devices again returns the instance already chained, so the count stays at
        // two.
        Assert.Same(h.Devices(), h.Engine.Inputs.Sources[1]);
        Assert.Equal(2, h.Engine.Inputs.Count);
        // PressKey covers the whole press, so the release edge is what can be read when it
        // returns.
        Assert.True(h.Input.KeyReleased(KeyCode.Space));
    }
}
