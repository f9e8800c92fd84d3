using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The game's sounds, synthesised once on first use (44.1 kHz mono). Each is built from
/// filtered noise, tones and envelopes, with its own fixed noise seed so a sound is the same
/// every run and building one never touches the game's random generator.
/// </summary>
public static class Sounds
{
    public const int Rate = 44100;
    static readonly Lazy<AudioClip> engineHum = new(BuildEngineHum);
    static readonly Lazy<AudioClip> gunshot = new(BuildGunshot);
    static readonly Lazy<AudioClip> rocket = new(BuildRocket);
    static readonly Lazy<AudioClip> explosion = new(BuildExplosion);
    static readonly Lazy<AudioClip> hit = new(BuildHit);
    static readonly Lazy<AudioClip> reloadClick = new(BuildReloadClick);
    static readonly Lazy<AudioClip> scream = new(BuildScream);
    static readonly Lazy<AudioClip> uiClick = new(BuildUiClick);

    /// <summary>The drone's rotors: a buzzing hum with blade beat and air noise, 2 s, looping without a seam.</summary>
    public static AudioClip EngineHum => engineHum.Value;
    /// <summary>A gun's crack with a short body and a low thump.</summary>
    public static AudioClip Gunshot => gunshot.Value;
    /// <summary>A rocket motor's ignition and roar.</summary>
    public static AudioClip Rocket => rocket.Value;
    /// <summary>A boom that rolls off into rumble and debris crackle.</summary>
    public static AudioClip Explosion => explosion.Value;
    /// <summary>A bullet striking metal: a click and a short ring.</summary>
    public static AudioClip Hit => hit.Value;
    /// <summary>A magazine out, a bolt home: two mechanical clacks.</summary>
    public static AudioClip ReloadClick => reloadClick.Value;
    /// <summary>A voice-like scream with vibrato through vowel resonances.</summary>
    public static AudioClip Scream => scream.Value;
    /// <summary>A soft, short tick for buttons.</summary>
    public static AudioClip UiClick => uiClick.Value;

    // ---- the sounds ----

