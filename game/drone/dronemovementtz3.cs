using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Flight controller of the player's drone with a boost button: no pitch or roll (the drone
/// only turns about its up axis), a harder climb and sink, a brake toward rest when the stick
/// is let go, and the button "Boost" that raises the forward and sideways forces from the
/// next step on while <see cref="speedFx"/> shows at once.
/// </summary>
public class dronemovementtz3 : Behaviour
{
    internal static readonly ThrustTable Table = new(stickNoKeys: 98.1f, sidewaysOnly: 150f, climb: 500f, climbWithSideways: 500f, sink: -500f);

    /// <summary>Boosted and normal forward and sideways forces.</summary>
    public const float BoostedSpeed = 4000f, NormalSpeed = 1000f;

    RigidBody ourDrone;
    /// <summary>The effect switched on while boosting (scene-set).</summary>
    public Component speedFx;
    public float upForce;
    public float movementForwardSpeed = 400f;
    float tiltVelocityForward;
    float wantedYRotation;
    public float currentYRotation;
    float rotateAmountByKeys = 2.5f;
    float rotationYVelocity;
    Vector3 velocityToSmoothDampToZero;
    public float sideMovementAmount = 300f;
    /// <summary>The engine sound whose pitch follows the speed (scene-set).</summary>
    public AudioSource droneSound;

    [NotCopied] FlightInput input;
    [NotCopied] bool reported;

    public override void Created()
    {
        ourDrone = GetComponent<RigidBody>();
        // A drone placed turned in a level keeps its heading instead of snapping to 0.
        wantedYRotation = currentYRotation = FlightRules.Heading(Transform);
        DroneParts.CheckParts(this, ourDrone, droneSound);
        if (speedFx == null) Log.Error($"'{Name}': {nameof(dronemovementtz3)} has no speedFx set; boosting shows no effect");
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
        BoostButten();
        ourDrone.AddRelativeForce(new Vector3(0, upForce, 0));
        ourDrone.Rotation = GameMath.FromEuler(0f, currentYRotation, 0f);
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
    }

    void Rotation()
    {
        if (input.J) wantedYRotation -= rotateAmountByKeys;
        if (input.L) wantedYRotation += rotateAmountByKeys;
        currentYRotation = GameMath.SmoothDamp(currentYRotation, wantedYRotation, ref rotationYVelocity, 0.25f, Time.Delta);
    }

    void ClampingSpeedValues()
    {
        float f = FlightRules.BrakeFraction(Time.Delta);
        if (input.VActive && input.HActive) FlightRules.CapSpeed(ourDrone, f);
        if (input.VActive && input.HCentred) FlightRules.CapSpeed(ourDrone, f);
        if (input.VCentred && input.HActive) FlightRules.CapSpeed(ourDrone, f);
        if (input.VCentred && input.HCentred) FlightRules.BrakeToRest(ourDrone, ref velocityToSmoothDampToZero, Time.Delta);
    }

    void Swerve()
    {
        if (input.HActive) ourDrone.AddRelativeForce(new Vector3(input.H * sideMovementAmount, 0, 0));
    }

    void DroneSound()
    {
        if (droneSound != null) droneSound.Pitch = FlightRules.EnginePitch(ourDrone.Velocity);
    }

    void BoostButten()
    {
        bool boost = TouchControls.Button("Boost");
        movementForwardSpeed = sideMovementAmount = boost ? BoostedSpeed : NormalSpeed;
        if (speedFx != null) speedFx.Enabled = boost;
    }
}
