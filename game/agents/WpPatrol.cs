using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A patrol that drives a loop of route points found by name: point n is the scene object
/// named <see cref="WaypointTag"/> + "-" + n, and it counts as reached when the patrol's
/// trigger meets a collider tagged <see cref="WaypointTag"/>. It turns on the level (no
/// climbing) towards the point and drives on. It stops for good when it collides with the
/// "Bus", and is removed when it leaves a "PlayerBusSensor" trigger.
/// </summary>
public class WpPatrol : Behaviour
{
    public const string BusName = "Bus";
    public const string BusSensorTag = "PlayerBusSensor";
    /// <summary>Seconds after the first frame at which <see cref="PatrolNow"/> is called.</summary>
    public const float StartDelay = 2f;

    public float MovementSpeed = 6;
    public float TurningSpeed = 1;
    public string? WaypointTag;
    public bool IsMoving;
    public bool WpReached;
    public int CurrentWpNumber;

    [NotCopied] RigidBody? body;
    // The name of the current route point, built again only when the number or tag changes.
    [NotCopied] string? pointName;
    [NotCopied] int pointNumber = -1;
    [NotCopied] string? pointTag;

    public override void FirstFrame()
    {
        CallLater(nameof(PatrolNow), StartDelay);
        IsMoving = true;
    }

    /// <summary>Sets the patrol moving (and takes its rigid body, which it does not use).</summary>
    public void PatrolNow()
    {
        body = GetComponent<RigidBody>();
        IsMoving = true;
    }

    /// <summary>The name of route point n.</summary>
    public string? PointName(int n)
    {
        if (n != pointNumber || pointTag != WaypointTag)
        {
            pointNumber = n;
            pointTag = WaypointTag;
            pointName = WaypointTag + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return pointName;
    }

    public override void Frame()
    {
        if (!IsMoving) return;
        var point = SceneObject.Find(PointName(CurrentWpNumber));
        if (point == null) return; // no such route point: nowhere to go
        var dir = point.Transform.Position - Transform.Position;
        dir.Y = 0;
        var look = GameMath.LookRotation(dir);
        Transform.Rotation = GameMath.Slerp(Transform.Rotation, look, Time.FrameTime * TurningSpeed);
        Transform.Position += Transform.Forward * (Time.FrameTime * MovementSpeed);
    }

    public override void TriggerEntered(Collider other)
    {
        if (other == null || WaypointTag == null || !other.CompareTag(WaypointTag) || WpReached) return;
        WpReached = true;
        // After the last point the loop starts again at point 0.
        if (SceneObject.Find(PointName(CurrentWpNumber + 1)) != null) CurrentWpNumber++;
        else CurrentWpNumber = 0;
    }

    public override void TriggerLeft(Collider other)
    {
        if (other == null) return;
        if (WaypointTag != null && other.CompareTag(WaypointTag) && WpReached) WpReached = false;
        if (other.CompareTag(BusSensorTag))
        {
            IsMoving = false;
            SceneObject.Destroy();
        }
    }

    public override void Collided(Collision collision)
    {
        if (collision?.SceneObject != null && collision.SceneObject.Name == BusName) IsMoving = false;
    }
}

/// <summary>
/// Names the route points of a patrol: at its first frame every direct child, in order,
/// becomes <see cref="WpName"/> + "-" + i, counting from 0.
/// </summary>
public class WayPointsRenamer : Behaviour
{
    public string WpName = "WayPointNameHere";

    public override void FirstFrame()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.Name = WpName + "-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
