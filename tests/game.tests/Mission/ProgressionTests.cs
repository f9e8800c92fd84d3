/*
 * Checks how progress is stored and shown, together with the pick buttons, the scene fade and
 * quitting. The highest level reached is kept in StoredSettings under "levelReached": Complete and
 * CompleteLevel raise it, LevelSelector locks buttons by it, and ResetPlayerPrefs deletes it.
 * Tests store a value before they build the scene that uses it, because the locks are in place
 * after that scene's first frame. SelectionPanel builds the seven-button panel and runs that
 * frame.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Mission;

public class ProgressionTests
{
    /// <summary>
    /// Returns the buttons in level order, so index 0 is level 1. The frame has run by then, and
    /// the locks can be read at once.
    /// </summary>
    static Button[] SelectionPanel(GameHarness h)
    {
        var buttons = h.Build("levels", s =>
        {
            var canvas = Ui.Canvas();
            Button[] buttons = Enumerable.Range(1, 7).Select(i => Ui.Button(canvas, "level" + i)).ToArray();
            canvas.AddComponent<LevelSelector>().levelButtons = buttons;
            return buttons;
        });
        h.Frame();
        return buttons;
    }

    /// <summary>
    /// With nothing stored, level 1 counts as reached and one button is usable. With 3 stored,
    /// indexes 0 to 2 are usable and 3 to 6 are locked.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void LevelButtonsAboveTheLevelReachedAreLocked(int? stored, int usable)
    {
        using var h = new GameHarness();
        if (stored is int v) StoredSettings.SetInt("levelReached", v);
        var buttons = SelectionPanel(h);
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i < usable), buttons.Select(b => b.Interactable));
    }

    /// <summary>
    /// The selector locks but does not unlock: with 7 stored, neither of the two buttons is above
    /// the level, so the second keeps the lock the scene gave it.
    /// </summary>
    [Fact]
    public void ButtonsAtOrBelowTheLevelReachedKeepTheSceneState()
    {
        using var h = new GameHarness();
        StoredSettings.SetInt("levelReached", 7);
        h.Build("levels", s =>
        {
            var canvas = Ui.Canvas();
            var b = new[] { Ui.Button(canvas, "a"), Ui.Button(canvas, "b") };
            b[1].Interactable = false; // the scene shows it locked (no such level yet)
            canvas.AddComponent<LevelSelector>().levelButtons = b;
        });
        h.Frame();
        Assert.True(h.Find("a")!.GetComponent<Button>()!.Interactable);
        Assert.False(h.Find("b")!.GetComponent<Button>()!.Interactable);
    }

    [Theory]
    [InlineData(null, 2, false, 2)]
    [InlineData(5, 2, false, 5)] // finishing an earlier level again keeps the later ones open
    [InlineData(5, 2, true, 5)]
    [InlineData(1, 4, true, 4)]
    [InlineData(3, 3, true, 3)]
    [InlineData(3, 6, false, 6)]
    public void UnlockingStoresTheHigherOfTheStoredLevelAndTheLevelToUnlock(int? stored, int unlock, bool useComplete, int expected)
    {
        using var h = new GameHarness();
        if (stored is int v) StoredSettings.SetInt("levelReached", v);
        // Registered before Continue is called, because a fade to an unknown scene name ends in an
        // error instead of a scene change.
        Scenes.Register("progression-menu", s => { });
        h.Build("panel", s =>
        {
            var o = new SceneObject("panel");
            if (useComplete) o.AddComponent<Complete>().levelToUnlock = unlock;
            else
            {
                // Its img stays unset: the change of scene has to work without an image to darken.
                var fader = o.AddComponent<SceneFader>();
                var cl = o.AddComponent<CompleteLevel>();
                cl.levelToUnlock = unlock;
                cl.nextLevel = "progression-menu";
                cl.sceneFader = fader;
            }
        });
        h.Frame();
        if (useComplete) h.Find("panel")!.GetComponent<Complete>()!.UnlockNextLevel();
        else h.Find("panel")!.GetComponent<CompleteLevel>()!.Continue();
        // The level is stored within the call itself, before the fade has had a frame to run.
        Assert.Equal(expected, StoredSettings.GetInt("levelReached"));
        if (!useComplete)
        {
            // The fade takes about half a second, so 0.6 s is enough for the new scene to be
            // active.
            h.Seconds(0.6f);
            Assert.Equal("progression-menu", Scenes.ActiveName);
            var buttons = SelectionPanel(h);
            Assert.Equal(Math.Min(expected, buttons.Length), buttons.Count(b => b.Interactable));
        }
    }

    [Fact]
    public void ResetDeletesEveryStoredKey()
    {
        using var h = new GameHarness();
        StoredSettings.SetInt("levelReached", 4);
        StoredSettings.SetInt("Record", 120);
        // A key outside the game's own names shows that the reset is not limited to a known list.
        StoredSettings.SetInt("something else", 1);
        h.Build("reset", s => new SceneObject("reset").AddComponent<ResetPlayerPrefs>());
        h.Find("reset")!.GetComponent<ResetPlayerPrefs>()!.resetPlayerPrefs();
        Assert.Empty(h.Engine.Settings.All);
        // It is gone from the file too: a new engine on the same folder finds nothing.
        using var again = new GameHarness(dataFolder: h.DataFolder);
        Assert.False(again.Engine.Settings.Has("levelReached"));
        // Without the key the selector falls back to level 1, so one button is left usable.
        Assert.Equal(1, SelectionPanel(again).Count(b => b.Interactable));
    }

    [Fact]
    public void PickingAButtonDisablesItAndEnablesTheOtherTwo()
    {
        using var h = new GameHarness();
        var b = h.Build("picks", s =>
        {
            var canvas = Ui.Canvas();
            Button[] b = new[] { Ui.Button(canvas, "p1"), Ui.Button(canvas, "p2"), Ui.Button(canvas, "p3") };
            // The start state is the exact opposite of what pick2 should give, so each of the
            // three buttons has to be changed by the call.
            b[0].Interactable = false;
            b[1].Interactable = true;
            b[2].Interactable = false;
            var d = canvas.AddComponent<DisableButtons_>();
            d.pick1_ = b[0]; d.pick2_ = b[1]; d.pick3_ = b[2];
            return b;
        });
        var picks = h.FindFirst<DisableButtons_>();
        Assert.NotNull(picks);
        picks.pick2();
        Assert.Equal(new[] { true, false, true }, b.Select(x => x.Interactable));
        // Button 2 was disabled by the pick before and has to be enabled again, not just button 3
        // disabled.
        picks.pick3();
        Assert.Equal(new[] { true, true, false }, b.Select(x => x.Interactable));
    }

    [Fact]
    public void SceneFaderFadesFromBlackAtTheStartAndToBlackBeforeTheSceneChangesByName()
    {
        using var h = new GameHarness();
        Scenes.Register("fader-target", s => _ = new SceneObject("arrived")); // the object joins the arriving scene as it is made
        var img = h.Build("fader", s =>
        {
            var canvas = Ui.Canvas();
            Image img = canvas.AddChild("black").AddComponent<Image>();
            img.Color = Color.Black;
            canvas.AddComponent<SceneFader>().img = img;
            return img;
        });
        var fader = h.FindFirst<SceneFader>();
        Assert.NotNull(fader);
        h.Frame();
        // A fade of half a second loses only about 0.04 of its alpha in the first 0.02 s frame if
        // it runs evenly, hence the bound of 0.95.
        Assert.True(img.Color.A > 0.95f, "the scene opens black");
        Assert.True(img.RaycastTarget);
        h.Seconds(0.25f);
        // About halfway through. The wide range allows for an uneven fade and only rules out one
        // that has not begun or is already over.
        Assert.InRange(img.Color.A, 0.2f, 0.8f);
        h.Seconds(0.3f);
        Assert.Equal(0f, img.Color.A, 3);
        Assert.False(img.RaycastTarget); // a clear fader lets clicks through

        // An unknown name has to be refused before the screen darkens, or the player would be left
        // in front of a black image.
        fader.FadeTo("no-such-scene");
        h.Frames(3);
        Assert.Contains(h.Errors, e => e.Contains("'no-such-scene'", StringComparison.Ordinal));
        Assert.Equal(0f, img.Color.A, 3);

        fader.FadeTo("fader-target");
        var alphas = new List<float>();
        h.RunUntil(() => Scenes.ActiveName == "fader-target", 2f, _ => alphas.Add(img.Color.A));
        Assert.Equal("fader-target", Scenes.ActiveName);
        Assert.InRange(alphas.Count, 25, 28); // about half a second of 0.02 s frames
        // Being equal to its own sorted copy means that the alpha does not fall anywhere on the
        // way to black.
        Assert.Equal(alphas.OrderBy(a => a), alphas);
        Assert.True(alphas[^1] > 0.99f);
    }

    [Fact]
    public void QuitLogsAndEndsTheApplication()
    {
        using var h = new GameHarness();
        h.Build("menu", s => new SceneObject("menu").AddComponent<MainMenu>());
        h.FindFirst<MainMenu>()!.Quit();
        Assert.Contains(h.Log, l => l.Text == "Exciting...");
        // Quit only leaves a request with the engine, so the test process goes on and can read it.
        Assert.True(h.Engine.App.QuitRequested);
    }
}
