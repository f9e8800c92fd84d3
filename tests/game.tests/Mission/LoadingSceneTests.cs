using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Mission;

public class LoadingSceneTests
{
    /// <summary>
    /// Must run after the harness is made and before a load is requested, since loads find their
    /// scenes by these names.
    /// </summary>
    static void RegisterScenes()
    {
        foreach (var n in new[] { "l1", "l2", "l3", "l4", "l5", "l6", "l7", "Level_1", "Level_2", "Level_3", "Level_4" })
        {
            var name = n;
            Scenes.Register(name, s => _ = new SceneObject("level " + name)); // a scene object joins the scene being built as it is made
        }
        foreach (var n in new[] { "load1", "load2", "load3", "load4", "load5", "load6", "load7", "Load1", "Load2", "LOAD_SCREEN" })
            Scenes.Register(n, s => { });
        Scenes.Register("retry", s => { });
        Scenes.Register("loading-press", s =>
        {
            var canvas = Ui.Canvas();
            var start = Ui.Text(canvas, "start").SceneObject;
            var loading = Ui.Text(canvas, "loading").SceneObject;
            var p = canvas.AddComponent<PressAnyKeyToContinue>();
            p.start = start;
            p.loadText = loading;
            var bar = canvas.AddChild("bar");
            var slider = bar.AddComponent<Slider>();
            // A full bar therefore reads 100, the value the progress test expects at the end.
            slider.Max = 100;
            bar.AddComponent<ProgressBar1>();
        });
        Scenes.Register("loading-auto", s => new SceneObject("auto").AddComponent<PressAnyKeyToContinue1>());
        Scenes.RegisterStaged("loading-level", Level);
    }

    /// <summary>
    /// Reports progress 0.25, 0.5, 0.75 and 1, with one part made before each report. The object
    /// part3 exists only when the last stage has run.
    /// </summary>
    static IEnumerable<float> Level(Scene s)
    {
        // each part joins the loading scene as it is made, one stage at a time
        for (int i = 0; i < 4; i++) { _ = new SceneObject("part" + i); yield return (i + 1) / 4f; }
    }

    static SceneLoader Loader(GameHarness h)
    {
        // The engine is made current first, so that the loader fetched next is the one of this
        // harness.
        h.Engine.MakeCurrent();
        var l = SceneLoader.Instance;
        // Far below the 2 second limits the tests wait for.
        l.MinimumSeconds = 0.1f;
        l.FrameBudgetMs = 0;
        return l;
    }

    [Fact]
    public void PressAnyKeyWaitsForTheLevelThenForThePlayer()
    {
        using var h = new GameHarness();
        RegisterScenes();
        h.Build("menu", s => { });
        var loader = Loader(h);
        loader.LoadLevel("loading-level", true, "loading-press");
        h.Frame();
        var press = h.FindFirst<PressAnyKeyToContinue>();
        Assert.NotNull(press);
        var slider = h.Find("bar")!.GetComponent<Slider>();
        Assert.NotNull(slider);
        // The start text is inactive at this point, so it is looked up with FindAny, which finds
        // inactive objects too.
        Assert.False(h.FindAny("start")!.ActiveSelf);
        Assert.True(h.FindAny("loading")!.ActiveSelf);

        press.StartG(); // before the level is ready: nothing
        var values = new List<float>();
        // Samples the bar in every frame until the level is ready, to check its course and not
        // just its end.
        Assert.True(h.RunUntil(() => press.sceneIsReady, 2f, _ => values.Add(slider.Value)));
        Assert.False(loader.AllowActivation);
        // The bar and the two texts may follow the ready flag one frame later, so one more value
        // is taken before comparing.
        h.Frame();
        values.Add(slider.Value);
        // Equal to its own sorted copy means that the bar never moved backwards.
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.Equal(100f, values[^1]);
        Assert.True(h.FindAny("start")!.ActiveSelf);
        Assert.False(h.FindAny("loading")!.ActiveSelf);

        // With the level ready and no key pressed, the loading scene must stay however long the
        // player waits.
        h.Frames(20);
        Assert.Equal("loading-press", Scenes.ActiveName);
        press.StartG();
        h.Frames(2);
        Assert.Equal("loading-level", Scenes.ActiveName);
        Assert.NotNull(h.Find("part3"));
    }

    [Fact]
    public void TheAutomaticLoadingSceneLetsTheLevelInAsSoonAsItIsReady()
    {
        using var h = new GameHarness();
        RegisterScenes();
        h.Build("menu", s => { });
        var loader = Loader(h);
        loader.LoadLevel("loading-level", true, "loading-auto");
        h.Frame();
        var auto = h.FindFirst<PressAnyKeyToContinue1>();
        Assert.NotNull(auto);
        // No input is given here: once the flag is set, a few frames are enough for the level to
        // take over.
        Assert.True(h.RunUntil(() => auto.sceneIsReady, 2f));
        h.Frames(3);
        Assert.Equal("loading-level", Scenes.ActiveName);
    }

    [Fact]
    public void LoadOperationsUseTheirLevelAndLoadingScene()
    {
        using var h = new GameHarness();
        RegisterScenes();
        // Both components have operations with the same names but different scenes. The first four
        // rows belong to LoadLevel_Kv1 and the rest to LoadLevel_Kv2, and the index test in the
        // loop relies on that order.
        var table = new (string op, string level, string loading)[]
        {
            ("Loadlevel_1", "Level_1", "Load1"), ("Loadlevel_2", "Level_2", "Load2"),
            ("Loadlevel_3", "Level_3", "LOAD_SCREEN"), ("Loadlevel_4", "Level_4", "LOAD_SCREEN"),
            ("Loadlevel_1", "l1", "load1"), ("Loadlevel_2", "l2", "load2"), ("Loadlevel_3", "l3", "load3"),
            ("Loadlevel_4", "l4", "load4"), ("Loadlevel_5", "l5", "load5"), ("Loadlevel_6", "l6", "load6"),
            ("Loadlevel_7", "l7", "load7"), ("retry1", "l1", "retry"), ("retry2", "l2", "retry"),
            ("retry3", "l3", "retry"), ("retry4", "l4", "retry"), ("retry5", "l5", "retry"), ("retry6", "l6", "retry"),
        };
        h.Build("loads", s =>
        {
            var o = new SceneObject("loads");
            o.AddComponent<LoadLevel_Kv1>();
            o.AddComponent<LoadLevel_Kv2>();
        });
        var loader = Loader(h);
        // No frame runs inside the loop, so the scene holding both components stays in place while
        // each request replaces the one before.
        for (int i = 0; i < table.Length; i++)
        {
            var (op, level, loading) = table[i];
            var target = i < 4 ? (object)h.FindFirst<LoadLevel_Kv1>()! : h.FindFirst<LoadLevel_Kv2>()!;
            // Calls the operation by its name, so a renamed method would fail here.
            new SceneEvent().Add(target, op).Invoke();
            Assert.Equal((level, loading), (loader.LevelName, loader.LoadingSceneName));
        }
        // Only the last request, retry6, is carried out, so its loading scene becomes the active
        // one.
        h.Frame();
        Assert.Equal("retry", Scenes.ActiveName);
        Assert.Empty(h.Errors);
    }
}
