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
    public RigidBody? car;
    public Transform? carPoint;
    public RigidBody? trailer;
    public Transform? trailerPoint;
    public float stiffness = 60000f;
    public float damping = 6000f;
    /// <summary>Largest pull, so that a trailer caught on something cannot fling the car.</summary>
    public float maxForce = 120000f;

    static readonly Vector3[] Axes = { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };

    public override void PhysicsStep()
    {
        if (car == null || trailer == null || carPoint == null || trailerPoint == null) return;
        if (!car.IsLive || !trailer.IsLive) return;
        var a = carPoint.Position;
        var b = trailerPoint.Position;
        var stretch = a - b;
        var relative = car.GetPointVelocity(a) - trailer.GetPointVelocity(b);
        // A stiff spring between light ends overshoots within one step: hold the spring and
        // the damper under what the ends' effective mass takes at this step length.
        float m = float.PositiveInfinity;
        foreach (var axis in Axes)
        {
            float inv = 1f / car.EffectiveMassAt(a, axis) + 1f / trailer.EffectiveMassAt(b, axis);
            if (inv > 0) m = MathF.Min(m, 1f / inv);
        }
        float dt = Time.Delta > 0 ? Time.Delta : Time.FixedStep;
        float k = float.IsFinite(m) ? MathF.Min(stiffness, 0.25f * m / (dt * dt)) : stiffness;
        float c = float.IsFinite(m) ? MathF.Min(damping, 0.8f * m / dt) : damping;
        var f = stretch * k + relative * c;
        f = GameMath.ClampMagnitude(f, maxForce);
        if (f.LengthSquared() < 1e-6f) return;
        if (trailer.IsSleeping) trailer.WakeUp();
        if (car.IsSleeping) car.WakeUp();
        trailer.AddForceAtPosition(f, b);
        car.AddForceAtPosition(-f, a);
    }
}
