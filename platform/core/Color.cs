/*
 * Carries a colour as an immutable value: the operators, Lerp and WithAlpha return a new one.
 * Channels are stored as given, so arithmetic may leave 0..1, and only ToBytes brings them back
 * into range. Bytes and hex text enter through FromBytes, which divides by 255.
 */
using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>A colour of four floats, red, green, blue and opacity, each 0..1.</summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float R, G, B, A;

    public Color(float r, float g, float b) : this(r, g, b, 1f) { }
    public Color(float r, float g, float b, float a) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Cyan => new(0, 1, 1);
    public static Color Magenta => new(1, 0, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Orange => new(1, 0.55f, 0.1f);

    /// <summary>A colour from a hex text such as "#3A7BD5" or "3A7BD5CC".</summary>
    public static Color FromHex(string hex)
    {
        // Two hex digits make a channel: "3A7BD5CC" gives bytes 58, 123, 213 and 204, so an
        // opacity of 0.8. With fewer than eight digits opacity is 1; fewer than six, or a non-hex
        // character, throws.
        hex = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(hex.Substring(i, 2), 16);
        return hex.Length >= 8 ? FromBytes(P(0), P(2), P(4), P(6)) : FromBytes(P(0), P(2), P(4));
    }

    /// <summary>A colour from bytes 0..255.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Interpolates every channel; t is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // Without the clamp, a t past either end would extrapolate beyond a or b.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Opacity is scaled too: White * 0.5f is half transparent; follow with WithAlpha to keep it
    /// opaque.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    /// <summary>
    /// Sums are not clamped: White + Red has R = 2 and A = 2.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>Each channel as a byte 0..255 (clamped).</summary>
    public (byte r, byte g, byte b, byte a) ToBytes()
    {
        // Rounding, not truncating, lets a byte that came through FromBytes return unchanged.
        static byte B8(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return (B8(R), B8(G), B8(B), B8(A));
    }

    public Vector4 ToVector4() => new(R, G, B, A);
    public Vector3 ToVector3() => new(R, G, B);

    /// <summary>
    /// Compares floats exactly, with no tolerance, so nearly equal results of arithmetic differ.
    /// </summary>
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
