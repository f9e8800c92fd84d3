using Hoverhawk.Content;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests;

public class SoundsTests
{
    [Fact]
    public void EverySoundIsAudibleCleanAndWithinRange()
    {
        var clips = new[] { Sounds.EngineHum, Sounds.Gunshot, Sounds.Rocket, Sounds.Explosion, Sounds.Hit, Sounds.ReloadClick, Sounds.Scream, Sounds.UiClick };
        foreach (var c in clips)
        {
            Assert.True(c.Length > 0.03f, c.Name);
            Assert.All(c.Samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, c.Name));
            double rms = Math.Sqrt(c.Samples.Average(v => (double)v * v));
            Assert.True(rms > 0.02, $"{c.Name} is nearly silent ({rms:0.000})");
            // sounds that do not loop end in silence, without a click
            if (c != Sounds.EngineHum) Assert.True(MathF.Abs(c.Samples[^1]) < 0.01f, c.Name);
        }
        Assert.Same(Sounds.Gunshot, Sounds.Gunshot); // built once
    }

    [Fact]
    public void TheEngineHumLoopsWithoutASeam()
    {
        var s = Sounds.EngineHum.Samples;
        float typicalStep = 0;
        for (int i = 1; i < s.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
        // the jump from the last sample back to the first is no larger than any step inside the clip
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typicalStep, $"seam {MathF.Abs(s[0] - s[^1])} vs {typicalStep}");
    }
}
