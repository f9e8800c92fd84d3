using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The flight of the player's drone, as all three controllers run it. Every physics step it
/// turns the touch-control sticks and the I/J/K/L keys into a thrust along the drone's up
/// axis, forward and sideways forces, a heading turned by keys, holds the drone to a soft
/// speed limit (or brakes it toward rest when the stick is let go) and sets the engine
/// sound's pitch from the speed; the attitude is written once per step, never turned by
/// torque. The controllers give their thrust values, forces and engine sound, and where
/// they have them a visual pitch and roll and steps of their own after steering.
/// </summary>
public abstract class DroneFlightController : Behaviour
{
    // Missing on a badly built drone (CanFly logs it once); the steps below PhysicsStep run only after CanFly found it.
    RigidBody? ourDrone;
    public float upForce;
    float wantedYRotation;
    public float currentYRotation;
    float rotateAmountByKeys = 2.5f;
    float rotationYVelocity;
    Vector3 velocityToSmoothDampToZero;

    [NotCopied] FlightInput input;
    [NotCopied] bool reported;

    /// <summary>The controller's thrust values.</summary>
    private protected abstract ThrustTable Thrust { get; }
    /// <summary>Forward force per unit of the "Vertical" axis.</summary>
    protected abstract float ForwardForce { get; }
    /// <summary>Sideways force per unit of the "Horizontal" axis.</summary>
    protected abstract float SideForce { get; }
    /// <summary>The engine sound whose pitch follows the speed.</summary>
    protected abstract AudioSource? EngineSound { get; }
    /// <summary>True: the drone is braked toward rest when both stick axes are centred; false: only its speed is capped.</summary>
    protected abstract bool BrakesAtRest { get; }

    public override void Created()
    {
        ourDrone = GetComponent<RigidBody>();
        TakeParts();
        // A drone placed turned in a level keeps its heading instead of snapping to 0.
        wantedYRotation = currentYRotation = FlightRules.Heading(Transform);
        DroneParts.CheckParts(this, ourDrone, EngineSound);
    }

    /// <summary>Looks up the controller's own parts when it is created (before the parts are checked).</summary>
    protected virtual void TakeParts() { }

    public override void PhysicsStep()
    {
        if (!DroneParts.CanFly(this, ourDrone, ref reported)) return;
        input = FlightInput.Read();
        MovementUpDown();
        MovementForwaed();
        Rotation();
        ClampingSpeedValues();
        Swerve();
        DroneSound();
        AfterSteering();
        ourDrone.AddRelativeForce(new Vector3(0, upForce, 0));
        ourDrone.Rotation = Attitude(currentYRotation);
    }

    /// <summary>Follows the forward force when V is not exactly 0: the visual pitch, where the controller has one.</summary>
    protected virtual void Pitch(float v) { }

    /// <summary>Runs every step after the sideways force: the visual roll toward the target, where the controller has one.</summary>
    protected virtual void Roll(float rollTarget) { }

    /// <summary>Runs after the engine sound and before the thrust is applied.</summary>
    protected virtual void AfterSteering() { }

    /// <summary>The rotation written at the end of the step; level by default.</summary>
    protected virtual Quaternion Attitude(float yaw) => GameMath.FromEuler(0f, yaw, 0f);

    void MovementUpDown()
    {
        upForce = FlightRules.ChooseThrust(input, Thrust, upForce, out bool brake);
        if (brake) FlightRules.BrakeVertical(ourDrone!, FlightRules.BrakeFraction(Time.Delta));
    }

    void MovementForwaed()
    {
        if (input.V == 0f) return;
        ourDrone!.AddRelativeForce(new Vector3(0, 0, input.V * ForwardForce));
        Pitch(input.V);
    }

    void Rotation()
    {
        if (input.J) wantedYRotation -= rotateAmountByKeys;
        if (input.L) wantedYRotation += rotateAmountByKeys;
        currentYRotation = GameMath.SmoothDamp(currentYRotation, wantedYRotation, ref rotationYVelocity, 0.25f, Time.Delta);
    }

    void ClampingSpeedValues()
    {
        // The four cases exclude each other; with an axis exactly at the dead-zone edge none applies.
        float f = FlightRules.BrakeFraction(Time.Delta);
        if (input.VActive && input.HActive) FlightRules.CapSpeed(ourDrone!, f);
        if (input.VActive && input.HCentred) FlightRules.CapSpeed(ourDrone!, f);
        if (input.VCentred && input.HActive) FlightRules.CapSpeed(ourDrone!, f);
        if (input.VCentred && input.HCentred)
        {
            if (BrakesAtRest) FlightRules.BrakeToRest(ourDrone!, ref velocityToSmoothDampToZero, Time.Delta);
            else FlightRules.CapSpeed(ourDrone!, f);
        }
    }

    void Swerve()
    {
        float rollTarget = 0f;
        if (input.HActive)
        {
            ourDrone!.AddRelativeForce(new Vector3(input.H * SideForce, 0, 0));
            rollTarget = -10f * input.H;
        }
        Roll(rollTarget);
    }

    void DroneSound()
    {
        var sound = EngineSound;
        if (sound != null) sound.Pitch = FlightRules.EnginePitch(ourDrone!.Velocity);
    }
}

/// <summary>
/// A flight controller that tilts the drone: a visual pitch and roll smoothed toward their
/// targets (0.1 s), the engine sound taken from the drone's child "drone_sound".
/// </summary>
public abstract class TiltingFlightController : DroneFlightController
{
    float movementForwardSpeed;
    float tiltAmountForward;
    float tiltVelocityForward;
    float sideMovementAmount = 300f;
    float tiltAmountSideways;
    float tiltAmountVelocy;
    AudioSource? droneSound;

    /// <summary>Sets the default forward force.</summary>
    protected TiltingFlightController(float forwardSpeed) => movementForwardSpeed = forwardSpeed;

    protected override float ForwardForce => movementForwardSpeed;
    protected override float SideForce => sideMovementAmount;
    protected override AudioSource? EngineSound => droneSound;

    /// <summary>The pitch the drone leans to for a "Vertical" value.</summary>
    protected abstract float PitchTarget(float v);

    protected override void TakeParts()
        => droneSound = Transform.Find(DroneParts.SoundChild)?.SceneObject.GetComponent<AudioSource>();

    protected override void Pitch(float v)
        => tiltAmountForward = GameMath.SmoothDamp(tiltAmountForward, PitchTarget(v), ref tiltVelocityForward, 0.1f, Time.Delta);

    protected override void Roll(float rollTarget)
        => tiltAmountSideways = GameMath.SmoothDamp(tiltAmountSideways, rollTarget, ref tiltAmountVelocy, 0.1f, Time.Delta);

    protected override Quaternion Attitude(float yaw) => GameMath.FromEuler(tiltAmountForward, yaw, tiltAmountSideways);
}
