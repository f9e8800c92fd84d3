using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>The player's volume a sound follows (under the master volume): effects, or the engines' hum.</summary>
public enum SoundGroup { Effects, Engine }

/// <summary>
/// Plays clips from a scene object. <see cref="Play"/> (re)starts <see cref="Clip"/> as the
/// source's main voice; <see cref="PlayOneShot"/> adds a voice over whatever plays (stopped
/// by <see cref="Stop"/> too). <see cref="Pitch"/> changes speed and tone of every voice of
/// the source and may change while it plays; <see cref="Volume"/> scales them. A
/// <see cref="Spatial"/> source is heard from its position by the listener, fading with
/// distance from <see cref="MinDistance"/> to <see cref="MaxDistance"/>; a flat one is heard
/// the same everywhere. Playback follows game time: a clip ends after its length divided by
/// the pitch, and a paused game (time scale 0) holds the sound.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    /// <summary>Which of the player's volumes the source follows.</summary>
    public SoundGroup Group = SoundGroup.Effects;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool Spatial;
    public bool Mute;
    /// <summary>Starts <see cref="Clip"/> whenever the source becomes live.</summary>
    public bool PlayOnEnable;
    public float MinDistance = 5f;
    public float MaxDistance = 500f;

    /// <summary>Whether the main voice or any one-shot still plays.</summary>
    public bool IsPlaying => Engine.Current?.FindService<AudioSystem>()?.IsPlaying(this) ?? false;

    /// <summary>Seconds into the main voice's clip (0 when not playing).</summary>
    public float Time => Engine.Current?.FindService<AudioSystem>()?.MainTime(this) ?? 0f;

    [NotCopied] bool playWhenLive;

    /// <summary>Starts <see cref="Clip"/> from its beginning. Called while the scene is still being
    /// built, it starts as soon as the source becomes live; on an inactive object it does nothing.</summary>
    public void Play()
    {
        if (!IsLive)
        {
            if (Enabled && SceneObject.ActiveInHierarchy && Clip != null) playWhenLive = true;
            return;
        }
        if (Clip == null) { Log.Warning($"Audio source on '{Name}' has no clip to play"); return; }
        Engine.Running.Service<AudioSystem>().Start(this, Clip, 1f, main: true);
    }

    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (!IsLive || clip == null) return;
        Engine.Running.Service<AudioSystem>().Start(this, clip, volume, main: false);
    }

    public void Stop()
    {
        playWhenLive = false;
        Engine.Current?.FindService<AudioSystem>()?.StopSource(this);
    }

    public override void WhenEnabled()
    {
        bool start = (PlayOnEnable || playWhenLive) && Clip != null;
        playWhenLive = false;
        if (start) Play();
    }
    public override void WhenDisabled() => Stop();

    /// <summary>Plays a clip once at a world point from a temporary object that removes itself when the clip ends.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return null;
        var o = new SceneObject("One shot audio");
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Spatial = true;
        s.Volume = volume;
        s.Play();
        o.Destroy(clip.Length + 0.05f);
        return s;
    }
}
