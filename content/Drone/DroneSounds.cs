using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>Sounds of the flight range, synthesised once on first use (44.1 kHz mono).</summary>
public static class DroneSounds
{
    static readonly Lazy<AudioClip> ringChime = new(BuildRingChime);

    /// <summary>A bright two-note bell: a ring of the flight range passed.</summary>
    public static AudioClip RingChime => ringChime.Value;

    static AudioClip BuildRingChime()
    {
        const int rate = Sounds.Rate;
        const float len = 1.1f;
        int n = (int)(len * rate);
        var s = new float[n];
        // Two bell strikes a major third apart (E6, then G#6), each with the slightly
        // inharmonic partials of a small bell, decaying at their own rates.
        Strike(s, rate, 0.00f, 1318.5f, 1.0f);
        Strike(s, rate, 0.11f, 1661.2f, 0.9f);
        float max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = 0.7f / max;
        int fade = (int)(0.01f * rate);
        for (int i = 0; i < n; i++)
        {
            s[i] *= k;
            if (i >= n - fade) s[i] *= (float)(n - 1 - i) / fade;
        }
        return new AudioClip("RingChime", s, rate, 1);
    }

    static void Strike(float[] s, int rate, float at, float fundamental, float level)
    {
        float[] ratio = { 1f, 2.01f, 2.76f, 4.07f, 5.4f };
        float[] amp = { 1f, 0.45f, 0.3f, 0.14f, 0.08f };
        float[] decay = { 3.2f, 5f, 7f, 10f, 14f };
        int start = (int)(at * rate);
        int attack = (int)(0.002f * rate);
        for (int i = start; i < s.Length; i++)
        {
            float t = (i - start) / (float)rate;
            float env = i - start < attack ? (i - start) / (float)attack : 1f;
            float v = 0;
            for (int p = 0; p < ratio.Length; p++)
                v += amp[p] * MathF.Exp(-decay[p] * t) * MathF.Sin(2 * MathF.PI * fundamental * ratio[p] * t);
            s[i] += level * env * v;
        }
    }
}
