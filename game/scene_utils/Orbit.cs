using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Circles its object slowly about the world's up axis through a centre, keeping it looking
/// at the centre, turned aside by <see cref="lookOffsetDegrees"/> (so that a panel on one
/// side of the screen does not hide what is looked at). The menus' and showcase's cameras.
/// </summary>
public sealed class Orbit : Behaviour
{
    /// <summary>The point circled and looked at.</summary>
    public Vector3 centre;
    /// <summary>Speed round the circle, degrees per second; negative circles the other way.</summary>
    public float degreesPerSecond = 6f;
    /// <summary>Yaw added to the look at the centre, degrees (negative looks left of it).</summary>
    public float lookOffsetDegrees;

    public override void Frame()
    {
        Transform.RotateAround(centre, Vector3.UnitY, degreesPerSecond * Time.Delta);
        Transform.LookAt(centre);
        if (lookOffsetDegrees != 0) Transform.Rotate(Vector3.UnitY, lookOffsetDegrees, Space.World);
    }
}
