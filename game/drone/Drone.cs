using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The quadcopter: a real physical drone. Every physics step a feedback law turns the four
/// touch-control axes into four rotor forces at the corners and a yaw couple: pitch and roll
/// are held towards ±60° per full stick ("Vertical", "Horizontal"), the climb rate towards
/// 20 m/s per full "Trigger", the yaw rate towards 3.5 rad/s per full "Horizontal2". The lift
/// balances gravity for a rigid body of mass 1; a negative lift term gives no force (rotors
/// never pull down).
/// </summary>
public class Drone : Behaviour
{
    const float MAX_FORCE = 50f;
    const float MAX_TILT = 60f;
    const float STEER_FORCE = 0.05f;
    const float MAX_SPIN = 0.5f;

    [NotCopied] Vector3 frontLeft, frontRight, rearLeft, rearRight;
    [NotCopied] RigidBody? body;
    [NotCopied] Transform mTransform = null!;
    [NotCopied] readonly float[] lastForces = new float[4];
    [NotCopied] float lastSpin;

    /// <summary>The rotor points in the drone's local frame (front-left, front-right, rear-left, rear-right).</summary>
    public Vector3 FrontLeft => frontLeft;
    public Vector3 FrontRight => frontRight;
    public Vector3 RearLeft => rearLeft;
    public Vector3 RearRight => rearRight;
    /// <summary>The magnitudes given to the four rotors in the last step, in the order above.</summary>
    public IReadOnlyList<float> LastRotorForces => lastForces;
    /// <summary>The yaw couple of the last step.</summary>
    public float LastSpin => lastSpin;

    public override void Created()
    {
        body = GetComponent<RigidBody>();
        mTransform = Transform;
        float s = mTransform.LocalScale.X; // the x scale sets both offsets
        frontLeft = new Vector3(-s, 0, s);
        frontRight = new Vector3(s, 0, s);
        rearLeft = new Vector3(-s, 0, -s);
        rearRight = new Vector3(s, 0, -s);
    }

    public override void PhysicsStep()
    {
        if (body == null) return;
        float v = TouchControls.Axis("Vertical");
        float h = TouchControls.Axis("Horizontal");
        float t = TouchControls.Axis("Trigger");
        float y = TouchControls.Axis("Horizontal2");

        var euler = mTransform.LocalEulerAngles;
        float pitch = Signed(euler.X);
        float roll = Signed(euler.Z);
        var w = mTransform.InverseTransformDirection(body.AngularVelocity);

        float forward = (v * MAX_TILT - (pitch + 15f * w.X)) / MAX_TILT;
        float right = (h * -MAX_TILT - (roll + 15f * w.Z)) / MAX_TILT;
        float up = t * 20f - body.Velocity.Y;
        float spin = y * 3.5f - w.Y;
        ApplyForces(forward, right, up, spin);
    }

    static float Signed(float a)
    {
        if (a < -180) return a + 360;
        if (a > 180) return a - 360;
        return a;
    }

    void ApplyForces(float forward, float right, float up, float spin)
    {
        if (body == null) return;
        float lift = MathF.Max(MathF.Min(up * 100f + 9.81f, MAX_FORCE), 0f) * 0.25f;
        float f = forward * STEER_FORCE;
        float r = right * STEER_FORCE;

        var rot = mTransform.Rotation;
        var pos = mTransform.Position;
        var upDir = mTransform.Up;
        lastForces[0] = lift - f - r;
        lastForces[1] = lift - f + r;
        lastForces[2] = lift + f - r;
        lastForces[3] = lift + f + r;
        body.AddForceAtPosition(upDir * lastForces[0], pos + Vector3.Transform(frontLeft, rot));
        body.AddForceAtPosition(upDir * lastForces[1], pos + Vector3.Transform(frontRight, rot));
        body.AddForceAtPosition(upDir * lastForces[2], pos + Vector3.Transform(rearLeft, rot));
        body.AddForceAtPosition(upDir * lastForces[3], pos + Vector3.Transform(rearRight, rot));

        float s = MathF.Min(spin, MAX_SPIN);
        lastSpin = s;
        var rightDir = mTransform.Right;
        var fwd = mTransform.Forward;
        body.AddForceAtPosition(s * rightDir, pos + fwd);
        body.AddForceAtPosition(-s * rightDir, pos - fwd);
    }
}

/// <summary>
/// A kinematic drone mover: slides the drone's local position by its speed and leans it into
/// the motion, in proportion to the speed and the time step; no physics. The speed stays until
/// another is set.
/// </summary>
public class dControl2_ : Behaviour
{
    [NotCopied] internal Vector3 _Speed = Vector3.Zero;
    public float _speedMultiple = 1;

    /// <summary>The speed the drone slides at (its y is never set).</summary>
    public Vector3 Speed => _Speed;

    /// <summary>Sets the speed (a UI control may call it) and moves the drone once by the frame time.</summary>
    public void Move(float speedX, float speedZ)
    {
        _Speed.X = speedX;
        _Speed.Z = speedZ;
        updateDrone(Time.Delta);
    }

    internal void SetSpeed(float x, float z) { _Speed.X = x; _Speed.Z = z; }

    /// <summary>One move over <paramref name="dt"/> seconds: slide, then lean by 600° per unit of speed and second, keeping the heading.</summary>
    public void updateDrone(float dt)
    {
        float yaw = Transform.LocalEulerAngles.Y;
        Transform.LocalPosition += _Speed * _speedMultiple * dt;
        Transform.LocalRotation = GameMath.FromEuler(dt * _Speed.Z * 600f, yaw, dt * _Speed.X * -600f);
    }
}

/// <summary>Every physics step feeds the engine's "Horizontal" and "Vertical" axes (negated) to <see cref="dcontroal"/> and moves it.</summary>
public class dManager_ : Behaviour
{
    public dControl2_? dcontroal;

    public override void PhysicsStep()
    {
        if (dcontroal == null) return;
        dcontroal.SetSpeed(-Input.Axis("Horizontal"), -Input.Axis("Vertical"));
        dcontroal.updateDrone(Time.StepTime);
    }
}

/// <summary>Turns its object about the chosen local axes in proportion to an on-screen scrollbar (0..1 of each limit).</summary>
public class SliderToRotation : Behaviour
{
    public Scrollbar? mySlider;
    public float xLimit = 45, yLimit = 45, zLimit = 45;
    public bool xRot, yRot, zRot;

    public override void FirstFrame()
    {
        mySlider?.OnValueChanged.AddListener(RotateMe);
    }

    public void RotateMe()
    {
        if (mySlider == null) return;
        float v = mySlider.Value;
        if (xRot) { var e = Transform.LocalEulerAngles; Transform.LocalEulerAngles = new Vector3(v * xLimit, e.Y, e.Z); }
        if (yRot) { var e = Transform.LocalEulerAngles; Transform.LocalEulerAngles = new Vector3(e.X, v * yLimit, e.Z); }
        if (zRot) { var e = Transform.LocalEulerAngles; Transform.LocalEulerAngles = new Vector3(e.X, e.Y, v * zLimit); }
    }
}

/// <summary>Moves its object every frame by <see cref="movementVector"/> units per second.</summary>
public class Movement : Behaviour
{
    public Vector3 movementVector;

    public override void Frame() => Transform.Position += movementVector * Time.Delta;
}

/// <summary>Moves its object every frame by <see cref="motion"/> × 0.02: a fixed step per frame, whatever the frame time.</summary>
public class Move : Behaviour
{
    [NotCopied] Vector3 motion = new(0, 0, 1);

    public override void Frame() => Transform.Position += motion * 0.02f;
}
