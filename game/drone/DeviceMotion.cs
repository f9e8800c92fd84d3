using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Turns its object by the gyroscope's unbiased rotation rate every physics step, about its
/// own axes, twice: first mostly in pitch (80 × the x rate, 1 × the y rate), then mostly in
/// yaw (1 × the x rate, 80 × the y rate). Rates are in radians per second and the turns in
/// degrees, so one radian of the device's turn is 81 degrees of the object's. Switches the
/// gyroscope on whenever it is enabled.
/// </summary>
public class Gyr_E3 : Behaviour
{
    protected virtual float Gain => 80f;

    public override void WhenEnabled() => Input.Gyro.Enabled = true;

    public override void PhysicsStep()
    {
        var r = Input.Gyro.RotationRateUnbiased;
        float dt = Time.Delta;
        float k = Gain;
        Transform.Rotate(new Vector3(-k * r.X * dt, -r.Y * dt, 0));   // Yax
        Transform.Rotate(new Vector3(-r.X * dt, -k * r.Y * dt, 0));   // Xax
    }
}

/// <summary><see cref="Gyr_E3"/> with its gain as a setting, <see cref="gSpeed"/>.</summary>
public class Gyr_E4 : Gyr_E3
{
    public float gSpeed = 120f;

    protected override float Gain => gSpeed;
}

/// <summary>
/// Turns the view by the gyroscope's rotation rate every frame, without roll: the turn is
/// <see cref="gSpeed"/> × rate × frame time, or 400 × rate × frame time while mouse button 1
/// of the touch-control layer is held, and it is applied once more scaled by the frame time
/// (so the turn per frame goes with the square of the frame time). Switches the gyroscope on
/// at its first frame.
/// </summary>
public class Accelerometer2 : Behaviour
{
    public float gSpeed = 1400f;

    /// <summary>The gain while mouse button 1 is held.</summary>
    public const float HeldGain = 400f;

    public override void FirstFrame() => Input.Gyro.Enabled = true;

    public override void Frame()
    {
        var r = Input.Gyro.RotationRate;
        float dt = Time.FrameTime;
        float k = TouchControls.MouseButton(1) ? HeldGain : gSpeed;
        RotateView(new Vector3(-k * r.X * dt, -k * r.Y * dt, 0));
    }

    /// <summary>Turns about the object's own axes by the angles × frame time, then removes any roll.</summary>
    public void RotateView(Vector3 angles)
    {
        Transform.Rotate(angles * Time.FrameTime);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, 0);
    }
}

/// <summary>
/// Sets its object's pitch from the accelerometer every physics step: world Euler angles
/// (arcsine of the acceleration's x component in degrees, 0, 0). A shaken device can report
/// more than 1 g; the component is then taken as ±1 (a pitch of ±90 degrees) rather than
/// giving no angle at all.
/// </summary>
public class Accelerometer_R : Behaviour
{
    public override void PhysicsStep()
    {
        float x = Math.Clamp(Input.Acceleration.X, -1f, 1f);
        if (float.IsNaN(x)) return;
        Transform.EulerAngles = new Vector3(MathF.Asin(x) * 180f / MathF.PI, 0, 0);
    }
}
