using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The tow bar between a car and its trailer: a stiff spring with a damper that pulls the
/// trailer's hitch point (<see cref="trailerPoint"/>, on the trailer) to the car's
/// (<see cref="carPoint"/>, on the car) every physics step, pushing both bodies equally.
/// The trailer swings freely about the hitch.
/// </summary>
public class TowHitch : Behaviour
{
    public RigidBody car;
    public Transform carPoint;
    public RigidBody trailer;
    public Transform trailerPoint;
    public float stiffness = 60000f;
    public float damping = 6000f;
    /// <summary>Largest pull, so that a trailer caught on something cannot fling the car.</summary>
    public float maxForce = 120000f;

    public override void PhysicsStep()
    {
        if (car == null || trailer == null || carPoint == null || trailerPoint == null) return;
        if (!car.IsLive || !trailer.IsLive) return;
        var a = carPoint.Position;
        var b = trailerPoint.Position;
        var stretch = a - b;
        var relative = car.GetPointVelocity(a) - trailer.GetPointVelocity(b);
        var f = stretch * stiffness + relative * damping;
        f = GameMath.ClampMagnitude(f, maxForce);
        if (f.LengthSquared() < 1e-6f) return;
        if (trailer.IsSleeping) trailer.WakeUp();
        if (car.IsSleeping) car.WakeUp();
        trailer.AddForceAtPosition(f, b);
        car.AddForceAtPosition(-f, a);
    }
}
