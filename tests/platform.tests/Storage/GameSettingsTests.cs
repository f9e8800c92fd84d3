/*
 * Checks that the player's settings start at their defaults, stay within range, reach the audio,
 * input and window code as soon as they change, and come back from the data folder on the next
 * start. GameSettings.Of gives the settings of one engine, and its first call also applies the
 * stored values, so a restart test must call it before it looks at the services. Tests that need
 * stored data make a temporary folder with a unique name and hand it to the harness.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Storage;

public class GameSettingsTests
{
    [Fact]
    public void MissingValuesAreTheDefaultsAndEveryChangeIsAppliedAtOnce()
    {
        using var h = new GameHarness();
        var s = GameSettings.Of(h.Engine);
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(1f, s.StickSensitivity);
        Assert.True(s.ShowOnScreenControls);
        Assert.True(s.VSync);
        Assert.False(s.FullScreen);
        Assert.Equal((1280, 720), s.WindowSize);

        s.MasterVolume = 0.5f;
        s.EngineVolume = 0.2f;
        s.ShowOnScreenControls = false;
        s.VSync = false;
        s.MouseSensitivity = 9f; // beyond the range: kept at its top
        // The services are read from here on, not the settings object, which shows that each
        // setter passed its value on without a frame being run.
        var audio = h.Engine.Service<AudioSystem>();
        Assert.Equal(0.5f, audio.MasterVolume);
        Assert.Equal(0.2f, audio.EngineVolume);
        Assert.True(h.Engine.Service<OnScreenControls>().HiddenByPlayer);
        Assert.False(h.Engine.Service<OnScreenControls>().Showing);
        Assert.False(h.Engine.App.VerticalSync);
        Assert.Equal(InputBindings.MaxSensitivity, InputBindings.Of(h.Engine).MouseSensitivity);
    }

    [Fact]
    public void SettingsSurviveARestartAndAProgressResetAndAreAppliedAtStart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hoverhawk-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first harness is closed before the second opens the same folder, so what the
            // second one reads can only have come from disk.
            using (var h = new GameHarness(dataFolder: folder))
            {
                var s = GameSettings.Of(h.Engine);
                s.EffectsVolume = 0.3f;
                s.InvertMouse = true;
                s.ShowOnScreenControls = false;
                StoredSettings.SetInt("levelReached", 4);
                StoredSettings.DeleteAll(); // the progress reset
                // The 1 is the default passed in, so the stored 4 is gone, while the settings made
                // above must outlive the same call.
                Assert.Equal(1, StoredSettings.GetInt("levelReached", 1));
            }
            using (var h = new GameHarness(dataFolder: folder))
            {
                var s = GameSettings.Of(h.Engine); // first read: applied
                Assert.Equal(0.3f, s.EffectsVolume, 4);
                Assert.True(s.InvertMouse);
                Assert.Equal(0.3f, h.Engine.Service<AudioSystem>().EffectsVolume, 4);
                Assert.True(InputBindings.Of(h.Engine).InvertMouse);
                Assert.True(h.Engine.Service<OnScreenControls>().HiddenByPlayer);
            }
        }
        finally { try { Directory.Delete(folder, true); } catch { } }
    }

    /// <summary>
    /// A volume out of range goes to the nearer end, 7 to 1 and -2 to 0, while one of the wrong
    /// type gives the default of 1. A window of 5 by 5 is not enlarged to some minimum but replaced
    /// by the default size.
    /// </summary>
    [Theory]
    [InlineData("{\"masterVolume\": 7}", 1f, 1280, 720)]
    [InlineData("{\"masterVolume\": -2}", 0f, 1280, 720)]
    [InlineData("{\"masterVolume\": \"loud\"}", 1f, 1280, 720)]
    [InlineData("{\"windowWidth\": 5, \"windowHeight\": 5}", 1f, 1280, 720)]
    [InlineData("{\"windowWidth\": 1920, \"windowHeight\": 1080}", 1f, 1920, 1080)]
    public void StoredValuesOutOfRangeReadAsSensibleOnes(string json, float master, int width, int height)
    {
        var folder = Path.Combine(Path.GetTempPath(), "hoverhawk-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Written before the harness opens the folder, so the text counts as left by an earlier
        // run.
        File.WriteAllText(Path.Combine(folder, PlayerSettingsStore.FileName), json);
        try
        {
            // Declared inside the try, so the engine is closed before the finally block deletes
            // its folder.
            using var h = new GameHarness(dataFolder: folder);
            var s = GameSettings.Of(h.Engine);
            Assert.Equal(master, s.MasterVolume);
            Assert.Equal((width, height), s.WindowSize);
        }
        finally { try { Directory.Delete(folder, true); } catch { } }
    }

    [Fact]
    public void NextWindowSizeGoesRoundTheOfferedSizes()
    {
        using var h = new GameHarness();
        var s = GameSettings.Of(h.Engine);
        var seen = new List<(int, int)>();
        // As many steps as there are sizes must visit each of them once. Both lists are sorted
        // before comparing, since the round may begin at whichever size is current.
        for (int i = 0; i < GameSettings.WindowSizes.Length; i++) { s.NextWindowSize(); seen.Add(s.WindowSize); }
        Assert.Equal(GameSettings.WindowSizes.OrderBy(x => x).ToList(), seen.OrderBy(x => x).ToList());
        Assert.Equal(s.WindowSize, Screen.RequestedWindowSize);
    }
}

public class GraphicsSettingsTests
{
    [Fact]
    public void TheRenderScaleStartsAsTheWindowChoseItStepsDownRoundAndReachesTheWindow()
    {
        using var h = new GameHarness();
        var s = GameSettings.Of(h.Engine);
        Screen.RenderScale = 0.75f; // what the window chose for a software renderer
        // The player has chosen nothing yet, so the setting reads through to the window's own
        // value.
        Assert.Equal(0.75f, s.RenderScale);
        var seen = new List<float>();
        for (int i = 0; i < 5; i++) { s.NextRenderScale(); seen.Add(s.RenderScale); }
        // From 0.75 the steps go down to 0.6 and 0.5, wrap to 1, and come down again to the
        // starting point after five.
        Assert.Equal(new[] { 0.6f, 0.5f, 1f, 0.85f, 0.75f }, seen);
        Assert.Equal(0.75f, Screen.RenderScale); // the window follows the last choice
        // NaN falls back to full scale, while a number that is too small is raised to the lowest
        // step, 0.5.
        s.RenderScale = float.NaN;
        Assert.Equal(1f, s.RenderScale);
        s.RenderScale = 0.1f;
        Assert.Equal(0.5f, s.RenderScale);
    }

    [Fact]
    public void AntialiasingIsThePlayersChoiceForTheNextStartElseWhatTheWindowOpenedWith()
    {
        using var h = new GameHarness();
        var s = GameSettings.Of(h.Engine);
        Screen.Antialiasing = true;
        Assert.True(s.Antialiasing);
        // From here the two values differ on purpose: the setting holds the choice for the next
        // start, and Screen tells what the open window uses.
        s.Antialiasing = false;
        Assert.False(s.Antialiasing);
        Assert.True(Screen.Antialiasing); // the open window keeps what it has
    }
}
