/*
 * Checks the default bindings as data, then by playing them. The first two tests compare the list
 * with the catalog and the engine, and look for duplicates, reserved keys and conflicts. The last
 * one puts a key or pad button into the simulated desktop devices, runs one frame and reads the
 * result from the touch layer or the engine's input, so it covers the whole path from device to
 * game.
 */
using Hoverhawk.Content;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Input;

/// <summary>The game's own keys and pad buttons: handed to every engine by the game's catalog and played through the desktop devices.</summary>
public class GameBindingsTests
{
    [Fact]
    public void TheGamesCatalogCarriesTheGamesActionsAndAnEmptyOneNone()
    {
        Assert.Equal(GameBindings.Defaults, GameContent.Catalog.Bindings);
        Assert.Empty(new Catalog().Bindings);
        using var h = new GameHarness(GameContent.Catalog);
        // Compares the action names in order as well as in content, so an engine that reorders
        // them fails.
        Assert.Equal(GameBindings.Defaults.Select(d => d.Action), InputBindings.Of(h.Engine).Actions.Select(d => d.Action));
    }

    [Fact]
    public void TheDefaultsAreUniqueFreeOfReservedKeysAndWithoutConflicts()
    {
        // Distinct drops repeated names, so the two counts are equal only if each action is listed
        // once.
        Assert.Equal(GameBindings.Defaults.Count, GameBindings.Defaults.Select(d => d.Action).Distinct().Count());
        Assert.All(GameBindings.Defaults, d => Assert.DoesNotContain(d.Key, InputBindings.Reserved));
        var b = new InputBindings(GameBindings.Defaults);
        // Asks for each action in turn, so a clash is reported for the binding that has it.
        Assert.All(GameBindings.Defaults, d => Assert.Empty(b.ConflictsOf(d.Action)));
    }

    [Theory]
    // what the player holds (a key, or a pad button), and what it holds in the game:
    // "touch axis NAME VALUE", "touch key K", "touch button NAME", "engine button NAME", "engine key K"
    [InlineData(KeyCode.W, GamepadButtons.None, "touch axis Vertical 1")]
    [InlineData(KeyCode.S, GamepadButtons.None, "touch axis Vertical -1")]
    [InlineData(KeyCode.A, GamepadButtons.None, "touch axis Horizontal -1")]
    [InlineData(KeyCode.D, GamepadButtons.None, "touch axis Horizontal 1")]
    [InlineData(KeyCode.R, GamepadButtons.None, "touch axis Trigger 1")]
    [InlineData(KeyCode.F, GamepadButtons.None, "touch axis Trigger -1")]
    [InlineData(KeyCode.E, GamepadButtons.None, "touch axis Horizontal2 1")]
    [InlineData(KeyCode.Q, GamepadButtons.None, "touch axis Horizontal2 -1")]
    [InlineData(KeyCode.Space, GamepadButtons.None, "touch key Space")]
    [InlineData(KeyCode.Space, GamepadButtons.None, "engine button Jump")]
    [InlineData(KeyCode.LeftShift, GamepadButtons.None, "touch button Boost")]
    [InlineData(KeyCode.M, GamepadButtons.None, "touch button AiMove")]
    [InlineData(KeyCode.G, GamepadButtons.None, "touch key G")]
    [InlineData(KeyCode.LeftControl, GamepadButtons.None, "engine button Fire1")]
    [InlineData(KeyCode.E, GamepadButtons.None, "engine key E")]
    [InlineData(KeyCode.C, GamepadButtons.None, "engine key C")]
    [InlineData(KeyCode.V, GamepadButtons.None, "engine key V")]
    [InlineData(KeyCode.None, GamepadButtons.South, "touch key Space")]
    [InlineData(KeyCode.None, GamepadButtons.RightShoulder, "touch key Space")]
    [InlineData(KeyCode.None, GamepadButtons.West, "touch key Z")]
    [InlineData(KeyCode.None, GamepadButtons.East, "touch key X")]
    [InlineData(KeyCode.None, GamepadButtons.LeftShoulder, "touch key G")]
    [InlineData(KeyCode.None, GamepadButtons.North, "touch button AiMove")]
    [InlineData(KeyCode.None, GamepadButtons.LeftStick, "touch button Boost")]
    [InlineData(KeyCode.None, GamepadButtons.DpadUp, "touch key I")]
    [InlineData(KeyCode.None, GamepadButtons.DpadLeft, "touch key J")]
    [InlineData(KeyCode.None, GamepadButtons.South, "engine button Jump")]
    public void EveryDefaultKeyAndButtonHoldsItsActionInTheGame(KeyCode key, GamepadButtons pad, string holds)
    {
        using var h = new GameHarness(GameContent.Catalog);
        var dev = h.Devices();
        h.Build("keys", s => new SceneObject("x"));
        // None means that this device is left alone. Each row sets either a key or a pad button,
        // so a pass can't come from the other device.
        if (key != KeyCode.None) dev.Now.SetKey(key);
        if (pad != GamepadButtons.None) dev.Now.Gamepad = new GamepadState { Connected = true, Buttons = pad };
        // The device state has to be set before this frame, because the frame is what carries it
        // into the input read below.
        h.Frame();
        // "touch axis Vertical -1" becomes four words: the layer, the kind, the name and the
        // expected value. Keys and buttons have only three.
        var w = holds.Split(' ');
        // Some keys act in both layers: Space is a touch key and also holds the engine's Jump
        // button, so each has its own row.
        var input = w[0] == "touch" ? h.Touch : h.Input;
        switch (w[1])
        {
            // Parsed with the invariant culture so that the number in the row reads the same on
            // any machine; a full key press gives exactly 1 or -1.
            case "axis": Assert.Equal(float.Parse(w[3], System.Globalization.CultureInfo.InvariantCulture), input.AxisValue(w[2])); break;
            case "key": Assert.True(input.Key(Enum.Parse<KeyCode>(w[2]))); break;
            case "button": Assert.True(input.ButtonHeld(w[2])); break;
        }
    }
}