    static AudioClip BuildEngineHum()
    {
        // Every tone is a whole number of cycles in 2 s (multiples of 0.5 Hz) and the noise is
        // cross-faded end into start, so the clip loops seamlessly.
        const float len = 2f;
        int n = (int)(len * Rate);
        var s = new float[n];
        var noise = new Noise(11);
        var air = LoopedNoise(n, (int)(0.25f * Rate), noise, new Biquad(Biquad.Kind.BandPass, 900, 0.7f));
        var low = LoopedNoise(n, (int)(0.25f * Rate), noise, new Biquad(Biquad.Kind.LowPass, 220, 0.7f));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float rotor = 0;
            // a buzzy tone at 115 Hz with falling harmonics, slightly detuned second rotor at 117.5 Hz
            for (int k = 1; k <= 9; k++)
            {
                float a = 1f / (k * k * 0.6f + 0.4f);
                rotor += a * MathF.Sin(2 * MathF.PI * 115f * k * t);
                rotor += 0.7f * a * MathF.Sin(2 * MathF.PI * 117.5f * k * t + 1.3f * k);
            }
            float beat = 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 23f * t); // blade pass
            s[i] = 0.33f * rotor * beat + 1.6f * air[i] * (0.8f + 0.2f * MathF.Sin(2 * MathF.PI * 11.5f * t)) + 2.2f * low[i];
        }
        return Finish("EngineHum", s, 0.55f, fadeEnds: false);
    }

    static AudioClip BuildGunshot()
    {
        int n = (int)(0.45f * Rate);
        var s = new float[n];
        var noise = new Noise(21);
        var crackHp = new Biquad(Biquad.Kind.HighPass, 1800, 0.7f);
        var body = new Biquad(Biquad.Kind.LowPass, 1400, 0.9f);
        var tail = new Biquad(Biquad.Kind.LowPass, 500, 0.7f);
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float w = noise.Next();
            float crack = crackHp.Step(w) * MathF.Exp(-t / 0.006f);
            float mid = body.Step(w) * MathF.Exp(-t / 0.045f);
            float rumble = tail.Step(w) * MathF.Exp(-t / 0.16f);
            float f = 38f + 90f * MathF.Exp(-t / 0.02f);
            phase += 2 * MathF.PI * f / Rate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t / 0.06f);
            float attack = Math.Min(1f, t / 0.0006f);
            s[i] = attack * (2.2f * crack + 1.6f * mid + 1.4f * rumble + 0.9f * thump);
        }
        Saturate(s, 1.8f);
        return Finish("Gunshot", s, 0.95f);
    }

    static AudioClip BuildRocket()
    {
        int n = (int)(1.6f * Rate);
        var s = new float[n];
        var noise = new Noise(31);
        var roar = new Biquad(Biquad.Kind.LowPass, 700, 0.8f);
        var hiss = new Biquad(Biquad.Kind.BandPass, 3000, 0.8f);
        var sweep = new Biquad(Biquad.Kind.BandPass, 400, 2.5f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float w = noise.Next();
            // the whistle of the exhaust rises as the motor comes up to thrust
            sweep.Set(Biquad.Kind.BandPass, 350 + 900 * (1 - MathF.Exp(-t / 0.25f)), 3f);
            float env = Math.Min(1f, t / 0.04f) * (t < 1.1f ? 1f : MathF.Exp(-(t - 1.1f) / 0.15f));
            float flutter = 0.85f + 0.15f * MathF.Sin(2 * MathF.PI * 17 * t + 2 * MathF.Sin(2 * MathF.PI * 3 * t));
            float ignition = MathF.Exp(-t / 0.03f) * w * Math.Min(1f, t / 0.002f);
            s[i] = env * flutter * (1.8f * roar.Step(w) + 0.6f * hiss.Step(w) + 1.2f * sweep.Step(w)) + 0.8f * ignition;
        }
        Saturate(s, 1.5f);
        return Finish("Rocket", s, 0.85f);
    }

    static AudioClip BuildExplosion()
    {
        int n = (int)(2.6f * Rate);
        var s = new float[n];
        var noise = new Noise(41);
        var boomLp = new Biquad(Biquad.Kind.LowPass, 900, 0.8f);
        var rumbleLp = new Biquad(Biquad.Kind.LowPass, 160, 0.9f);
        var debris = new Biquad(Biquad.Kind.BandPass, 2500, 1.2f);
        var crackle = new Noise(42);
        float phase = 0, brown = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float w = noise.Next();
            brown = brown * 0.985f + w * 0.05f;
            // the cut-off falls as the blast rolls away
            boomLp.Set(Biquad.Kind.LowPass, 150 + 2500 * MathF.Exp(-t / 0.12f), 0.8f);
            float boom = boomLp.Step(w) * MathF.Exp(-t / 0.35f);
            float rumble = rumbleLp.Step(brown) * MathF.Exp(-t / 0.6f);
            float f = 28f + 70f * MathF.Exp(-t / 0.08f);
            phase += 2 * MathF.PI * f / Rate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t / 0.25f);
            // sparse crackles of debris after the blast
            float c = crackle.Next();
            float pop = MathF.Abs(c) > 0.9985f && t > 0.08f ? c * MathF.Exp(-t / 0.8f) * 4 : 0;
            float attack = Math.Min(1f, t / 0.003f);
            s[i] = attack * (2.0f * boom + 1.5f * rumble + 1.2f * thump) + debris.Step(pop);
        }
        Saturate(s, 1.3f);
        return Finish("Explosion", s, 0.95f);
    }

    static AudioClip BuildHit()
    {
        int n = (int)(0.22f * Rate);
        var s = new float[n];
        var noise = new Noise(51);
        var click = new Biquad(Biquad.Kind.HighPass, 2500, 0.7f);
        float[] partials = { 1230, 1985, 2710, 3880 };
        float[] decays = { 0.06f, 0.045f, 0.03f, 0.02f };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float ring = 0;
            for (int k = 0; k < partials.Length; k++) ring += MathF.Sin(2 * MathF.PI * partials[k] * t + k) * MathF.Exp(-t / decays[k]) / (k + 1);
            s[i] = 1.5f * click.Step(noise.Next()) * MathF.Exp(-t / 0.004f) + 0.8f * ring;
        }
        return Finish("Hit", s, 0.8f);
    }

    static AudioClip BuildReloadClick()
    {
        int n = (int)(0.3f * Rate);
        var s = new float[n];
        var noise = new Noise(61);
        Clack(s, 0.0f, 2600, 0.9f, noise);
        Clack(s, 0.13f, 1800, 1f, noise);
        return Finish("ReloadClick", s, 0.8f);
    }

    static void Clack(float[] s, float at, float tone, float level, Noise noise)
    {
        var bp = new Biquad(Biquad.Kind.BandPass, tone, 4f);
        var thunk = new Biquad(Biquad.Kind.LowPass, 600, 1f);
        int start = (int)(at * Rate);
        for (int i = start; i < s.Length; i++)
        {
            float t = (i - start) / (float)Rate;
            float w = noise.Next();
            float burst = w * MathF.Exp(-t / 0.0025f);
            s[i] += level * (6f * bp.Step(burst) + 2.5f * thunk.Step(burst) + 0.5f * MathF.Sin(2 * MathF.PI * tone * 1.7f * t) * MathF.Exp(-t / 0.01f));
        }
    }

    static AudioClip BuildScream()
    {
        int n = (int)(1.2f * Rate);
        var s = new float[n];
        var noise = new Noise(71);
        // vowel "ah" resonances
        var f1 = new Biquad(Biquad.Kind.BandPass, 850, 6f);
        var f2 = new Biquad(Biquad.Kind.BandPass, 1250, 7f);
        var f3 = new Biquad(Biquad.Kind.BandPass, 2900, 8f);
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // pitch jumps up, holds with a strained vibrato, then breaks downwards
            float pitch = 520 + 260 * (1 - MathF.Exp(-t / 0.07f)) - 220 * MathF.Max(0, t - 0.75f) / 0.45f;
            pitch *= 1 + 0.025f * MathF.Sin(2 * MathF.PI * 6.3f * t) + 0.01f * noise.Next();
            phase += pitch / Rate;
            phase -= MathF.Floor(phase);
            float glottal = 2 * phase - 1; // a sawtooth-like pulse rich in harmonics
            glottal = glottal * 0.85f + 0.25f * noise.Next();
            float env = Math.Min(1f, t / 0.05f) * (t < 0.9f ? 1f : MathF.Exp(-(t - 0.9f) / 0.09f));
            s[i] = env * (1.0f * f1.Step(glottal) + 0.7f * f2.Step(glottal) + 0.35f * f3.Step(glottal));
        }
        Saturate(s, 1.4f);
        return Finish("Scream", s, 0.75f);
    }

    static AudioClip BuildUiClick()
    {
        int n = (int)(0.07f * Rate);
        var s = new float[n];
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = 1500 + 900 * MathF.Exp(-t / 0.004f);
            phase += 2 * MathF.PI * f / Rate;
            s[i] = MathF.Sin(phase) * MathF.Exp(-t / 0.012f) * Math.Min(1f, t / 0.0008f);
        }
        return Finish("UiClick", s, 0.5f);
    }

    // ---- helpers ----

    /// <summary>Filtered noise of n samples whose end flows into its start (a cross-fade of the overhang).</summary>
    static float[] LoopedNoise(int n, int fade, Noise noise, Biquad filter)
    {
        var raw = new float[n + fade];
        for (int i = 0; i < 2048; i++) filter.Step(noise.Next()); // settle the filter
        for (int i = 0; i < raw.Length; i++) raw[i] = filter.Step(noise.Next());
        var s = new float[n];
        Array.Copy(raw, s, n);
        for (int i = 0; i < fade; i++)
        {
            float k = (float)i / fade;
            // equal-power: the overhang past the end fades out over the first samples
            s[i] = raw[i] * MathF.Sin(k * MathF.PI / 2) + raw[n + i] * MathF.Cos(k * MathF.PI / 2);
        }
        return s;
    }

    static void Saturate(float[] s, float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * drive) / norm;
    }

    /// <summary>Scales to a peak, removes any constant offset, and fades the last few milliseconds out.</summary>
    static AudioClip Finish(string name, float[] s, float peak, bool fadeEnds = true)
    {
        double mean = 0;
        foreach (var v in s) mean += v;
        mean /= Math.Max(1, s.Length);
        float max = 1e-6f;
        for (int i = 0; i < s.Length; i++) { s[i] -= (float)mean; max = MathF.Max(max, MathF.Abs(s[i])); }
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        if (fadeEnds)
        {
            int fade = Math.Min(s.Length / 4, (int)(0.005f * Rate));
            for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= (float)i / fade;
        }
        return new AudioClip(name, s, Rate, 1);
    }

    /// <summary>White noise -1..1 from a fixed seed.</summary>
    sealed class Noise
    {
        uint state;
        public Noise(uint seed) { state = seed * 2654435761u + 1; }
        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>A second-order filter (the usual audio cookbook low-, high- and band-pass).</summary>
    sealed class Biquad
    {
        public enum Kind { LowPass, HighPass, BandPass }
        float b0, b1, b2, a1, a2, x1, x2, y1, y2;
        public Biquad(Kind kind, float freq, float q) => Set(kind, freq, q);

        public void Set(Kind kind, float freq, float q)
        {
            freq = Math.Clamp(freq, 10, Rate * 0.45f);
            float w = 2 * MathF.PI * freq / Rate, cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2 * q);
            float a0 = 1 + alpha;
            switch (kind)
            {
                case Kind.LowPass: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
                case Kind.HighPass: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
                default: b0 = alpha; b1 = 0; b2 = -alpha; break;
            }
            a1 = -2 * cos; a2 = 1 - alpha;
            b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
        }

        public float Step(float x)
        {
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}
