using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// What the flight controllers read from the touch-control layer in one physics step: the
/// stick axes "Vertical" and "Horizontal" and the held keys I, J, K, L. The input does not
/// change within a step, so it is read once.
/// </summary>
internal readonly struct FlightInput
{
    /// <summary>Half width of the dead zone of both stick axes. Comparisons are strict on both
    /// sides: an axis at exactly ±0.2 is neither active nor centred.</summary>
    public const float DeadZone = 0.2f;

    public readonly float V, H;
    public readonly bool I, J, K, L;

    public FlightInput(float v, float h, bool i, bool j, bool k, bool l) { V = v; H = h; I = i; J = j; K = k; L = l; }

    public static FlightInput Read() => new(
        TouchControls.Axis("Vertical"), TouchControls.Axis("Horizontal"),
        TouchControls.Key(KeyCode.I), TouchControls.Key(KeyCode.J), TouchControls.Key(KeyCode.K), TouchControls.Key(KeyCode.L));

    public bool VActive => MathF.Abs(V) > DeadZone;
    public bool HActive => MathF.Abs(H) > DeadZone;
    public bool VCentred => MathF.Abs(V) < DeadZone;
    public bool HCentred => MathF.Abs(H) < DeadZone;
    public bool StickActive => VActive || HActive;
}

/// <summary>The thrust values in which the three flight controllers differ.</summary>
internal readonly struct ThrustTable
{
    /// <summary>Stick active, no key held.</summary>
    public readonly float StickNoKeys;
    /// <summary>V centred and H active.</summary>
    public readonly float SidewaysOnly;
    /// <summary>I held (alone, and with H active).</summary>
    public readonly float Climb, ClimbWithSideways;
    /// <summary>K held.</summary>
    public readonly float Sink;

    public ThrustTable(float stickNoKeys, float sidewaysOnly, float climb, float climbWithSideways, float sink)
    {
        StickNoKeys = stickNoKeys; SidewaysOnly = sidewaysOnly; Climb = climb; ClimbWithSideways = climbWithSideways; Sink = sink;
    }
}

/// <summary>The shared steps of the flight controllers: thrust choice, brakes, speed cap, engine pitch.</summary>
internal static class FlightRules
{
    /// <summary>The thrust that exactly holds a drone of mass 10 against a gravity of 9.81.</summary>
    public const float Hover = 98.1f;
    /// <summary>Thrust while turning with the stick active.</summary>
    public const float Turning = 410f;
    /// <summary>Speed above which the soft cap takes away part of the excess each step.</summary>
    public const float SpeedLimit = 10f;

    /// <summary>The fraction of the brake and of the speed cap for a step: 5·dt clamped to 0..1.</summary>
    public static float BrakeFraction(float dt) => GameMath.Clamp01(5f * dt);

    /// <summary>
    /// Chooses the thrust of the step in the order the controllers run their rules; later
    /// rules overwrite earlier ones. Returns <paramref name="previous"/> when no rule applies
    /// (an axis at exactly the dead-zone edge). <paramref name="verticalBrake"/> tells whether
    /// the vertical velocity is to be braked this step (at most once).
    /// </summary>
    public static float ChooseThrust(in FlightInput input, in ThrustTable table, float previous, out bool verticalBrake)
    {
        float thrust = previous;
        verticalBrake = false;
        if (input.StickActive)
        {
            if (!input.I && !input.K && !input.J && !input.L) { verticalBrake = true; thrust = table.StickNoKeys; }
            if (input.L || (input.J && !input.I && !input.K)) { verticalBrake = true; thrust = 110f; }
            if (input.J || input.L) thrust = Turning;
        }
        if (input.VCentred && input.HActive) thrust = table.SidewaysOnly;
        if (input.I) thrust = input.HActive ? table.ClimbWithSideways : table.Climb;
        else if (input.K) thrust = table.Sink;
        else if (input.VCentred && input.HCentred) thrust = Hover;
        return thrust;
    }

    /// <summary>Moves the vertical velocity toward 0 by the fraction f.</summary>
    public static void BrakeVertical(RigidBody body, float f)
    {
        var v = body.Velocity;
        body.Velocity = new Vector3(v.X, GameMath.Lerp(v.Y, 0f, f), v.Z);
    }

    /// <summary>A drone faster than <see cref="SpeedLimit"/> loses the fraction f of its excess; a slower one is left alone.</summary>
    public static void CapSpeed(RigidBody body, float f)
    {
        var v = body.Velocity;
        float s = v.Length();
        float limit = s + (SpeedLimit - s) * f;
        if (v.LengthSquared() > limit * limit) body.Velocity = v * (limit / s);
    }

    /// <summary>Brings the velocity toward rest with damped smoothing (smooth time 0.95 s).</summary>
    public static void BrakeToRest(RigidBody body, ref Vector3 state, float dt)
        => body.Velocity = GameMath.SmoothDamp(body.Velocity, Vector3.Zero, ref state, 0.95f, dt);

    /// <summary>The engine sound's pitch: 1 at rest, 1.1 at 10 units per second.</summary>
    public static float EnginePitch(Vector3 velocity) => 1f + velocity.Length() / 100f;

    /// <summary>The heading of a transform in degrees (0..360), from which a controller starts.</summary>
    public static float Heading(Transform t) => t.EulerAngles.Y;
}
