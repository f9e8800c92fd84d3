using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A camera glued loosely to a world offset of a target: every physics step it moves the
/// constant fraction <see cref="smoothSpeed"/> of the way to target + offset, then looks at the target.
/// </summary>
public class CameraFollow : Behaviour
{
    public Transform? target;
    public float smoothSpeed = 0.125f;
    public Vector3 offset;

    public override void PhysicsStep()
    {
        if (!target.Alive()) return;
        Transform.Position = GameMath.Lerp(Transform.Position, target.Position + offset, smoothSpeed);
        Transform.LookAt(target);
    }
}
