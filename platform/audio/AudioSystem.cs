using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>One clip playing on a source: the main voice or a one-shot.</summary>
public sealed class Voice
{
    public long Id { get; internal set; }
    // Both are set by AudioSystem.Start before the voice is listed; only a retired voice, which is
    // off the list until Start takes it again, has them cleared.
    public AudioSource Source { get; internal set; } = null!;
    public AudioClip Clip { get; internal set; } = null!;
    /// <summary>The one-shot's own volume (1 for the main voice).</summary>
    public float VolumeScale { get; internal set; }
    public bool IsMain { get; internal set; }
    /// <summary>Seconds into the clip, advanced by game time at the source's pitch.</summary>
    public double Time { get; internal set; }
    /// <summary>Whether the voice repeats (the main voice of a looping source).</summary>
    public bool Looping => IsMain && Source.Loop;
}

/// <summary>
/// Keeps what plays: every voice of every source with its position in the clip, moved on
/// by game time at its source's pitch each frame, so that a clip that does not loop ends
/// after its length over the pitch. It also works out how loud and where each voice is heard
/// (<see cref="Hearing"/>); the desktop backend mixes the voices with those figures, and
/// headless runs keep the same timing without a sound.
/// </summary>
public sealed class AudioSystem : EngineService
{
    readonly List<Voice> voices = new();
    readonly List<AudioListener> listeners = new();
    long nextId = 1;

    public IReadOnlyList<Voice> Voices => voices;

    /// <summary>The player's volumes, 0..1: every sound, the effects, and the engine hum (<see cref="SoundGroup.Engine"/>).</summary>
    public float MasterVolume = 1f, EffectsVolume = 1f, EngineVolume = 1f;

    /// <summary>The player's volume of a source's group, master included.</summary>
    public float GroupVolume(AudioSource s)
        => Math.Clamp(MasterVolume, 0, 1) * Math.Clamp(s.Group == SoundGroup.Engine ? EngineVolume : EffectsVolume, 0, 1);

    /// <summary>The listener heard through: the last enabled one, or null (spatial sounds then are heard as flat).</summary>
    public AudioListener? Listener
    {
        get
        {
            for (int i = listeners.Count - 1; i >= 0; i--) if (listeners[i].IsLive) return listeners[i];
            return null;
        }
    }

    internal void AddListener(AudioListener l) { if (!listeners.Contains(l)) listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    // Voices that ended are kept for the next ones (the mixer knows a voice by its id, never by the object).
    readonly Stack<Voice> spare = new();

    internal Voice Start(AudioSource source, AudioClip clip, float volume, bool main)
    {
        if (main) RemoveVoices(source, mainOnly: true);
        if (clip.Length <= 0) return new Voice { Id = nextId++, Source = source, Clip = clip, VolumeScale = volume, IsMain = main }; // nothing to hear
        if (!spare.TryPop(out var voice)) voice = new Voice();
        voice.Id = nextId++;
        voice.Source = source;
        voice.Clip = clip;
        voice.VolumeScale = volume;
        voice.IsMain = main;
        voice.Time = 0;
        voices.Add(voice);
        return voice;
    }

    internal void StopSource(AudioSource source) => RemoveVoices(source, mainOnly: false);

    void RemoveVoices(AudioSource source, bool mainOnly)
    {
        int w = 0;
        for (int r = 0; r < voices.Count; r++)
        {
            var v = voices[r];
            if (v.Source == source && (!mainOnly || v.IsMain)) { Retire(v); continue; }
            voices[w++] = v;
        }
        voices.RemoveRange(w, voices.Count - w);
    }

    void RemoveVoiceAt(int i)
    {
        Retire(voices[i]);
        voices.RemoveAt(i);
    }

    void Retire(Voice v)
    {
        v.Source = null!; // off the list: nothing reads it until Start sets both again
        v.Clip = null!;
        spare.Push(v);
    }

    public bool IsPlaying(AudioSource source)
    {
        foreach (var v in voices) if (v.Source == source) return true;
        return false;
    }

    internal float MainTime(AudioSource source)
    {
        foreach (var v in voices) if (v.Source == source && v.IsMain) return (float)v.Time;
        return 0f;
    }

    protected internal override void Frame(float dt)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!v.Source.Alive() || !v.Source.IsLive) { RemoveVoiceAt(i); continue; }
            double len = v.Clip.Length;
            v.Time += dt * Math.Max(0f, v.Source.Pitch);
            if (v.Time >= len)
            {
                if (v.Looping && len > 0) v.Time %= len;
                else RemoveVoiceAt(i);
            }
        }
    }

    protected internal override void SceneLoaded(Scene scene)
    {
        voices.RemoveAll(v => !v.Source.Alive());
        listeners.RemoveAll(l => !l.Alive());
    }

    /// <summary>
    /// How a voice is heard now: its gain (source volume × one-shot volume × the player's
    /// volume of its group × listener volume × distance fade, 0 when muted) and its pan (-1 left .. +1 right). A spatial source at
    /// distance d from the listener is at full volume up to <see cref="AudioSource.MinDistance"/>,
    /// then falls as MinDistance / d, and is silent beyond <see cref="AudioSource.MaxDistance"/>.
    /// </summary>
    public (float Gain, float Pan) Hearing(Voice v)
    {
        var s = v.Source;
        if (s.Mute) return (0, 0);
        float gain = Math.Max(0, s.Volume) * Math.Max(0, v.VolumeScale) * GroupVolume(s);
        var listener = Listener;
        if (listener != null) gain *= Math.Clamp(listener.Volume, 0, 1);
        if (!s.Spatial || listener == null) return (gain, 0);
        var offset = s.Transform.Position - listener.Transform.Position;
        float d = offset.Length();
        gain *= Attenuation(d, s.MinDistance, s.MaxDistance);
        float pan = 0;
        if (d > 1e-4f) pan = Vector3.Dot(offset / d, listener.Transform.Right) * 0.8f;
        return (gain, pan);
    }

    public static float Attenuation(float distance, float min, float max)
    {
        min = Math.Max(0.01f, min);
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        return min / distance;
    }
}
