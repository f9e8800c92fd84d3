namespace Hoverhawk.Platform;

/// <summary>
/// Smooth two-dimensional gradient noise (Perlin's improved noise on the plane z = 0),
/// giving values of about 0 to 1 that change smoothly with the position. The same point
/// always gives the same value.
/// </summary>
public static class Perlin
{
    static readonly int[] p = Build();

    static int[] Build()
    {
        // A fixed shuffle of 0..255, repeated, so that every run gives the same field.
        var perm = new int[256];
        for (int i = 0; i < 256; i++) perm[i] = i;
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (perm[i], perm[j]) = (perm[j], perm[i]);
        }
        var table = new int[512];
        for (int i = 0; i < 512; i++) table[i] = perm[i & 255];
        return table;
    }

    /// <summary>Noise at (x, y), about 0..1 (0.5 at whole-number points).</summary>
    public static float Noise(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        float xf = x - fx, yf = y - fy;
        float u = Fade(xf), v = Fade(yf);
        int aa = p[p[xi] + yi], ab = p[p[xi] + yi + 1], ba = p[p[xi + 1] + yi], bb = p[p[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v); // about -1..1
        return Math.Clamp((n + 1f) * 0.5f, 0f, 1f);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
