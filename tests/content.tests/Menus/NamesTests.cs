using Hoverhawk.Game;

namespace Hoverhawk.Content.Tests.Menus;

public class NamesTests
{
    [Fact]
    public void TimerNamesTheMissionClockWhereverTheGameIsUsed()
    {
        // Compiles only while no implicit namespace brings another Timer in.
        Assert.Equal("Hoverhawk.Game.Timer", typeof(Timer).FullName);
        Assert.Equal(90f, new Timer().timeValue);
    }
}
