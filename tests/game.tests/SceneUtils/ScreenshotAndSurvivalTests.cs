/*
 * Tests how captured pictures are named and filed, and how an object outlives a scene load. Each
 * test owns a GameHarness, builds a small scene in it and then steps frames by hand, because key
 * presses and first-frame work take effect only when a frame runs. The screenshot tests read the
 * results back from the Screenshots service and from real files under the harness's data folder.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.SceneUtils;

public class ScreenshotAndSurvivalTests
{
    /// <summary>
    /// Sends one full press: a frame with the key down, then a frame with it up. Without the
    /// released frame, a second call with the same key would look like one long hold and not a new
    /// press.
    /// </summary>
    static void Press(GameHarness h, KeyCode key)
    {
        h.Input.SetKey(key, true);
        h.Frame();
        h.Input.SetKey(key, false);
        h.Frame();
    }

    [Fact]
    public void Screenshots_count_from_0_into_this_runs_own_folder_under_the_data_folder()
    {
        using var h = new GameHarness();
        // A picture of an earlier run, which must survive.
        var earlier = Path.Combine(h.DataFolder, Screenshots.FolderName, "2020-01-01_00-00-00");
        Directory.CreateDirectory(earlier);
        File.WriteAllText(Path.Combine(earlier, "Screenshot0.png"), "earlier run");

        var cap = h.Build("shots", s => new SceneObject("camera man").AddComponent<CaptureScreenshot>());
        h.Frame();
        Press(h, KeyCode.C);
        Press(h, KeyCode.C);
        // The service's own key counts apart from the component: this file is F12-Screenshot0.png
        // although two pictures were already taken, and _shotIndex stays at 2.
        Press(h, Screenshots.Key);

        var shots = h.Engine.FindService<Screenshots>();
        Assert.NotNull(shots);
        var run = shots.RunFolder;
        Assert.Equal(Path.Combine(h.DataFolder, Screenshots.FolderName), Path.GetDirectoryName(run));
        Assert.NotEqual(earlier, run);
        Assert.Equal(new[] { "Screenshot0.png", "Screenshot1.png", "F12-Screenshot0.png" }, shots.Written.Select(Path.GetFileName));
        Assert.All(shots.Written, p => Assert.Equal(run, Path.GetDirectoryName(p)));
        Assert.Equal(2, cap._shotIndex);
        Assert.Equal("earlier run", File.ReadAllText(Path.Combine(earlier, "Screenshot0.png")));
        Assert.Contains(run, shots.Notice, StringComparison.Ordinal);
        Assert.True(shots.NoticeShowing);
    }

    [Fact]
    public void A_name_already_used_in_the_run_is_never_written_over_and_paths_are_refused()
    {
        using var h = new GameHarness();
        h.Build("shots", s => { });
        var shots = h.Engine.Service<Screenshots>();
        // No picture has been taken yet in this run, so the folder is created here before a file
        // can be planted in it.
        Directory.CreateDirectory(shots.RunFolder);
        File.WriteAllText(Path.Combine(shots.RunFolder, "Screenshot0.png"), "kept");

        // A second capturer of the run (say the scene was loaded again) starts at 0 too.
        Assert.Equal("Screenshot0 (2).png", Path.GetFileName(shots.Capture("Screenshot0.png")));
        Assert.Equal("Screenshot0 (3).png", Path.GetFileName(shots.Capture("Screenshot0.png")));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(shots.RunFolder, "Screenshot0.png")));

        foreach (var bad in new[] { "../outside.png", "/tmp/x.png", "sub/dir.png", "", ".." })
            Assert.Null(shots.Capture(bad));
        // One error for each of the five refused names, while Written below holds just the two
        // pictures that were saved.
        Assert.Equal(5, h.Errors.Count(e => e.Contains("not a plain file name", StringComparison.Ordinal)));
        Assert.Equal(2, shots.Written.Count);
    }

    [Fact]
    public void An_object_marked_at_its_first_frame_survives_the_next_scene_load()
    {
        using var h = new GameHarness();
        var (keeper, local) = h.Build("first", s =>
        {
            var keeper = new SceneObject("music");
            keeper.AddComponent<dontDestroyOnLoad>();
            var local = new SceneObject("level prop");
            return (keeper, local);
        });
        // The component marks its object while this frame runs. The second scene must be built
        // after it, or the keeper would not yet be marked.
        h.Frame();
        h.Build("second", s => new SceneObject("second prop"));
        h.Frames(2);
        Assert.False(keeper.IsDestroyed);
        Assert.True(keeper.ActiveInHierarchy);
        Assert.True(local.IsDestroyed);
        Assert.Same(keeper, h.Find("music"));
    }
}
