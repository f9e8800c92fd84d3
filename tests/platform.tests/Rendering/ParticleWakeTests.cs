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

    [Theory]
    // burst at the start, emitted by hand afterwards, the cap, particles alive after a frame
    [InlineData(30, 0, 1000, 30)]
    [InlineData(30, 500, 1000, 530)]    // past the room made at the start: the store still grows
    [InlineData(30, 0, 20, 20)]         // the cap holds
    [InlineData(0, 2000, 1500, 1500)]
    public void RoomMadeAtTheStartNeverLimitsWhatASystemHolds(int burst, int emitted, int max, int expected)
    {
        using var h = new GameHarness();
        ParticleSystem? ps = null;
        h.Build("room", s =>
        {
            ps = new SceneObject("sparks").AddComponent<ParticleSystem>();
            ps.Looping = false; ps.Duration = 0.1f; ps.EmissionRate = 0; ps.Lifetime = 2f; ps.MaxParticles = max;
            ps.Bursts.Add(new ParticleBurst(0, burst));
        });
        h.Frame();
        Assert.NotNull(ps);
        ps.Emit(emitted);
        h.Frame();
        Assert.Equal(expected, ps.ParticleCount);
        // Woken again elsewhere (a queue pool): from nothing, and the same again.
        ps.SceneObject.SetActive(false);
        ps.SceneObject.SetActive(true);
        h.Frame();
        Assert.Equal(Math.Min(burst, max), ps.ParticleCount);
    }
}
