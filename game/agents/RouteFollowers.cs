using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// What the simple route followers share: every frame, while <see cref="go"/> is set, the
/// follower moves towards the waypoint at <see cref="num"/> until it is no farther than
/// <see cref="minDsit"/>; then, without moving that frame, it takes the next waypoint (in
/// order, wrapping round, or at random when <see cref="rand"/> is set). No physics forces
/// and no navigation: the follower turns and moves its own transform.
/// </summary>
public abstract class RouteFollower : Behaviour
{
    public SceneObject[] waypoints = Array.Empty<SceneObject>();
    public int num;
    public float minDsit;
    public float speed;
    public bool rand;
    public bool go = true;

    public override void Frame()
    {
        if (!go) return;
        var route = waypoints;
        if (route == null || route.Length == 0) return; // no route, no target
        if ((uint)num >= (uint)route.Length) num = 0;
        var target = route[num];
        // A route point that is gone is passed over as if reached.
        if (target.Alive() && Vector3.Distance(Transform.Position, target.Transform.Position) > minDsit)
        {
            move();
            return;
        }
        num = rand ? Rand.Range(0, route.Length) : (num + 1) % route.Length;
    }

    /// <summary>One frame of movement towards the current waypoint.</summary>
    public abstract void move();

    /// <summary>The current waypoint's position; false when there is none.</summary>
    protected bool Target(out Vector3 at)
    {
        at = default;
        var route = waypoints;
        if (route == null || (uint)num >= (uint)route.Length || !route[num].Alive()) return false;
        at = route[num].Transform.Position;
        return true;
    }

    /// <summary>Faces the waypoint at once (world up) and drives along the new forward direction.</summary>
    protected void FaceAndDrive()
    {
        if (!Target(out var at)) return;
        Transform.LookAt(at);
        Transform.Position += Transform.Forward * (speed * Time.FrameTime);
    }
}

/// <summary>A follower of a route set in the scene data, turning at once towards each waypoint.</summary>
public class way_point : RouteFollower
{
    public override void move() => FaceAndDrive();
}

/// <summary>
/// A follower whose route is every scene object tagged "tpoint": the list is filled again,
/// and the index reset, each time the behaviour is enabled.
/// </summary>
public class way_point1 : RouteFollower
{
    public const string PointTag = "tpoint";

    public override void WhenEnabled()
    {
        waypoints = SceneObject.FindAllWithTag(PointTag);
        num = 0;
    }

    public override void move() => FaceAndDrive();
}

/// <summary>A follower that speeds up to 20 for good once a fleeing figure ("flee") enters its trigger.</summary>
public class way_pointSpeed : RouteFollower
{
    public const string FleeTag = "flee";
    public const float FleeingSpeed = 20f;

    public override void move() => FaceAndDrive();

    public override void TriggerEntered(Collider other)
    {
        if (other != null && other.CompareTag(FleeTag)) speed = FleeingSpeed;
    }
}

/// <summary>A follower that swings round towards each waypoint (spherical interpolation at <see cref="Rotspeed"/> × frame time).</summary>
public class way_pointTurn : RouteFollower
{
    public float Rotspeed;

    public override void move()
    {
        if (!Target(out var at)) return;
        var look = GameMath.LookRotation(at - Transform.Position);
        Transform.Rotation = GameMath.Slerp(Transform.Rotation, look, Rotspeed * Time.FrameTime);
        Transform.Position += Transform.Forward * (speed * Time.FrameTime);
    }
}
