/*
 * Holds a colour as plain floats and does channel-wise arithmetic on it. Neither the constructor
 * nor the operators clamp, so sums and products can leave 0..1. Operations return new values and
 * leave their operands unchanged.
 */
using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>A colour of four floats (red, green, blue, opacity), each normally 0..1.</summary>
[Serializable]
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static readonly Color White = new(1, 1, 1), Black = new(0, 0, 0), Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f), Cyan = new(0, 1, 1), Magenta = new(1, 0, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f), Orange = new(1, 0.55f, 0.1f);

    /// <summary>A colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from a hex text such as "#3A7BD5" or "3A7BD5CC".</summary>
    public static Color FromHex(string hex)
    {
        hex = hex.TrimStart('#');
        // Reads two hex digits at i; Substring throws when the text is too short, and ToByte
        // throws on non-hex characters.
        byte P(int i) => Convert.ToByte(hex.Substring(i, 2), 16);
        // From eight digits on, the fourth pair is opacity ("CC" is 204, so 0.8) and later digits
        // are ignored; with six or seven the colour is opaque.
        return hex.Length >= 8 ? FromBytes(P(0), P(2), P(4), P(6)) : FromBytes(P(0), P(2), P(4));
    }

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Channel-wise a + (b − a)·t with t clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Opacity is scaled too: Red * 0.5f has A 0.5, so follow with WithAlpha to dim a colour but
    /// keep it opaque.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public Vector4 ToVector4() => new(R, G, B, A);
    public Vector3 ToVector3() => new(R, G, B);

    /// <summary>
    /// Exact comparison without tolerance, so colours reached by different arithmetic may differ
    /// even when ToString prints the same three decimals.
    /// </summary>
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override string ToString() => $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})";
}
