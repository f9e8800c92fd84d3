using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hoverhawk.Platform.Raylib;

/// <summary>
/// Plays the audio system's voices through the audio device. One stereo stream is mixed by
/// our own mixer on the device's thread: each voice is resampled at its clip rate times its
/// source's pitch, looped where it should, panned and faded by what the listener hears, with
/// its loudness ramped over each buffer so that changes do not click. After each frame the
/// voices are matched with the audio system's list by id: new ones start, gone ones stop.
/// The window loop opens the audio device; without one the game runs silent and says so once.
/// </summary>
public sealed unsafe class AudioLayer : IBackendLayer
{
    const int OutputRate = 44100;
    const int MaxVoices = 64;

    sealed class MixVoice
    {
        public long Id;
        public required float[] Samples;
        public int Channels, Frames;
        public double Step;      // clip frames per output frame (rate × pitch)
        public double Position;  // in clip frames
        public bool Loop;
        public float Gain, Pan, TargetGain, TargetPan;
        public bool Done;
    }

    static readonly object gate = new();
    static readonly List<MixVoice> mixing = new();
    static float masterVolume = 1f;

    readonly Dictionary<long, MixVoice> byId = new();
    AudioStream stream;
    bool ready;
    readonly HashSet<long> seen = new();
    readonly List<long> gone = new();

    public void Init()
    {
        try
        {
            if (!RL.IsAudioDeviceReady())
            {
                Log.Info("No audio device: the game runs silent");
                return;
            }
            RL.SetAudioStreamBufferSizeDefault(1024);
            stream = RL.LoadAudioStream(OutputRate, 32, 2);
            RL.SetAudioStreamCallback(stream, &Fill);
            RL.PlayAudioStream(stream);
            ready = true;
        }
        catch (Exception ex)
        {
            Log.Info($"No audio device: the game runs silent ({ex.Message})");
        }
    }

    public void DrawOverlay(Engine engine, int width, int height) { }

    public void Update(Engine engine)
    {
        if (!ready) return;
        var system = engine.FindService<AudioSystem>();
        seen.Clear();
        lock (gate)
        {
            bool paused = Time.Scale <= 0;
            masterVolume = 1f;
            if (system != null)
            {
                var voices = system.Voices;
                for (int vi = 0; vi < voices.Count; vi++)
                {
                    var v = voices[vi];
                    if (!v.Source.Alive()) continue;
                    seen.Add(v.Id);
                    var (gain, pan) = system.Hearing(v);
                    if (!byId.TryGetValue(v.Id, out var m))
                    {
                        if (mixing.Count >= MaxVoices) continue;
                        var clip = v.Clip;
                        m = new MixVoice
                        {
                            Id = v.Id, Samples = clip.Samples, Channels = clip.Channels, Frames = clip.Frames,
                            Position = v.Time * clip.SampleRate, Gain = gain, Pan = pan,
                        };
                        byId[v.Id] = m;
                        mixing.Add(m);
                    }
                    m.TargetGain = gain;
                    m.TargetPan = pan;
                    m.Loop = v.Looping;
                    m.Step = paused ? 0 : (double)v.Clip.SampleRate / OutputRate * Math.Clamp(v.Source.Pitch, 0f, 8f);
                }
            }
            // voices the system no longer has fade out in the next buffer and go
            foreach (var (id, m) in byId)
                if (!seen.Contains(id)) m.TargetGain = 0;
            gone.Clear();
            foreach (var (id, m) in byId)
            {
                if (m.Done || (!seen.Contains(id) && m.Gain <= 0.0001f)) gone.Add(id);
                else if (!seen.Contains(id)) m.Loop = false;
            }
            foreach (var id in gone)
            {
                mixing.Remove(byId[id]);
                byId.Remove(id);
            }
        }
    }

    public void Shutdown()
    {
        if (!ready) return;
        ready = false;
        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
        lock (gate) { mixing.Clear(); }
        byId.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var outp = new Span<float>(buffer, (int)frames * 2);
        outp.Clear();
        lock (gate)
        {
            foreach (var v in mixing) MixInto(v, outp, (int)frames);
            float master = masterVolume;
            for (int i = 0; i < outp.Length; i++)
            {
                // a gentle limiter: transparent below 0.8, rounding off towards 1 above
                float x = outp[i] * master, a = MathF.Abs(x);
                if (a > 0.8f) x = MathF.Sign(x) * (0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f));
                outp[i] = x;
            }
        }
    }

    static void MixInto(MixVoice v, Span<float> outp, int frames)
    {
        if (v.Done || v.Frames == 0) return;
        float g0 = v.Gain, p0 = v.Pan;
        float dg = (v.TargetGain - g0) / frames, dp = (v.TargetPan - p0) / frames;
        var s = v.Samples;
        int ch = v.Channels, n = v.Frames;
        double pos = v.Position, step = v.Step;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= n)
            {
                if (v.Loop) pos %= n;
                else { v.Done = true; break; }
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = v.Loop ? 0 : i0;
            float l, r;
            if (ch == 1)
            {
                l = r = s[i0] + (s[i1] - s[i0]) * frac;
            }
            else
            {
                l = s[i0 * ch] + (s[i1 * ch] - s[i0 * ch]) * frac;
                r = s[i0 * ch + 1] + (s[i1 * ch + 1] - s[i0 * ch + 1]) * frac;
            }
            float g = g0 + dg * i, p = Math.Clamp(p0 + dp * i, -1f, 1f);
            // equal-power pan
            float angle = (p + 1) * MathF.PI / 4;
            outp[2 * i] += l * g * MathF.Cos(angle) * 1.4142f;
            outp[2 * i + 1] += r * g * MathF.Sin(angle) * 1.4142f;
            pos += step;
        }
        v.Position = pos;
        v.Gain = v.TargetGain;
        v.Pan = v.TargetPan;
    }
}
