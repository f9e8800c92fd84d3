/*
 * Plays the settings panel with pointer, keyboard and gamepad, and checks that each change reaches
 * the system it controls, not just the label. Menu starts a harness at a fixed screen size and
 * returns once the Play button can be clicked; tests that need a restart call it twice with the
 * same folder. Input state set on the devices stays until it is changed, so the tests release keys
 * and pad buttons themselves. Escape depends on context: it cancels a key wait, closes the
 * settings or resumes the game, in that order of nesting.
 */
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Content.Tests.Menus.MenuClicks;

namespace Hoverhawk.Content.Tests.Menus;

/// <summary>The settings panel of the main menu and of the pause menu, played with the pointer and the keys.</summary>
public class SettingsMenuTests
{
    static GameHarness Menu(string? folder = null)
    {
        var h = new GameHarness(GameContent.Catalog, dataFolder: folder);
        // A fixed size keeps pixel positions meaningful, such as the empty spot at (1200, 300)
        // that the hover test points to.
        Screen.Width = 1280; Screen.Height = 720;
        h.Devices();
        h.Load(MenuScenes.MainMenuScene);
        h.Frames(2);
        // a player waits for the fade-in to clear the menu
        var play = ButtonIn(h, "Main Panel", "Play");
        Assert.True(h.RunUntil(() => h.Engine.FindService<UiSystem>()!.SelectableAt(PlayerInput.CentreOf(play)) == play, 5f));
        return h;
    }

    /// <summary>
    /// The text is searched for in the children too, because a button's label can sit on an object
    /// below it. A missing panel or name throws and so fails the test.
    /// </summary>
    static Text TextOf(GameHarness h, string panel, string name) => h.FindAny(panel)!.Transform.FindDeep(name)!.SceneObject.GetComponentInChildren<Text>()!;

    static void ClickSliderAt(GameHarness h, string name, float fraction)
    {
        var slider = h.FindAny(name)!.GetComponent<Slider>();
        Assert.NotNull(slider);
        // The click lands at the given fraction of the width, halfway down: with X 100 and width
        // 200, a fraction of 0.25 gives x = 150.
        var r = slider.GetComponent<UiRect>()!.ScreenRect;
        h.ClickAt(new Vector2(r.X + r.Width * fraction, r.Y + r.Height / 2));
    }

