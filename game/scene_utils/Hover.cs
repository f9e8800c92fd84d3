using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Bobs its object up and down about where it stood at its first frame and sways it gently
/// (a drone hovering in the menus), swinging its heading slowly to and fro.
/// </summary>
public sealed class Hover : Behaviour
{
    /// <summary>Half the bob's travel, metres.</summary>
    public float height = 0.18f;
    /// <summary>Seconds of one bob.</summary>
    public float period = 2.6f;
    /// <summary>Greatest roll of the sway, degrees (the pitch sways half as far).</summary>
    public float sway = 4f;
    [NotCopied] Vector3 home;
    [NotCopied] float t;

    public override void FirstFrame() => home = Transform.Position;

    public override void Frame()
    {
        t += Time.Delta;
        float w = MathF.PI * 2 / period;
        Transform.Position = home + new Vector3(0, MathF.Sin(t * w) * height, 0);
        Transform.EulerAngles = new Vector3(MathF.Sin(t * w * 0.7f) * sway * 0.5f + 4, MathF.Sin(t * 0.2f) * 20f, MathF.Cos(t * w * 0.5f) * sway);
    }
}
