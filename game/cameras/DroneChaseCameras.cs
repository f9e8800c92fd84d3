using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// What the chase cameras of the player's drone share: every physics step the camera glides
/// (damped smoothing, 0.1 s) to a point behind the drone in the drone's own space, raised or
/// lowered by up to one unit with the stick's "Vertical" axis.
/// </summary>
public abstract class DroneChaseCamera : Behaviour
{
    /// <summary>The drone to follow (scene-set).</summary>
    public Transform? ourDrone;
    public Vector3 velocyCameraFollow;
    /// <summary>The goal point in the drone's local space.</summary>
    public Vector3 behindPosition = new(0, 2, -4);
    /// <summary>The camera's pitch in degrees (scene-set; only <see cref="cameraFollow"/> uses it).</summary>
    public float angle;

    public override void PhysicsStep()
    {
        if (!ourDrone.Alive()) return;
        var goal = ourDrone.TransformPoint(behindPosition) + Vector3.UnitY * TouchControls.Axis("Vertical");
        Transform.Position = GameMath.SmoothDamp(Transform.Position, goal, ref velocyCameraFollow, 0.1f, Time.Delta);
        AfterGlide();
    }

    /// <summary>Runs after the glide, in a step in which the drone is set.</summary>
    protected virtual void AfterGlide() { }
}

/// <summary>
/// The chase camera of the player's drone: it glides behind the drone and looks along the
/// drone's smoothed heading with a pitch of <see cref="DroneChaseCamera.angle"/> degrees.
/// </summary>
public class cameraFollow : DroneChaseCamera
{
    [NotCopied] Transform? headingOf;
    [NotCopied] DroneFlightController? heading;

    protected override void AfterGlide() => Transform.Rotation = GameMath.FromEuler(angle, Heading(), 0f);

    /// <summary>
    /// The smoothed heading of the drone's <see cref="dronemovementtz2"/>; a drone flown by
    /// one of the other controllers gives that one's heading, and a drone without any its own yaw.
    /// </summary>
    float Heading()
    {
        if (ourDrone == null) return 0f;
        if (headingOf != ourDrone)
        {
            headingOf = ourDrone;
            var o = ourDrone.SceneObject;
            heading = (DroneFlightController?)o.GetComponent<dronemovementtz2>()
                      ?? (DroneFlightController?)o.GetComponent<dronemovement>()
                      ?? o.GetComponent<dronemovementtz3>();
        }
        return heading != null ? heading.currentYRotation : ourDrone.EulerAngles.Y;
    }
}

/// <summary>
/// A chase camera that only glides to its point behind the drone (as <see cref="cameraFollow"/>
/// does) and leaves its rotation to others.
/// </summary>
public class cameraFollow2 : DroneChaseCamera
{
}
