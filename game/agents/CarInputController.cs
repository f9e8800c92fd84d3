using System.Collections;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A car the player drives with the keyboard: the engine's "Vertical" axis drives or brakes
/// the wheels, "Horizontal" steers them, "Jump" is the hand brake and E starts and stops the
/// engine (with its start and working sounds). Only the car in focus (<see cref="carInFocus"/>,
/// set by <see cref="SetCamera"/>) reacts to input; a car out of focus rolls on with no motor
/// power, and one out of focus standing still is left alone. The visible wheel models follow
/// the simulated wheels, and the engine's pitch rises with the car's speed.
/// </summary>
public class CarInputController : Behaviour
{
    /// <summary>One wheel of the car: its collider, its visible model, its steering and its share of the engine.</summary>
    [Serializable]
    public class Wheels
    {
        public WheelCollider? wheelCollider;
        public SceneObject? wheelObject;
        /// <summary>Steering angle at full "Horizontal" input (0 for a wheel that does not steer).</summary>
        public float angleTurningWheel;
        /// <summary>The wheel's share of the engine's power (× 0.1 of <see cref="powerEngine"/> per unit).</summary>
        public float percentMotorPower;
        /// <summary>Motor torque at full throttle, worked out every physics step.</summary>
        public float wheelPower;
    }

    /// <summary>Above this speed (units per second) the wheels get no motor power.</summary>
    public float maxSpeed;
    public float powerEngine;
    /// <summary>Brake torque of a braking wheel.</summary>
    public float brakePower;
    /// <summary>Its local position becomes the rigid body's centre of mass.</summary>
    public Transform? COM;
    public Wheels[]? wheels;
    public AudioClip? StartEngineClip;
    public AudioClip? WorkingEngineClip;
    public bool carInFocus;
    public RigidBody? rb;
    public AudioSource? audioSource;
    public bool engineWorking;

    /// <summary>The engine runs and the car is in focus: it will drive.</summary>
    public bool ReadyMove => engineWorking && carInFocus;

    public override void FirstFrame()
    {
        rb = GetComponent<RigidBody>();
        audioSource = GetComponent<AudioSource>();
        if (rb != null && COM != null) rb.CenterOfMass = COM.LocalPosition;
    }

    public override void Frame()
    {
        if (Input.KeyPressed(KeyCode.E) && carInFocus)
        {
            if (engineWorking) StopEngine();
            else StartEngine();
        }
    }

    public void StartEngine() => StartRoutine(nameof(StartEngineCor));

    public void StopEngine()
    {
        if (audioSource != null) audioSource.Stop();
        engineWorking = false;
    }

    IEnumerator StartEngineCor()
    {
        if (StartEngineClip != null && audioSource != null)
        {
            audioSource.Clip = StartEngineClip;
            audioSource.Play();
            yield return new WaitSeconds(StartEngineClip.Length);
        }
        if (WorkingEngineClip != null && audioSource != null)
        {
            audioSource.Clip = WorkingEngineClip;
            audioSource.Loop = true;
            audioSource.Play();
        }
        engineWorking = true;
    }

    public void WheelBrake(WheelCollider wheelCollider) => wheelCollider.BrakeTorque = brakePower;

    public override void PhysicsStep()
    {
        if (rb == null) return;
        float s = rb.Velocity.Length();
        if (s < 0.01f && !carInFocus) return;
        if (wheels == null) return;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w == null || w.wheelCollider == null) continue;
            var wc = w.wheelCollider;
            w.wheelPower = s > maxSpeed ? 0f : powerEngine * (w.percentMotorPower * 0.1f);
            if (carInFocus)
            {
                if (engineWorking)
                {
                    float v = Input.Axis("Vertical");
                    float r = wc.Rpm;
                    if ((v < 0 && r < 0.01f) || (v >= 0 && r >= -0.01f))
                    {
                        wc.BrakeTorque = 0;
                        wc.MotorTorque = v * w.wheelPower;
                    }
                    else
                    {
                        wc.MotorTorque = 0;
                        WheelBrake(wc);
                    }
                }
                else wc.MotorTorque = 0;
                wc.SteerAngle = Input.Axis("Horizontal") * w.angleTurningWheel;
                if (Input.Axis("Jump") != 0) WheelBrake(wc);
            }
            else wc.MotorTorque = 0;

            PlaceModel(wc, w.wheelObject);
            if (audioSource != null) audioSource.Pitch = rb.Velocity.Length() * 0.03f + 1f;
        }
    }

    /// <summary>Moves and turns a visible wheel model to its wheel collider's pose.</summary>
    internal static void PlaceModel(WheelCollider wc, SceneObject? model)
    {
        if (model == null) return;
        wc.GetWorldPose(out var pos, out var rot);
        var t = model.Transform;
        t.Position = pos;
        t.LocalPosition -= wc.Center;
        t.Rotation = rot;
    }
}

/// <summary>
/// A trailer towed by a car: while the towing car's engine runs and it is in focus, the
/// trailer nudges its second wheel when the player drives and that wheel stands still (so a
/// trailer at rest starts rolling with the car), and its visible wheels follow the simulated ones.
/// </summary>
public class Trailer : Behaviour
{
    public WheelCollider[]? wheelColliders;
    public SceneObject[]? wheelObjects;
    public SceneObject? COM;
    public CarInputController? truckController;
    public RigidBody? rb;

    public override void FirstFrame()
    {
        rb = GetComponent<RigidBody>();
        if (rb != null && COM != null) rb.CenterOfMass = COM.Transform.LocalPosition;
    }

    public override void PhysicsStep()
    {
        if (truckController == null || !truckController.engineWorking || !truckController.carInFocus) return;
        if (wheelColliders == null) return;
        float v = Input.Axis("Vertical");
        if (wheelColliders.Length > 1 && wheelColliders[1] != null)
        {
            var second = wheelColliders[1];
            second.MotorTorque = MathF.Abs(v) > 0.01f && MathF.Abs(second.Rpm) < 0.001f ? v : 0f;
        }
        for (int i = 0; i < wheelColliders.Length; i++)
        {
            if (wheelColliders[i] == null) continue;
            var model = wheelObjects != null && i < wheelObjects.Length ? wheelObjects[i] : null;
            CarInputController.PlaceModel(wheelColliders[i], model);
        }
    }
}
