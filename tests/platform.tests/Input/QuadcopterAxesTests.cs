using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Input;

public class QuadcopterAxesTests
{
    [Theory]
    [InlineData(KeyCode.I, "Trigger", 1f)]
    [InlineData(KeyCode.K, "Trigger", -1f)]
    [InlineData(KeyCode.L, "Horizontal2", 1f)]
    [InlineData(KeyCode.J, "Horizontal2", -1f)]
    public void The_climb_and_turn_keys_also_feed_the_quadcopter_axes(KeyCode key, string axis, float value)
    {
        var m = TouchLayerMapping.Map(new DeviceSnapshot().SetKey(key), null);
        Assert.Equal(value, m.Axis(axis));
        Assert.Contains(key, m.Keys);
    }

    [Fact]
    public void Both_climb_keys_together_stay_within_one()
    {
        var m = TouchLayerMapping.Map(new DeviceSnapshot().SetKey(KeyCode.R).SetKey(KeyCode.I), null);
        Assert.Equal(1f, m.Axis("Trigger"));
    }
}