    [Fact]
    public void SettingsChangedInTheMenuAreAppliedAndOutliveARestartAndAProgressReset()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hoverhawk-menu-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var h = Menu(folder))
            {
                // Gives the progress reset below something to erase, so that keeping the settings
                // and losing the progress can be told apart.
                StoredSettings.SetInt("levelReached", 3);
                Click(h, "Main Panel", "Settings");
                Assert.True(h.FindAny(SettingsPanel.PanelName)!.ActiveInHierarchy);
                ClickSliderAt(h, "Master volume Slider", 0.25f);
                // The last argument is a number of decimal places, not a tolerance, so this check
                // is coarse; the "25%" label below is the tighter one.
                Assert.Equal(0.25f, GameSettings.Of(h.Engine).MasterVolume, 1);
                Assert.Equal(GameSettings.Of(h.Engine).MasterVolume, h.Engine.Service<AudioSystem>().MasterVolume);
                Assert.Equal("25%", h.FindAny("Master Value")!.GetComponent<Text>()!.Content);
                Click(h, SettingsPanel.PanelName, "On-screen pad Switch");
                Assert.Equal("HIDDEN", TextOf(h, SettingsPanel.PanelName, "On-screen pad Switch").Content);
                Assert.True(h.Engine.Service<OnScreenControls>().HiddenByPlayer);

                h.PressKey(KeyCode.Escape); // backs out to the main panel
                Assert.False(h.FindAny(SettingsPanel.PanelName)!.ActiveInHierarchy);
                Assert.True(h.FindAny("Main Panel")!.ActiveInHierarchy);

                Click(h, "Main Panel", "Reset");
                Assert.Contains("settings", h.FindAny("Settings Stay")!.GetComponent<Text>()!.Content, StringComparison.Ordinal);
                Click(h, "Reset Panel", "Yes");
                Assert.True(h.RunUntil(() => h.FindAny("Main Panel") is { ActiveInHierarchy: true }, 5f));
                // The default of 1 stands in when the key is gone, so a leftover 3 is what would
                // fail here.
                Assert.Equal(1, StoredSettings.GetInt("levelReached", 1));
                Assert.Equal(0.25f, GameSettings.Of(h.Engine).MasterVolume, 1);
            }
            // A second start on the same folder: the volume and the hidden pad have to be loaded
            // from it and applied before the settings panel is opened.
            using (var h = Menu(folder))
            {
                Assert.Equal(0.25f, h.Engine.Service<AudioSystem>().MasterVolume, 1); // applied at start
                Assert.True(h.Engine.Service<OnScreenControls>().HiddenByPlayer);
                Click(h, "Main Panel", "Settings");
                Assert.Equal(0.25f, h.FindAny("Master volume Slider")!.GetComponent<Slider>()!.Value, 1); // shown as stored
            }
        }
        finally { try { Directory.Delete(folder, true); } catch { } }
    }

    [Fact]
    public void AKeyBoundInTheMenuIsWhatFiresInFlight()
    {
        using var h = Menu();
        Click(h, "Main Panel", "Settings");
        Click(h, SettingsPanel.PanelName, "Keys Tab");
        // The row is named after the key the game asks for, Space, and is still used after
        // rebinding; its "Key" button shows the key the player has to press.
        var fireRow = h.FindAny("Binding Space");
        Assert.NotNull(fireRow);
        Assert.Equal("SPACE", fireRow.Transform.FindDeep("Key")!.SceneObject.GetComponentInChildren<Text>()!.Content);

        // Escape while the row listens cancels the wait and nothing else.
        h.ClickButton(fireRow.Transform.FindDeep("Key")!.SceneObject.GetComponent<Button>()!);
        Assert.True(InputBindings.Of(h.Engine).Listening);
        h.PressKey(KeyCode.Escape);
        Assert.False(InputBindings.Of(h.Engine).Listening);
        Assert.True(h.FindAny(SettingsPanel.PanelName)!.ActiveInHierarchy);
        // Cancelling must leave the old binding in place, not clear it or bind Escape.
        Assert.Equal(KeyCode.Space, InputBindings.Of(h.Engine).KeyOf("Space"));

        h.ClickButton(fireRow.Transform.FindDeep("Key")!.SceneObject.GetComponent<Button>()!);
        h.PressKey(KeyCode.W); // taken by "Forward": bound, and shown as a conflict
        // This one object is read again after the next rebinding, so the row has to update its
        // text in place and not be rebuilt.
        var keyText = fireRow.Transform.FindDeep("Key")!.SceneObject.GetComponentInChildren<Text>();
        Assert.NotNull(keyText);
        Assert.Equal("W", keyText.Content);
        Assert.Contains("Forward", h.FindAny("Conflicts")!.GetComponent<Text>()!.Content, StringComparison.Ordinal);
        // The conflict is marked on the row by colour as well as named in the "Conflicts" text.
        Assert.NotEqual(UiKit.TextColor, keyText.Color);

        h.ClickButton(fireRow.Transform.FindDeep("Key")!.SceneObject.GetComponent<Button>()!);
        h.PressKey(KeyCode.T);
        Assert.Equal("T", keyText.Content);
        // Moving fire to a free key has to clear the conflict message, not only change the row.
        Assert.Equal("", h.FindAny("Conflicts")!.GetComponent<Text>()!.Content);

        // No row is listening now, so this Escape leaves the panel, unlike the earlier one that
        // only ended the wait.
        h.PressKey(KeyCode.Escape);
        Assert.True(h.FindAny("Main Panel")!.ActiveInHierarchy);

        h.Load(FlightRange.SceneName);
        h.Frames(3);
        var d = h.Devices();
        d.Now.SetKey(KeyCode.T, true);
        h.Frame();
        // The game keeps asking for Space, and the binding turns the pressed T into it; flight
        // code needs no knowledge of the player's choice.
        Assert.True(h.Touch.Key(KeyCode.Space));
        // T is let go in the same frame that Space goes down; if it were still held, the next
        // check would read its press.
        d.Now.SetKey(KeyCode.T, false);
        d.Now.SetKey(KeyCode.Space, true);
        h.Frame();
        Assert.False(h.Touch.Key(KeyCode.Space));
        // Device state persists, so a key left down would still be held when the menu loads.
        d.Now.SetKey(KeyCode.Space, false);

        // and the defaults come back from the panel
        h.Load(MenuScenes.MainMenuScene);
        h.Frames(2);
        Click(h, "Main Panel", "Settings");
        Click(h, SettingsPanel.PanelName, "Keys Tab");
        Click(h, SettingsPanel.PanelName, "Restore Defaults");
        Assert.Equal(KeyCode.Space, InputBindings.Of(h.Engine).KeyOf("Space"));
    }

    [Fact]
    public void EscapeInThePauseSettingsBacksOutToThePauseMenu()
    {
        using var h = Menu();
        h.Load("l1");
        h.Frames(5);
        h.PressKey(KeyCode.Escape);
        Assert.Equal(0f, Time.Scale);
        Click(h, "Pause Panel", "Settings");
        // Looked up beneath the pause panel to get its own settings panel, and held so that the
        // same object can be checked after Escape.
        var settings = h.FindAny("Pause Panel")!.Transform.FindDeep(SettingsPanel.PanelName)!.SceneObject;
        Assert.True(settings.ActiveInHierarchy);
        ClickSliderAt(h, "Engine hum Slider", 0.5f);
        Assert.Equal(0.5f, h.Engine.Service<AudioSystem>().EngineVolume, 1);

        h.PressKey(KeyCode.Escape);
        Assert.False(settings.ActiveInHierarchy);
        Assert.True(h.FindAny("Pause Panel")!.Transform.FindDeep("Resume")!.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, Time.Scale); // still paused

        // The second Escape finds the settings closed and resumes the game; one press must not do
        // both.
        h.PressKey(KeyCode.Escape);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(0, h.Engine.PhaseFailures);
    }

    [Fact]
    public void HoverAndKeyboardFocusShowARing()
    {
        using var h = Menu();
        var play = ButtonIn(h, "Main Panel", "Play");
        var levels = ButtonIn(h, "Main Panel", "Levels");
        // Only moves the pointer, without pressing; the frame that follows lets the hover take
        // effect.
        h.PointAt(PlayerInput.CentreOf(play));
        h.Frame();
        Assert.True(play.GetComponent<Image>()!.Outline > 0);
        Assert.Equal(0f, levels.GetComponent<Image>()!.Outline);

        // With the pointer on nothing, a ring that shows can only come from keyboard focus.
        h.PointAt(new Vector2(1200, 300)); // away from the buttons
        h.PressKey(KeyCode.DownArrow);
        h.Frame();
        var focused = h.Engine.FindService<UiSystem>()!.Focused;
        Assert.NotNull(focused);
        Assert.True(focused.GetComponent<Image>()!.Outline > 0, focused.Name + " " + focused.SceneObject.Transform.Parent?.SceneObject.Name);
        // Checks whichever of the two buttons is not focused, so the test does not depend on where
        // the arrow key lands: if Levels has the focus, Play must have no ring.
        Assert.Equal(0f, levels == focused ? play.GetComponent<Image>()!.Outline : levels.GetComponent<Image>()!.Outline);
    }

    /// <summary>
    /// Presses a button for one frame and releases it for the next. Without the release, repeated
    /// calls would look like one long hold; the pad stays connected throughout, so it does not seem
    /// unplugged between presses.
    /// </summary>
    static void PressPad(GameHarness h, GamepadButtons b)
    {
        var d = h.Devices();
        d.Now.Gamepad = new GamepadState { Connected = true, Buttons = b };
        h.Frame();
        d.Now.Gamepad = new GamepadState { Connected = true };
        h.Frame();
    }

    [Fact]
    public void AGamepadWorksTheMenusAndPausesTheGame()
    {
        using var h = Menu();
        var ui = h.Engine.FindService<UiSystem>();
        Assert.NotNull(ui);
        var settings = ButtonIn(h, "Main Panel", "Settings");
        // Steps down until Settings has the focus, whatever the order of the buttons; the limit of
        // 20 ends the loop if it is never reached, and the next line then fails.
        for (int i = 0; i < 20 && ui.Focused != settings; i++) PressPad(h, GamepadButtons.DpadDown);
        Assert.Same(settings, ui.Focused);
        PressPad(h, GamepadButtons.South);
        Assert.True(h.FindAny(SettingsPanel.PanelName)!.ActiveInHierarchy);
        PressPad(h, GamepadButtons.East);
        Assert.True(h.FindAny("Main Panel")!.ActiveInHierarchy);
        Assert.False(h.FindAny(SettingsPanel.PanelName)!.ActiveInHierarchy);

        h.Load("l1");
        h.Frames(5);
        PressPad(h, GamepadButtons.Start);
        Assert.Equal(0f, Time.Scale);
        // The same button has to resume as well as pause, which also shows that the release in
        // PressPad was seen.
        PressPad(h, GamepadButtons.Start);
        Assert.Equal(1f, Time.Scale);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void ALockedMissionSaysWhatUnlocksIt(int n)
    {
        using var h = Menu();
        Click(h, "Main Panel", "Levels");
        var b = ButtonIn(h, "Levels Panel", "Level " + n);
        // Hovering has to be enough to show the hint, as a locked button cannot be used.
        h.PointAt(PlayerInput.CentreOf(b));
        h.Frame();
        string line = h.FindAny("Unlock Hint")!.GetComponent<Text>()!.Content;
        // The expected text follows the catalog, so the rows hold whether or not a mission exists:
        // for 3 it is "Complete mission 2 to unlock mission 3." if "l3" exists, otherwise the
        // message that it is still being built.
        if (Scenes.Exists("l" + n)) Assert.Equal($"Complete mission {n - 1} to unlock mission {n}.", line);
        else Assert.Equal($"Mission {n} is still being built.", line);
    }
}
