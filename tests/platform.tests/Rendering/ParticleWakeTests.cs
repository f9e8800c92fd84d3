using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Rendering;

public class ParticleWakeTests
{
    [Fact]
    public void ASystemThatPlaysOnWakingPlaysAgainFromNothingEachTimeItsObjectWakes()
    {
        using var h = new GameHarness();
        var ps = h.Build("wake", s =>
        {
            ParticleSystem ps = new SceneObject("puff").AddComponent<ParticleSystem>();
            ps.Looping = false; ps.Duration = 0.1f; ps.EmissionRate = 0; ps.Lifetime = 1f;
            ps.Bursts.Add(new ParticleBurst(0, 5));
            return ps;
        });
        h.Frames(10); // the burst has gone out; the cycle is over
        Assert.Equal(5, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        ps.SceneObject.SetActive(false);
        ps.SceneObject.SetActive(true); // a queue pool showing the effect elsewhere does just this
        Assert.Equal(0, ps.ParticleCount);
        h.Frame();
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }
}
