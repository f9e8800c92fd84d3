/*
 * Checks scenes that are built in stages while another scene is running. StageScene gives a handle
 * whose Step runs the builder up to its next yield and returns true once the builder has ended;
 * RequestActivation then swaps the scene in at the next frame, and Discard drops it. Journal notes
 * the lifecycle callbacks in one static list, which shows that staged objects stay silent until
 * the swap.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Core;

public sealed class Journal : Behaviour
{
    /// <summary>
    /// Shared by every Journal, so the test clears it first and holds a lock on it while it runs.
    /// </summary>
    public static readonly List<string> Lines = new();
    public string label = "";
    public override void Created() => Lines.Add(label + ":created");
    public override void WhenEnabled() => Lines.Add(label + ":enabled");
    public override void FirstFrame() => Lines.Add(label + ":first");
}

public class StagedSceneTests
{
    static IEnumerable<float> ThreeStages(Scene s)
    {
        // Runs at the first Step and belongs to the scene being built, so the shown scene keeps
        // its own fog until the swap.
        RenderSettings.Current.FogDensity = 0.5f;
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("staged" + i);
            // The label is set only after AddComponent returns. The expected \"s0:created\"
            // therefore also proves that Created is held back; called at once, it would note an
            // empty label.
            o.AddComponent<Journal>().label = "s" + i;
            if (i == 1) o.SetActive(false); // the scene's own inactive object stays inactive
            yield return (i + 1) / 3f;
        }
    }

    [Fact]
    public void StagedSceneIsBuiltOutOfSightAndComesAliveWhenSwappedIn()
    {
        lock (Journal.Lines)
        {
            Journal.Lines.Clear();
            using var h = new GameHarness();
            Scenes.RegisterStaged("staged-three", ThreeStages);
            h.Build("shown", s => new SceneObject("shown").AddComponent<Counter>());
            var shown = h.Find("shown")!.GetComponent<Counter>()!;
            var shownScene = h.Engine.ActiveScene;

            var st = h.Engine.StageScene("staged-three")!;
            var progress = new List<float>();
            // Three calls stop at a yield and return false, giving 1/3, 2/3 and 1; the fourth
            // finds the builder finished and returns true. The loop body thus runs three frames,
            // which is the count expected of the shown Counter.
            while (!st.Step()) { progress.Add(st.Progress); h.Frame(); }
            Assert.Equal(new[] { 1 / 3f, 2 / 3f, 1f }, progress);
            Assert.Equal(1f, st.Progress);

            // Nothing of it is found, alive or called; the shown scene ran every frame.
            Assert.Null(h.Find("staged0"));
            Assert.Empty(Journal.Lines);
            Assert.Equal(3, shown.frames);
            Assert.Equal("shown", h.Find("shown")!.Name);
            Assert.Same(shownScene, h.Engine.ActiveScene);
            Assert.NotEqual(0.5f, RenderSettings.Current.FogDensity); // the builder set its own scene's look

            h.Engine.RequestActivation(st);
            h.Frame();
            Assert.Equal("staged-three", Scenes.ActiveName);
            // Find passes over inactive and staged objects, whereas FindAny sees them. An object
            // of the old scene may be gone entirely or still be returned as destroyed, and both
            // are accepted.
            Assert.True(h.FindAny("shown") == null || h.FindAny("shown")!.IsDestroyed);
            Assert.NotNull(h.Find("staged0"));
            Assert.Null(h.Find("staged1"));
            Assert.False(h.FindAny("staged1")!.ActiveSelf);
            Assert.Equal(0.5f, RenderSettings.Current.FogDensity);
            // Callbacks go in rounds over the whole scene: every Created, then WhenEnabled, then
            // FirstFrame. The inactive s1 gets Created but neither of the others.
            Assert.Equal(new[] { "s0:created", "s1:created", "s2:created", "s0:enabled", "s2:enabled", "s0:first", "s2:first" }, Journal.Lines);
            Assert.Contains(h.Log, l => l.Text == "Scene 'staged-three' loaded");
        }
    }

    [Fact]
    public void PlainBuildersStageInOneStepStagedBuildersLoadWholeAndDiscardedScenesLeaveNothing()
    {
        using var h = new GameHarness();
        Scenes.Register("staged-plain", s => { _ = new SceneObject("plain"); }); // joins the scene being built
        Scenes.RegisterStaged("staged-loaded-plainly", ThreeStages);

        h.Build("shown", s => new SceneObject("shown"));
        var plain = h.Engine.StageScene("staged-plain")!;
        // A plain builder has no yields, so the first Step already finishes it.
        Assert.True(plain.Step());

        // A plain load meanwhile leaves the staged scene alone; discarding it destroys it.
        h.Load("staged-loaded-plainly");
        // staged2 is made in the last stage, so an ordinary load must have run all the stages.
        Assert.NotNull(h.Find("staged2"));
        Assert.False(h.FindAny("plain")!.IsDestroyed);
        plain.Discard();
        Assert.True(h.FindAny("plain") == null || h.FindAny("plain")!.IsDestroyed);
        h.Engine.RequestActivation(plain); // a discarded scene cannot come in
        h.Frame();
        Assert.Equal("staged-loaded-plainly", Scenes.ActiveName);

        Assert.Null(h.Engine.StageScene("no-such-staged-scene"));
        Assert.Contains(h.Errors, e => e.Contains("'no-such-staged-scene'", StringComparison.Ordinal));
    }

    [Fact]
    public void ABuilderThatFailsIsLoggedAndTheSceneComesInWithWhatWasBuilt()
    {
        using var h = new GameHarness();
        Scenes.RegisterStaged("staged-failing", Failing);
        h.Build("shown", s => new SceneObject("shown"));
        var st = h.Engine.StageScene("staged-failing")!;
        st.Step();
        // The first Step ends at the yield of 0.5. The second meets the exception, which is logged
        // rather than passed on, and reports the build as finished so that the scene can still be
        // activated.
        Assert.True(st.Step());
        Assert.Contains(h.Errors, e => e.Contains("Building scene 'staged-failing' failed", StringComparison.Ordinal));
        h.Engine.RequestActivation(st);
        h.Frame();
        Assert.NotNull(h.Find("before-failure"));

        static IEnumerable<float> Failing(Scene s)
        {
            _ = new SceneObject("before-failure"); // joins the scene being built
            yield return 0.5f;
            throw new InvalidOperationException("broken level data");
        }
    }
}
