using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The cars' engine sounds, synthesised once on first use: a starter cranking and catching,
/// and a running engine that loops without a seam (its pitch follows the car's speed).
/// </summary>
public static class CarSounds
{
    const int Rate = Sounds.Rate;
    static readonly Lazy<AudioClip> start = new(BuildStart);
    static readonly Lazy<AudioClip> running = new(BuildRunning);

    /// <summary>The starter turning the engine over, then the engine catching: 1.1 s.</summary>
    public static AudioClip EngineStart => start.Value;
    /// <summary>A running engine, 1 s, looping.</summary>
    public static AudioClip EngineRunning => running.Value;

    static AudioClip BuildStart()
    {
        const float len = 1.1f;
        int n = (int)(len * Rate);
        var s = new float[n];
        uint seed = 77;
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float noise = Next(ref seed);
            lp += (noise - lp) * 0.08f;
            float v;
            if (t < 0.65f)
            {
                // cranking: the starter's whine and the compression beats, about 9 a second
                float beat = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 9f * t);
                v = 0.35f * MathF.Sin(2 * MathF.PI * 180f * t) * 0.4f + lp * 1.6f * beat * beat;
            }
            else
            {
                // catching: the firing rises from 20 to 38 Hz and settles
                float k = MathF.Min(1, (t - 0.65f) / 0.25f);
                float f = 20f + 18f * k;
                v = Engine(t, f) * (0.4f + 0.6f * k) + lp * 0.4f;
            }
            s[i] = v;
        }
        return Finish("EngineStart", s, peak: 0.8f, fadeEnds: true);
    }

    static AudioClip BuildRunning()
    {
        // Whole cycles in 1 s (whole-number frequencies), so the clip loops seamlessly.
        int n = Rate;
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = Engine(i / (float)Rate, 36f);
        return Finish("EngineRunning", s, peak: 0.55f, fadeEnds: false);
    }

    /// <summary>An engine firing at f Hz: a low pulse with its harmonics.</summary>
    static float Engine(float t, float f)
    {
        float v = 0;
        for (int k = 1; k <= 8; k++)
            v += MathF.Sin(2 * MathF.PI * f * k * t + k * 0.7f) / (k * 0.9f + 0.3f);
        return v;
    }

    static float Next(ref uint state)
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    static AudioClip Finish(string name, float[] s, float peak, bool fadeEnds)
    {
        float max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float g = peak / max;
        int fade = fadeEnds ? Math.Min(s.Length / 4, Rate / 50) : 0;
        for (int i = 0; i < s.Length; i++)
        {
            float e = 1;
            if (fade > 0 && i < fade) e = i / (float)fade;
            if (fade > 0 && i >= s.Length - fade) e = (s.Length - 1 - i) / (float)fade;
            s[i] *= g * e;
        }
        return new AudioClip(name, s, Rate);
    }
}
