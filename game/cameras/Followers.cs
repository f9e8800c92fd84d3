using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Moves towards a spot by at most <see cref="speed"/> units per physics step while farther
/// than 30 units from it, facing it; within 30 it stands still.
/// </summary>
public class fillow : Behaviour
{
    public const float StandingDistance = 30f;
    public Transform? goto_spot;
    public float speed = 1f;

    public override void PhysicsStep()
    {
        if (!goto_spot.Alive()) return;
        var spot = goto_spot.Position;
        if (Vector3.Distance(Transform.Position, spot) > StandingDistance)
        {
            Transform.Position = GameMath.MoveTowards(Transform.Position, spot, speed);
            Transform.LookAt(spot);
        }
    }
}

/// <summary>Moves over the ground towards a waypoint every frame at <see cref="speed"/> units per second, keeping its height; it does not turn.</summary>
public class followPlay : Behaviour
{
    public SceneObject? wayPoint;
    public Vector3 wayPointPos;
    public float speed = 6f;

    public override void Frame()
    {
        if (!wayPoint.Alive()) return;
        var w = wayPoint.Transform.Position;
        wayPointPos = new Vector3(w.X, Transform.Position.Y, w.Z);
        Transform.Position = GameMath.MoveTowards(Transform.Position, wayPointPos, speed * Time.Delta);
    }
}
