using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Lifts its object <see cref="altitude"/> above the place it starts from, at its first
/// frame (which the object pools run again at every hand-out): an aircraft placed at a
/// ground spawn point comes in already flying.
/// </summary>
public class StartAltitude : Behaviour
{
    public float altitude = 12f;

    public override void FirstFrame() => Transform.Position += new System.Numerics.Vector3(0, altitude, 0);
}
