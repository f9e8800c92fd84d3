using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>Small helpers of drawing on the shared colour and box types.</summary>
public static class RenderMath
{
    public static Vector3 ToVector3(this Color c) => new(c.R, c.G, c.B);

    /// <summary>A colour from a hex text such as "#3A7BD5" or "3A7BD5CC".</summary>
    public static Color ColorFromHex(string hex)
    {
        hex = (hex ?? "").TrimStart('#');
        if (hex.Length != 6 && hex.Length != 8) throw new FormatException($"'{hex}' is not a colour of 6 or 8 hex digits");
        byte P(int i) => Convert.ToByte(hex.Substring(i, 2), 16);
        return Color.FromBytes(P(0), P(2), P(4), hex.Length == 8 ? P(6) : (byte)255);
    }

    /// <summary>The box around a box after a local-to-world matrix (row-vector convention).</summary>
    public static Bounds Transformed(this Bounds b, in Matrix4x4 m)
    {
        var c = Vector3.Transform(b.Center, m);
        var e = b.Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { Center = c, Extents = ext };
    }
}
