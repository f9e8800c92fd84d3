/*
 * Tests SceneLoader, which shows a loading scene while a level is built in stages and then brings
 * the level in, either by itself or once AllowActivation is set. Each test registers the scenes,
 * starts from the menu and steps the harness frame by frame, because a load only advances as
 * frames run. LoadingProbe sits in the loading scenes and counts its frames and the waiting events
 * it hears. The tests also cover loads that are replaced part way and scene names that do not
 * exist.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Loading;

/// <summary>What a loading scene's behaviour does: it listens to the loader and keeps moving.</summary>
public sealed class LoadingProbe : Behaviour
{
    public int calls, frames;
    /// <summary>
    /// The probe subscribes on its own first frame, so it hears the event only if its loading scene
    /// has really started running.
    /// </summary>
    public override void FirstFrame() => SceneLoader.Instance.LevelWaiting += () => calls++;
    public override void Frame() { frames++; Transform.Rotate(System.Numerics.Vector3.UnitY, 90 * Time.Delta); }
}

public class SceneLoaderTests
{
    static void RegisterScenes()
    {
        Scenes.Register("loader-menu", s => _ = new SceneObject("menu")); // made objects join the scene being built
        Scenes.Register("loader-screen", s => new SceneObject("screen").AddComponent<LoadingProbe>());
        Scenes.Register("loader-screen-b", s => new SceneObject("screen-b").AddComponent<LoadingProbe>());
        Scenes.RegisterStaged("loader-level", s => Level(s, "level"));
        Scenes.RegisterStaged("loader-level-b", s => Level(s, "level-b"));
    }

    /// <summary>
    /// Each part is made before its progress is yielded, giving 0.2, 0.4, 0.6, 0.8 and 1. With one
    /// stage a frame the build is spread over several frames, which lets a test stop it half way.
    /// </summary>
    static IEnumerable<float> Level(Scene s, string name)
    {
        for (int i = 0; i < 5; i++)
        {
            _ = new SceneObject($"{name}-part{i}");
            yield return (i + 1) / 5f;
        }
    }

    static SceneLoader Loader(GameHarness h)
    {
        // The loader is reached through a static property, so this harness's engine is made
        // current before it is read.
        h.Engine.MakeCurrent();
        var l = SceneLoader.Instance;
        l.MinimumSeconds = 0.1f;
        l.FrameBudgetMs = 0; // one stage a frame
        return l;
    }

    [Fact]
    public void ProgressRisesToOneHundredTheWaitingEventFiresOnceAndTheLevelWaitsForTheFlag()
    {
        using var h = new GameHarness();
        RegisterScenes();
        h.Load("loader-menu");
        var loader = Loader(h);

        loader.LoadLevel("loader-level", true, "loader-screen");
        Assert.Equal("loader-menu", Scenes.ActiveName); // shown from the next frame
        h.Frame();
        Assert.Equal("loader-screen", Scenes.ActiveName);
        var probe = h.Find("screen")!.GetComponent<LoadingProbe>()!;

        var progress = new List<int> { loader.Progress };
        Assert.True(h.RunUntil(() => loader.IsWaiting, 2f, _ => progress.Add(loader.Progress)));
        Assert.Equal(100, loader.Progress);
        Assert.True(progress.Count >= 5);
        // Comparing the samples with their sorted copy proves that progress never went back;
        // repeated values are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(progress.Distinct().Count() >= 4);
        // Find passes over the parts of a level that is not yet shown, while FindAny, used in the
        // tests below, does see them.
        Assert.Null(h.Find("level-part0")); // built but not shown

        h.Frames(30);
        Assert.Equal("loader-screen", Scenes.ActiveName);
        Assert.Equal(1, probe.calls);
        int movedFrames = probe.frames;
        Assert.True(movedFrames > 30); // the loading scene kept running every frame

        loader.AllowActivation = true;
        h.Frames(2);
        Assert.Equal("loader-level", Scenes.ActiveName);
        Assert.NotNull(h.Find("level-part4"));
        Assert.True(h.FindAny("screen") == null || h.FindAny("screen")!.IsDestroyed);
        Assert.False(loader.IsLoading);
        // Activation must not raise the waiting event a second time.
        Assert.Equal(1, probe.calls);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void WithoutManualActivationTheLevelComesInWhenReadyAndLateListenersAreCalledAtOnce()
    {
        using var h = new GameHarness();
        RegisterScenes();
        h.Load("loader-menu");
        var loader = Loader(h);
        loader.LoadLevel("loader-level", false, "loader-screen");
        h.Frame();
        var probe = h.Find("screen")!.GetComponent<LoadingProbe>()!;
        Assert.True(h.RunUntil(() => Scenes.ActiveName == "loader-level", 2f));
        Assert.Equal(1, probe.calls);

        loader.LoadLevel("loader-level-b", true, "loader-screen-b");
        Assert.True(h.RunUntil(() => loader.IsWaiting, 2f));
        int late = 0;
        // The loader is already waiting and no frame runs before the check, so the call has to
        // happen during the subscription itself.
        loader.LevelWaiting += () => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void ASecondLoadAbandonsTheFirst()
    {
        using var h = new GameHarness();
        RegisterScenes();
        h.Load("loader-menu");
        var loader = Loader(h);

        loader.LoadLevel("loader-level", true, "loader-screen");
        h.Frames(3); // the first level is half built
        var firstProbe = h.Find("screen")!.GetComponent<LoadingProbe>()!;
        Assert.NotNull(h.FindAny("level-part0"));
        // Set during the first load so that the check after the second LoadLevel can show the flag
        // being reset; carried over, it would let the new level in without waiting.
        loader.AllowActivation = true;

        loader.LoadLevel("loader-level-b", true, "loader-screen-b");
        Assert.False(loader.AllowActivation); // the flag belongs to the new load
        Assert.True(h.FindAny("level-part0") == null || h.FindAny("level-part0")!.IsDestroyed);
        Assert.True(h.RunUntil(() => loader.IsWaiting, 2f));
        Assert.Equal("loader-screen-b", Scenes.ActiveName);
        Assert.Equal(0, firstProbe.calls);
        Assert.Equal(1, h.Find("screen-b")!.GetComponent<LoadingProbe>()!.calls);
        // Parts of the second level are named "level-b-part…", so this prefix matches only
        // leftovers of the abandoned one.
        Assert.DoesNotContain(h.Engine.Objects, o => o.Name.StartsWith("level-part", StringComparison.Ordinal));

        loader.AllowActivation = true;
        h.Frames(2);
        Assert.Equal("loader-level-b", Scenes.ActiveName);
    }

    [Fact]
    public void APlainLoadMeanwhileAbandonsTheLoadAndBadNamesAreLogged()
    {
        using var h = new GameHarness();
        RegisterScenes();
        h.Load("loader-menu");
        var loader = Loader(h);

        loader.LoadLevel("loader-level", true, "loader-screen");
        h.Frames(3);
        Scenes.Load("loader-menu");
        h.Frames(10);
        Assert.Equal("loader-menu", Scenes.ActiveName);
        Assert.False(loader.IsLoading);
        Assert.DoesNotContain(h.Engine.Objects, o => o.Name.StartsWith("level-part", StringComparison.Ordinal));

        loader.LoadLevel("no-such-level", true, "loader-screen");
        h.Frame();
        Assert.Equal("loader-menu", Scenes.ActiveName);
        Assert.Contains(h.Errors, e => e.Contains("'no-such-level' does not exist", StringComparison.Ordinal));

        // A missing loading scene does not stop the load: the level is active after one frame,
        // although manual activation was asked for and the flag was never set.
        loader.LoadLevel("loader-level", true, "no-such-loading-scene");
        h.Frame();
        Assert.Equal("loader-level", Scenes.ActiveName);
        Assert.Contains(h.Errors, e => e.Contains("'no-such-loading-scene' does not exist", StringComparison.Ordinal));
    }
}
