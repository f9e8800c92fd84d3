using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Flight controller of the player's drone. Every physics step it turns the touch-control
/// sticks and the I/J/K/L keys into a thrust along the drone's up axis, forward and sideways
/// forces, a heading turned by keys and a visual pitch and roll, holds the drone to a soft
/// speed limit and sets the engine sound's pitch from the speed; the attitude is written
/// once per step, never turned by torque. This variant pitches into forward flight and only
/// caps the speed when the stick is let go (no brake toward rest).
/// </summary>
public class dronemovement : Behaviour
{
    internal static readonly ThrustTable Table = new(stickNoKeys: 281f, sidewaysOnly: 135f, climb: 450f, climbWithSideways: 500f, sink: -200f);

    RigidBody ourDrone;
    public float upForce;
    float movementForwardSpeed = 500f;
    float tiltAmountForward;
    float tiltVelocityForward;
    float wantedYRotation;
    public float currentYRotation;
    float rotateAmountByKeys = 2.5f;
    float rotationYVelocity;
    Vector3 velocityToSmoothDampToZero;
    float sideMovementAmount = 300f;
    float tiltAmountSideways;
    float tiltAmountVelocy;
    AudioSource droneSound;

    [NotCopied] FlightInput input;
    [NotCopied] bool reported;

    public override void Created()
    {
        ourDrone = GetComponent<RigidBody>();
        droneSound = Transform.Find(DroneParts.SoundChild)?.SceneObject.GetComponent<AudioSource>();
        // A drone placed turned in a level keeps its heading instead of snapping to 0.
        wantedYRotation = currentYRotation = FlightRules.Heading(Transform);
        DroneParts.CheckParts(this, ourDrone, droneSound);
    }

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
        ourDrone.AddRelativeForce(new Vector3(0, upForce, 0));
        ourDrone.Rotation = GameMath.FromEuler(tiltAmountForward, currentYRotation, tiltAmountSideways);
    }

    void MovementUpDown()
    {
        upForce = FlightRules.ChooseThrust(input, Table, upForce, out bool brake);
        if (brake) FlightRules.BrakeVertical(ourDrone, FlightRules.BrakeFraction(Time.Delta));
    }

    void MovementForwaed()
    {
        if (input.V == 0f) return;
        ourDrone.AddRelativeForce(new Vector3(0, 0, input.V * movementForwardSpeed));
        tiltAmountForward = GameMath.SmoothDamp(tiltAmountForward, 10f * input.V, ref tiltVelocityForward, 0.1f, Time.Delta);
    }

    void Rotation()
    {
        if (input.J) wantedYRotation -= rotateAmountByKeys;
        if (input.L) wantedYRotation += rotateAmountByKeys;
        currentYRotation = GameMath.SmoothDamp(currentYRotation, wantedYRotation, ref rotationYVelocity, 0.25f, Time.Delta);
    }

    void ClampingSpeedValues()
    {
        // Every case caps the speed in this variant; with an axis exactly at the dead-zone edge none applies.
        if ((input.VActive || input.VCentred) && (input.HActive || input.HCentred))
            FlightRules.CapSpeed(ourDrone, FlightRules.BrakeFraction(Time.Delta));
    }

    void Swerve()
    {
        float rollTarget = 0f;
        if (input.HActive)
        {
            ourDrone.AddRelativeForce(new Vector3(input.H * sideMovementAmount, 0, 0));
            rollTarget = -10f * input.H;
        }
        tiltAmountSideways = GameMath.SmoothDamp(tiltAmountSideways, rollTarget, ref tiltAmountVelocy, 0.1f, Time.Delta);
    }

    void DroneSound()
    {
        if (droneSound != null) droneSound.Pitch = FlightRules.EnginePitch(ourDrone.Velocity);
    }
}
