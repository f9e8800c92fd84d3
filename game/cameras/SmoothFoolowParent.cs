using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A child that lags behind its parent's motion. Each time the parent's pose changes, a new
/// transition starts from where the child is; it advances by <see cref="step"/> per physics
/// step (position by linear, rotation by normalised interpolation), keeping the child's local
/// z fixed. When the parent stands still the transition runs to its end and the child stops
/// updating.
/// </summary>
public class SmoothFoolowParent : Behaviour
{
    const float SamePositionSq = 9.9999994e-11f;
    const float SameRotationDot = 0.999999f;

    public float step = 0.005f;
    Vector3 startLocalPos;
    Vector3 lastFramePos;
    Vector3 lastDesiredPos;
    Vector3 fromPos;
    Quaternion startLocalRot;
    Quaternion lastFrameRot;
    Quaternion lastDesiredRot;
    Quaternion fromRot;
    float percent;
    float constZ_Pos;

    // The first physics step of a frame can come before the first-frame routine; the
    // transition starts only once the resting pose has been taken.
    [NotCopied] bool started;

    /// <summary>How far the running transition has come (above 1: arrived).</summary>
    public float Percent => percent;

    public override void FirstFrame()
    {
        startLocalPos = Transform.LocalPosition;
        startLocalRot = Transform.LocalRotation;
        lastFramePos = Transform.Position;
        lastFrameRot = Transform.Rotation;
        constZ_Pos = startLocalPos.Z;
        started = true;
    }

    public override void PhysicsStep()
    {
        var parent = Transform.Parent;
        if (!started || parent == null) return;
        var desiredPos = parent.TransformPoint(startLocalPos);
        var desiredRot = Quaternion.Normalize(parent.Rotation * startLocalRot);

        bool same = Vector3.DistanceSquared(desiredPos, lastDesiredPos) < SamePositionSq
                    && Quaternion.Dot(desiredRot, lastDesiredRot) > SameRotationDot;
        if (same)
        {
            if (percent > 1f) return;
        }
        else
        {
            percent = 0f;
            lastDesiredPos = desiredPos;
            lastDesiredRot = desiredRot;
            fromPos = lastFramePos;
            fromRot = lastFrameRot;
        }
        percent += step;
        lastFramePos = GameMath.Lerp(fromPos, desiredPos, percent);
        lastFrameRot = GameMath.Nlerp(fromRot, desiredRot, percent);
        var local = parent.InverseTransformPoint(lastFramePos);
        local.Z = constZ_Pos;
        Transform.LocalPosition = local;
        Transform.Rotation = lastFrameRot;
    }
}
