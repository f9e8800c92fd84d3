/*
 * Holds a scene under dice-thrown touch input for thirty seconds of game time, then checks that no
 * error was logged and that the same scene is still active. One seed feeds both the harness and
 * the dice.
 */
using Hoverhawk.Content;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Level1Tests;

/// <summary>A careless pilot: the level must take any input without an error.</summary>
public class RandomFlightTests
{
    /// <summary>
    /// The order matters: each key takes one throw in turn, so reordering or adding keys changes
    /// what every seed plays.
    /// </summary>
    static readonly KeyCode[] Keys = { KeyCode.I, KeyCode.J, KeyCode.K, KeyCode.L, KeyCode.Space, KeyCode.Z, KeyCode.X };

    [Theory]
    [InlineData("l1", 1)]
    [InlineData("l1", 2)]
    [InlineData("FlightRange", 3)]
    public void HalfAMinuteOfRandomSticksKeysAndFireLogsNoError(string scene, int seed)
    {
        using var h = new GameHarness(GameContent.Catalog, seed: seed);
        h.Load(scene);
        var dice = new Random(seed);
        h.Seconds(30f, i =>
        {
            if (i % 15 != 0) return; // a new choice four times a second
            h.Touch.SetAxis("Vertical", (float)(dice.NextDouble() * 2 - 1));
            h.Touch.SetAxis("Horizontal", (float)(dice.NextDouble() * 2 - 1));
            // Keys are drawn independently, so opposites such as J and L can be down together.
            foreach (var k in Keys) h.Touch.SetKey(k, dice.NextDouble() < 0.3);
            h.Touch.SetButton("Boost", dice.NextDouble() < 0.3);
        });
        Assert.Empty(h.Errors);
        Assert.Equal(scene, Scenes.ActiveName);
    }
}
