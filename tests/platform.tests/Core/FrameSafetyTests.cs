/*
 * Checks that a frame survives changes and failures that happen while the engine runs it:
 * services, behaviours and objects made from inside callbacks, and an input source or a behaviour
 * that throws. Grower and AskingService cause the changes, while LateService, LaterService and
 * Counter note the calls they get afterwards, which shows that the newcomers were taken up. Each
 * test makes its own GameHarness, runs frames and then reads the results, mostly from Errors, the
 * logged text, and Engine.PhaseFailures, a separate count. Other tests pin the order of the
 * services and their lookup with two engines alive at once.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform.Tests.Physics;

namespace Hoverhawk.Platform.Tests.Core;

/// <summary>A service the engine does not start with: made on first use from inside a frame.</summary>
public sealed class LateService : EngineService
{
    public readonly List<string> calls = new();
    protected internal override void PhysicsStep(float dt) => calls.Add("step");
    protected internal override void Frame(float dt) => calls.Add("frame");
    protected internal override void AfterFrame() => calls.Add("after");
}

/// <summary>A second late service, asked for by the first one's frame work.</summary>
public sealed class LaterService : EngineService
{
    public int frames;
    protected internal override void Frame(float dt) => frames++;
}

/// <summary>A service that asks for another while the engine walks the services.</summary>
public sealed class AskingService : EngineService
{
    /// <summary>
    /// Asks again in each frame, but only the first call makes the service; later calls get the
    /// same one back.
    /// </summary>
    protected internal override void Frame(float dt) => Engine.Service<LaterService>();
}

/// <summary>Asks for a new service, adds behaviours and objects, and plays a first sound from every kind of callback.</summary>
public sealed class Grower : Behaviour
{
    /// <summary>
    /// The one callback to grow in: "first", "frame", "step", "after" or "trigger". Null once the
    /// growing is done.
    /// </summary>
    public string? when;
    public List<string>? journal;
    public int made;

    /// <summary>
    /// Each callback passes its own label, and only the one that equals `when` does the work, so
    /// one class serves all five cases of the theory.
    /// </summary>
    void Grow(string where)
    {
        if (where != when) return;
        // Cleared before anything is made, so the same callback in a later frame returns at the
        // check above and `made` stays at 1.
        when = null;
        Engine.Current!.Service<LateService>();
        var o = new SceneObject("grown " + where);
        var c = o.AddComponent<Counter>();
        journal?.Add($"grown in {where} at frame {Time.FrameCount}");
        gameObjectCounter = c;
        made++;
    }

    public Counter? gameObjectCounter;
    public override void FirstFrame() => Grow("first");
    public override void Frame() => Grow("frame");
    public override void PhysicsStep() => Grow("step");
    public override void AfterFrame() => Grow("after");
    public override void TriggerEntered(Collider other) => Grow("trigger");
}

public class FrameSafetyTests
{
    /// <summary>
    /// Compared as a whole sequence, so a service that is added, dropped or moved fails the first
    /// test. The two-engine test also leans on it: it expects PhysicsWorld at index 2 and counts
    /// its own two services on top of this length.
    /// </summary>
    static readonly Type[] StartOrder =
    {
        typeof(MotionSensors), typeof(OnScreenControls), typeof(PhysicsWorld), typeof(Navigation), typeof(AnimationService),
        typeof(ParticleService), typeof(AudioSystem), typeof(UiSystem), typeof(SceneLoader), typeof(RenderService),
        typeof(AdService), typeof(Screenshots),
    };

    [Fact]
    public void ServicesAreMadeAtStartInTheDocumentedOrderWhateverTheSceneAsksForFirst()
    {
        using var h = new GameHarness();
        Assert.Equal(StartOrder, h.Engine.Services.Select(s => s.GetType()));
        h.Build("particles first", s =>
        {
            // Particles come first in the scene although ParticleService stands sixth in
            // StartOrder. If services were made as the scene asked for them, the order would
            // change here.
            var smoke = new SceneObject("smoke");
            smoke.AddComponent<ParticleSystem>();
            new SceneObject("cam").AddComponent<Camera>();
            new SceneObject("canvas").AddComponent<Canvas>();
            Scene3D.Ground();
        });
        h.Frames(3);
        Assert.Equal(StartOrder, h.Engine.Services.Select(s => s.GetType()));
        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData("first")]
    [InlineData("frame")]
    [InlineData("step")]
    [InlineData("after")]
    [InlineData("trigger")]
    public void ANewServiceBehaviourOrObjectMadeDuringAPhaseJoinsAtItsEnd(string when)
    {
        using var h = new GameHarness();
        var journal = new List<string>();
        var g = h.Build("grows", s =>
        {
            var v = Scene3D.StaticBox("volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            var g = v.AddComponent<Grower>();
            g.when = when; g.journal = journal;
            // The mover starts at x = -1.5 and heads for the volume at the origin at 5 units a
            // second, without gravity to pull it off course. It is what sets off TriggerEntered in
            // the "trigger" case; the other cases don't depend on it.
            var (m, body) = Scene3D.Box("mover", new Vector3(-1.5f, 0, 0), gravity: false, size: new Vector3(0.5f, 0.5f, 0.5f));
            body.Velocity = new Vector3(5, 0, 0);
            return g;
        });
        // Exceptions that get out of Frame are counted rather than left to end the test, so all 20
        // frames run and the checks below still see the state they leave.
        long escaped = 0;
        for (int i = 0; i < 20; i++)
        {
            try { h.Frame(); }
            catch (Exception) { escaped++; }
        }
        Assert.Equal(0, escaped);
        Assert.Equal(1, g.made);
        Assert.Empty(h.Errors);
        Assert.Equal(0, h.Engine.PhaseFailures);
        var late = h.Engine.FindService<LateService>();
        Assert.NotNull(late);
        // Having been made is not enough: the service must also have been called by a later frame
        // walk.
        Assert.Contains("frame", late.calls);
        Assert.NotNull(g.gameObjectCounter);
        Assert.True(g.gameObjectCounter.frames > 0, "the behaviour made during the frame takes part in later frames");
    }

    [Fact]
    public void ServicesMadeInADifferentOrderByTwoEnginesAreEachFoundInTheirOwn()
    {
        // Where a service was found is remembered per type across engines; an engine whose
        // late services stand elsewhere must still get its own, never the other engine's or none.
        using var a = new GameHarness();
        // Engine a makes LateService and then LaterService; engine b makes them the other way
        // round below, so each type stands at a different place in the two lists.
        var aLate = a.Engine.Service<LateService>();
        var aLater = a.Engine.Service<LaterService>();
        using var b = new GameHarness();
        // FindService only looks and gives null for a service not made yet, whereas Service makes
        // it. Using Service here would spoil the reversed order that the test needs.
        Assert.Null(b.Engine.FindService<LateService>());
        var bLater = b.Engine.Service<LaterService>();
        var bLate = b.Engine.Service<LateService>();
        // The second round matters: by then the last lookup of these types was in engine b, so a
        // remembered place that is not checked against the engine at hand would give a wrong
        // answer for a.
        for (int round = 0; round < 2; round++)
        {
            Assert.Same(aLate, a.Engine.FindService<LateService>());
            Assert.Same(aLater, a.Engine.Service<LaterService>());
            Assert.Same(bLate, b.Engine.Service<LateService>());
            Assert.Same(bLater, b.Engine.FindService<LaterService>());
            Assert.Same(a.Engine.Services[2], a.Engine.FindService<PhysicsWorld>());
            Assert.Same(a.Engine.Services[0], a.Engine.FindService<EngineService>()); // a base type: the first in the list
        }
        // The repeated lookups above must not have made duplicates: 12 services from the start
        // plus the two late ones give 14.
        Assert.Equal(StartOrder.Length + 2, a.Engine.Services.Count);
        Assert.Equal(StartOrder.Length + 2, b.Engine.Services.Count);
        Assert.NotSame(aLate, bLate);
    }

    [Fact]
    public void AServiceAskingForAnotherInItsFrameWorkDoesNotBreakTheFrame()
    {
        using var h = new GameHarness();
        h.Engine.Service<AskingService>();
        h.Frames(3);
        Assert.Equal(0, h.Engine.PhaseFailures);
        Assert.Empty(h.Errors);
        // Made during the first frame's service walk, it is called from the next frame on.
        Assert.Equal(2, h.Engine.FindService<LaterService>()!.frames);
    }

    [Fact]
    public void AFailingInputSourceIsLoggedAndTheFrameGoesOn()
    {
        using var h = new GameHarness();
        var c = h.Build("counts", s => new SceneObject("c").AddComponent<Counter>());
        // Throws at each sample, so the input phase fails in all three frames.
        h.Engine.Inputs.Add(new ScriptedInput { OnSample = _ => throw new IOException("the device went away") });
        h.Frames(3);
        Assert.Equal(3, c.frames);
        // The count goes up once per failed frame, and the counter behaviour still ran in each of
        // them.
        Assert.Equal(3, h.Engine.PhaseFailures);
        Assert.Contains(h.Errors, e => e.Contains("input phase failed", StringComparison.Ordinal) && e.Contains("the device went away", StringComparison.Ordinal));
    }

    /// <summary>A behaviour that throws every frame.</summary>
    public sealed class Noisy : Behaviour
    {
        public override void Frame() => throw new InvalidOperationException("noisy");
    }

    [Fact]
    public void AnErrorRepeatedEveryFrameIsWrittenOnceAMinuteWithItsCount()
    {
        using var h = new GameHarness(frameTime: 1f / 60f);
        h.Build("noisy", s => new SceneObject("noisy").AddComponent<Noisy>());
        // 3,630 frames at 1/60 s make 60.5 seconds, just past the end of the first minute, so that
        // the summary of repeats has been written.
        h.Frames(60 * 60 + 30);
        var noisy = h.Errors.Where(e => e.Contains("noisy", StringComparison.Ordinal)).ToList();
        Assert.True(noisy.Count <= 3, string.Join("\n", noisy.Take(5)));
        Assert.Contains(noisy, e => e.StartsWith("Exception in 'noisy' Noisy.Frame: InvalidOperationException: noisy", StringComparison.Ordinal));
        // The first of the minute's 3,600 errors is written in full, which leaves 3,599 to be
        // counted. On failure only the first line of each entry is shown, to keep stack traces out
        // of the message.
        Assert.True(noisy.Any(e => e.Contains("… repeated 3,599 times in the last minute", StringComparison.Ordinal)), string.Join("\n", noisy.Select(e => e.Split('\n')[0])));
        // A different error still comes through at once.
        Log.Error("something else");
        Assert.Contains("something else", h.Errors);
    }
}
