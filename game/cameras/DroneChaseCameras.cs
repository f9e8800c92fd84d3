using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The chase camera of the player's drone. Every physics step it glides (damped smoothing,
/// 0.1 s) to a point behind the drone in the drone's own space, raised or lowered by up to
/// one unit with the stick's "Vertical" axis, and looks along the drone's smoothed heading
/// with a pitch of <see cref="angle"/> degrees.
/// </summary>
public class cameraFollow : Behaviour
{
    /// <summary>The drone to follow (scene-set).</summary>
    public Transform ourDrone;
    public Vector3 velocyCameraFollow;
    /// <summary>The goal point in the drone's local space.</summary>
    public Vector3 behindPosition = new(0, 2, -4);
    /// <summary>The camera's pitch in degrees (scene-set).</summary>
    public float angle;

    [NotCopied] Transform headingOf;
    [NotCopied] dronemovementtz2 heading2;
    [NotCopied] dronemovement heading1;
    [NotCopied] dronemovementtz3 heading3;

    public override void PhysicsStep()
    {
        if (!ourDrone.Alive()) return;
        var goal = ourDrone.TransformPoint(behindPosition) + Vector3.UnitY * TouchControls.Axis("Vertical");
        Transform.Position = GameMath.SmoothDamp(Transform.Position, goal, ref velocyCameraFollow, 0.1f, Time.Delta);
        Transform.Rotation = GameMath.FromEuler(angle, Heading(), 0f);
    }

    /// <summary>
    /// The smoothed heading of the drone's <see cref="dronemovementtz2"/>; a drone flown by
    /// one of the other controllers gives that one's heading, and a drone without any its own yaw.
    /// </summary>
    float Heading()
    {
        if (headingOf != ourDrone)
        {
            headingOf = ourDrone;
            var o = ourDrone.SceneObject;
            heading2 = o.GetComponent<dronemovementtz2>();
            heading1 = heading2 == null ? o.GetComponent<dronemovement>() : null;
            heading3 = heading2 == null && heading1 == null ? o.GetComponent<dronemovementtz3>() : null;
        }
        if (heading2 != null) return heading2.currentYRotation;
        if (heading1 != null) return heading1.currentYRotation;
        if (heading3 != null) return heading3.currentYRotation;
        return ourDrone.EulerAngles.Y;
    }
}

/// <summary>
/// A chase camera that only glides to its point behind the drone (as <see cref="cameraFollow"/>
/// does) and leaves its rotation to others.
/// </summary>
public class cameraFollow2 : Behaviour
{
    /// <summary>The drone to follow (scene-set).</summary>
    public Transform ourDrone;
    public Vector3 velocyCameraFollow;
    /// <summary>The goal point in the drone's local space.</summary>
    public Vector3 behindPosition = new(0, 2, -4);
    /// <summary>Unused by this camera; kept with the chase camera's settings.</summary>
    public float angle;

    public override void PhysicsStep()
    {
        if (!ourDrone.Alive()) return;
        var goal = ourDrone.TransformPoint(behindPosition) + Vector3.UnitY * TouchControls.Axis("Vertical");
        Transform.Position = GameMath.SmoothDamp(Transform.Position, goal, ref velocyCameraFollow, 0.1f, Time.Delta);
    }
}
