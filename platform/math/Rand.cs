using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// The shared random generator of the running engine. Float ranges include both ends;
/// integer ranges exclude the upper end. Tests seed it through the engine options; the
/// game never seeds it.
/// </summary>
public static class Rand
{
    static System.Random R => Engine.Current?.Random ?? fallback;
    static readonly System.Random fallback = new();

    /// <summary>A float in min..max, both ends included.</summary>
    public static float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced values so that both ends can come up.
        float t = R.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * t;
    }

    /// <summary>An integer in min..max−1 (min when max ≤ min).</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    /// <summary>A float in 0..1, both included.</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>A point inside (or on) the unit sphere, uniformly distributed.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    /// <summary>A point inside the unit circle (x, y).</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    /// <summary>A direction of length 1.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                if (l > 1e-4f) return v / l;
            }
        }
    }

    /// <summary>A uniformly random rotation.</summary>
    public static Quaternion Rotation
    {
        get
        {
            float u1 = Value, u2 = Value * 2f * MathF.PI, u3 = Value * 2f * MathF.PI;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }
}
