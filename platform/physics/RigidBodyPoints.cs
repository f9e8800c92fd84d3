using System.Numerics;
using Jitter2.LinearMath;

namespace Hoverhawk.Platform;

/// <summary>How a rigid body answers a push at one of its points.</summary>
public static class RigidBodyPoints
{
    /// <summary>
    /// The mass a push at <paramref name="worldPoint"/> along <paramref name="direction"/>
    /// meets: the body's mass, less where the push also turns the body (a point far from the
    /// centre of mass gives way more easily). Infinite for a body that does not move (kinematic,
    /// or not live). Joints and springs between bodies use it to stay stable.
    /// </summary>
    public static float EffectiveMassAt(this RigidBody? rb, Vector3 worldPoint, Vector3 direction)
    {
        if (rb == null || rb.link == null || rb.IsKinematic) return float.PositiveInfinity;
        float len = direction.Length();
        if (!(len > 1e-9f)) return rb.Mass;
        var n = direction / len;
        var r = worldPoint - rb.WorldCenterOfMass;
        var rn = Vector3.Cross(r, n);
        var turned = (Vector3)(JVector.Transform((rn), rb.link.body.Data.InverseInertiaWorld));
        float inv = 1f / rb.Mass + Vector3.Dot(rn, turned);
        return inv > 0 ? 1f / inv : float.PositiveInfinity;
    }
}
