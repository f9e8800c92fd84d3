/*
 * Checks how sources, voices and the listener behave on simulated time. Each test builds a scene
 * in a harness, starts clips on a source, steps the harness for some seconds and then reads either
 * the source's IsPlaying or the voice list of the engine's AudioSystem. A main clip and one-shots
 * from the same source are separate voices, so the source counts as playing while one of them is
 * left. Loudness and pan are asked of the system for a given voice, without any sound being
 * output.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// At 1000 samples a second on one channel, the sample count is the length in milliseconds: 0.5
    /// s gives 500 samples.
    /// </summary>
    static AudioClip Clip(float seconds) => new("tone", new float[(int)(seconds * 1000)], 1000, 1);

    /// <summary>
    /// The source is made inside a build, so it is live in a scene when the test gets it.
    /// </summary>
    static AudioSource Source(GameHarness h)
    {
        var s = h.Build("audio", scene => new SceneObject("speaker").AddComponent<AudioSource>());
        return s;
    }

    /// <summary>
    /// A clip that does not loop ends after length / pitch seconds: 1 / 2 = 0.5 s, 1 / 0.5 = 2 s.
    /// The run times stay at least 0.1 s away from that end, so the size of a frame step cannot tip
    /// a result.
    /// </summary>
    [Theory]
    // clip seconds, pitch, loop, seconds run, still playing?
    [InlineData(1.0f, 1f, false, 0.9f, true)]
    [InlineData(1.0f, 1f, false, 1.1f, false)]
    [InlineData(1.0f, 2f, false, 0.4f, true)]
    [InlineData(1.0f, 2f, false, 0.6f, false)]   // twice as fast: over after half a second
    [InlineData(1.0f, 0.5f, false, 1.8f, true)]  // half speed: two seconds
    [InlineData(1.0f, 1f, true, 5.0f, true)]     // loops go on
    [InlineData(1.0f, 0f, false, 3.0f, true)]    // a pitch of 0 holds the sound
    public void PlaybackFollowsGameTimeAtThePitch(float length, float pitch, bool loop, float run, bool playing)
    {
        using var h = new GameHarness();
        var s = Source(h);
        s.Clip = Clip(length);
        s.Pitch = pitch;
        s.Loop = loop;
        s.Play();
        Assert.True(s.IsPlaying);
        h.Seconds(run);
        Assert.Equal(playing, s.IsPlaying);
    }

    [Fact]
    public void OneShotsOverlapAndStopEndsEverything()
    {
        using var h = new GameHarness();
        var s = Source(h);
        s.Clip = Clip(0.5f);
        var shot = Clip(2f);
        s.Play();
        s.PlayOneShot(shot, 0.5f);
        s.PlayOneShot(shot);
        var sys = h.Engine.Service<AudioSystem>();
        // One main voice and two one-shots of the same clip: a second one-shot adds a voice and
        // does not replace the first.
        Assert.Equal(3, sys.Voices.Count);
        // One second is past the 0.5 s main clip but within the 2 s one-shots.
        h.Seconds(1f);
        Assert.True(s.IsPlaying);          // the main clip ended, the one-shots play on
        Assert.Equal(2, sys.Voices.Count);
        s.Play();
        s.Play();                          // restarting replaces the main voice
        Assert.Equal(3, sys.Voices.Count);
        // Two one-shots and the restarted main voice are running here, and any one left over would
        // keep IsPlaying true.
        s.Stop();
        Assert.False(s.IsPlaying);

        s.Play();
        s.SceneObject.SetActive(false);    // a source that goes inactive falls silent
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Repeats the same start, end and start again for five rounds, so that a voice begun after
    /// another ended would show any clip, volume, time or id carried over from it.
    /// </summary>
    [Fact]
    public void VoicesStartedAfterOthersEndedBeginAfreshWithNewIds()
    {
        using var h = new GameHarness();
        var a = Source(h);
        var b = new SceneObject("other").AddComponent<AudioSource>();
        var shortClip = Clip(0.1f);
        var longClip = Clip(5f);
        var sys = h.Engine.Service<AudioSystem>();
        var ids = new HashSet<long>();
        for (int round = 0; round < 5; round++)
        {
            a.PlayOneShot(shortClip, 0.25f);
            b.Clip = longClip;
            b.Play();
            // 0.2 s outlasts the 0.1 s one-shot and leaves most of the 5 s clip on the other
            // source.
            h.Seconds(0.2f);                 // the one-shot is over, the main voice plays on
            a.PlayOneShot(longClip, 0.5f);   // takes up what the ended one-shot left
            var voices = sys.Voices.ToList();
            Assert.Equal(2, voices.Count);
            var onA = voices.Single(v => v.Source == a);
            // No frame has run since this one-shot began, so its time is exactly 0, and its scale
            // is its own 0.5, not the 0.25 of the one that ended.
            Assert.Equal((longClip, 0.5f, false, 0.0), (onA.Clip, onA.VolumeScale, onA.IsMain, onA.Time));
            var onB = voices.Single(v => v.Source == b);
            Assert.Equal((longClip, true), (onB.Clip, onB.IsMain));
            Assert.InRange(onB.Time, 0.19, 0.21);
            foreach (var v in voices) ids.Add(v.Id);
            a.Stop();
            b.Stop();
            Assert.Empty(sys.Voices);
        }
        // Two voices noted in each of five rounds give ten different ids, so no id comes back in a
        // later round.
        Assert.Equal(10, ids.Count);
    }

    [Fact]
    public void ClipAtPointPlaysFromATemporaryObjectThatRemovesItself()
    {
        using var h = new GameHarness();
        Source(h);
        var s = AudioSource.PlayClipAtPoint(Clip(0.3f), new Vector3(4, 0, 0), 0.7f);
        Assert.NotNull(s);
        Assert.True(s.Spatial);
        Assert.True(s.IsPlaying);
        Assert.Equal(new Vector3(4, 0, 0), s.Transform.Position);
        // Runs past the 0.3 s clip, leaving time for the temporary object to be destroyed after
        // its sound ends.
        h.Seconds(0.5f);
        Assert.False(s.IsPlaying);
        Assert.True(s.SceneObject.IsDestroyed);
    }

    [Fact]
    public void SpatialSoundsFadeWithDistanceAndPanTowardsTheirSide()
    {
        using var h = new GameHarness();
        // The listener is left where it was made, at the origin, so the distance to the source is
        // simply the length of its position.
        var s = h.Build("ears", scene =>
        {
            new SceneObject("Main Camera").AddComponent<AudioListener>();
            AudioSource s = new SceneObject("speaker").AddComponent<AudioSource>();
            return s;
        });
        s.Clip = Clip(5);
        s.Spatial = true;
        s.MinDistance = 2;
        s.MaxDistance = 100;
        s.Play();
        var sys = h.Engine.Service<AudioSystem>();
        // Between the near and far distances the gain is MinDistance / distance: 2 / 8 = 0.25 and
        // 2 / 20 = 0.1. The side is the sign of the pan: 1 right, -1 left, 0 centred.
        var rows = new (Vector3 at, float gain, int side)[]
        {
            (new(0, 0, 1), 1f, 0),      // inside the near distance
            (new(8, 0, 0), 0.25f, 1),   // to the right, 2/8
            (new(-20, 0, 0), 0.1f, -1), // to the left
            (new(0, 0, 150), 0f, 0),    // beyond the far distance
        };
        foreach (var (at, gain, side) in rows)
        {
            s.Transform.Position = at;
            // No frame runs between the move and this call, so the gain must come from where the
            // source is now.
            var (g, pan) = sys.Hearing(sys.Voices[0]);
            Assert.Equal(gain, g, 3);
            // Rounding first keeps a tiny float error in a centred pan from counting as a side.
            Assert.Equal(side, Math.Sign(MathF.Round(pan, 3)));
        }
        // The source is still 150 away, where it was silent, so a gain of 1 shows that distance no
        // longer matters.
        s.Spatial = false;
        Assert.Equal(1f, sys.Hearing(sys.Voices[0]).Gain);
        s.Mute = true;
        Assert.Equal(0f, sys.Hearing(sys.Voices[0]).Gain);
    }
}

/// <summary>
/// Covers the two ways a sound starts with its object: a Play called during the build, which takes
/// effect once the scene is live, and PlayOnEnable, which starts the clip without a Play call and
/// again on each return to active.
/// </summary>
public class AudioStartTests
{
    [Fact]
    public void PlayWhileBuildingStartsWhenLiveAndPlayOnEnableRestarts()
    {
        using var h = new GameHarness();
        var clip = new AudioClip("hum", new float[1000], 1000, 1);
        var (built, auto) = h.Build("start", scene =>
        {
            var built = new SceneObject("hum").AddComponent<AudioSource>();
            built.Clip = clip;
            built.Loop = true;
            built.Play();
            var auto = new SceneObject("auto").AddComponent<AudioSource>();
            auto.Clip = clip;
            auto.PlayOnEnable = true;
            return (built, auto);
        });
        Assert.True(built.IsPlaying);
        Assert.True(auto.IsPlaying);
        auto.SceneObject.SetActive(false);
        Assert.False(auto.IsPlaying);
        auto.Play();                       // inactive: nothing
        auto.SceneObject.SetActive(true);  // but enabling plays it again
        Assert.True(auto.IsPlaying);
    }
}
