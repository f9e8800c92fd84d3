using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>Sounds of the city, synthesised once on first use (44.1 kHz mono).</summary>
static class Level7Sounds
{
    static readonly Lazy<AudioClip> siren = new(BuildSiren);

    /// <summary>A city siren: a tone that rises and falls twice a second and a half, looping cleanly.</summary>
    public static AudioClip Siren => siren.Value;

    static AudioClip BuildSiren()
    {
        const int rate = Sounds.Rate;
        const float len = 3f; // two whole sweeps, so the loop joins where it began
        int n = (int)(len * rate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float f = 620f + 280f * MathF.Sin(2 * MathF.PI * t / 1.5f);
            phase += 2 * Math.PI * f / rate;
            float v = MathF.Sin((float)phase) * 0.7f + MathF.Sin((float)(phase * 2)) * 0.2f;
            s[i] = 0.45f * v;
        }
        return new AudioClip("Siren", s, rate, 1);
    }
}
