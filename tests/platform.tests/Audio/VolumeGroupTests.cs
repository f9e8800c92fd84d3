/*
 * Checks that the gain heard is the source's volume times the master volume times the volume of
 * the source's own group.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Audio;

public class VolumeGroupTests
{
    /// <summary>
    /// For an engine sound of volume 0.8 with master 0.5 and engine 0.5, the gain is 0.8 * 0.5 *
    /// 0.5 = 0.2; the effects volume of 0 plays no part.
    /// </summary>
    [Theory]
    // group, master, effects, engine, gain heard
    [InlineData(SoundGroup.Effects, 1f, 1f, 1f, 0.8f)]
    [InlineData(SoundGroup.Effects, 0.5f, 0.5f, 0f, 0.2f)]
    [InlineData(SoundGroup.Engine, 0.5f, 0f, 0.5f, 0.2f)]
    [InlineData(SoundGroup.Engine, 0f, 1f, 1f, 0f)]
    public void ThePlayersVolumesScaleEachGroup(SoundGroup group, float master, float effects, float engine, float heard)
    {
        using var h = new GameHarness();
        var s = h.Build("audio", scene => new SceneObject("speaker").AddComponent<AudioSource>());
        s.Clip = new AudioClip("tone", new float[1000], 1000, 1);
        s.Volume = 0.8f;
        s.Group = group;
        s.Play();
        // Set after Play, so the volumes must reach a voice already running.
        var settings = GameSettings.Of(h.Engine);
        settings.MasterVolume = master;
        settings.EffectsVolume = effects;
        settings.EngineVolume = engine;
        var sys = h.Engine.Service<AudioSystem>();
        Assert.Equal(heard, sys.Hearing(sys.Voices[0]).Gain, 4);
    }
}
